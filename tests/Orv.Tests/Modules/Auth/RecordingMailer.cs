using HexKnockout.Framework.Modules.Auth;

namespace HexKnockout.Framework.Tests.Modules.Auth;

/// <summary>A mailer that keeps what it was asked to send and hands over or refuses as told.</summary>
public sealed class RecordingMailer : Mailer
{
    public List<(string To, string Subject, string Body)> Sent { get; } = [];

    public bool HandsOver { get; set; } = true;

    public override bool SendMail(string to, string subject, string body)
    {
        Sent.Add((to, subject, body));
        return HandsOver;
    }
}
