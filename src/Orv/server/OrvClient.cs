using HexKnockout.Framework.Modules.Auth;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Server;

/// <summary>The client-side API objects that talk to the master server.</summary>
public sealed class OrvClient : OrvBaseClient
{
    public OrvClient(IClientSocket connection)
        : base(connection)
    {
        Auth = new OrvAuthClient(connection);
    }

    public OrvAuthClient Auth { get; }
}
