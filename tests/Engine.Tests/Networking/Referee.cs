using HexKnockout.Engine.Networking;

namespace HexKnockout.Engine.Tests.Networking;

/// <summary>A scene object shaped like the round controller: replicated counters, a hooked countdown and a call to all.</summary>
public sealed class Referee : NetworkBehaviour
{
    public string version = "";
    public int userCount;
    public int gameTime = 11;

    public List<string> Log { get; } = new();

    public void ActiveHexagons() => SendCall(nameof(RpcActiveHexagons));

    /// <summary>Sends a command on this scene object, which no client owns.</summary>
    public void Poke() => SendCommand(nameof(CmdPoke));

    protected override void RegisterMembers(NetworkMembers members)
    {
        members.Var(() => version, v => version = v);
        members.Var(() => userCount, v => userCount = v);
        members.Var(() => gameTime, v => gameTime = v, OnChangeGameTime);
        members.Command(nameof(CmdPoke), CmdPoke);
        members.Call(nameof(RpcActiveHexagons), RpcActiveHexagons);
    }

    private void OnChangeGameTime(int value) => Log.Add($"hook gameTime {value} (users {userCount})");

    private void CmdPoke() => Log.Add("cmd poke");

    private void RpcActiveHexagons() => Log.Add("rpc hexagons");
}
