using HexKnockout.Engine;

namespace HexKnockout.Framework.Modules.Auth;

/// <summary>Sends the mails of the auth module; placed beneath the server object.</summary>
public abstract class Mailer : Behaviour
{
    /// <summary>True when the mail was handed over for sending; the send itself may still fail later.</summary>
    public virtual bool SendMail(string to, string subject, string body) =>
        throw new NotImplementedException("SendMail method needs to be overriden");
}
