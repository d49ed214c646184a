/*
 * Serves the networking tests as the player object whose traffic they watch. Public methods send a
 * command or call by name, and the private handler registered under that name in RegisterMembers
 * notes it in the log and, for commands, changes the state. The replicated fields then carry that
 * state to the other machines, where tests read the fields and the log.
 */
using HexKnockout.Engine.Networking;

namespace HexKnockout.Engine.Tests.Networking;

/// <summary>A player behaviour shaped like the match's: replicated flags, commands and calls, each noted in <see cref="Log"/>.</summary>
public sealed class Pawn : NetworkBehaviour
{
    public bool isDead = true;
    public string playerName = "$playerName$";
    public int charSkin;

    public List<string> Log { get; } = new();

    /// <summary>Whether this machine's "Server" object was active, with its state, when this pawn started.</summary>
    public string? VersionSeenAtStart { get; private set; }

    public void SetDead(bool value) => SendCommand(nameof(CmdSetIsDead), value);

    public void SetNameAndSkin(int skin, string name) => SendCommand(nameof(CmdSetPlayerNameAndSkin), skin, name);

    public void Respawn() => SendCommand(nameof(CmdRespawnServer));

    public void SetUseGravity(bool value) => SendCall(nameof(RpcSetUseGravity), value);

    public void SetWinnerPanel(bool shown, string name, int skin) => SendCall(nameof(RpcSetWinnerPanel), shown, name, skin);

    /// <summary>
    /// Names here must match those used when sending. The order counts too: hand-built records in
    /// the malformed input tests address the first command as number 0 and expect it to take a
    /// boolean, and the hand-built spawn writes the variables as flag, name, skin.
    /// </summary>
    protected override void RegisterMembers(NetworkMembers members)
    {
        members.Var(() => isDead, v => isDead = v);
        members.Var(() => playerName, v => playerName = v);
        members.Var(() => charSkin, v => charSkin = v, OnChangeSkin);
        members.Command<bool>(nameof(CmdSetIsDead), CmdSetIsDead);
        members.Command<int, string>(nameof(CmdSetPlayerNameAndSkin), CmdSetPlayerNameAndSkin);
        members.Command(nameof(CmdRespawnServer), CmdRespawnServer);
        members.Call<bool>(nameof(RpcSetUseGravity), RpcSetUseGravity);
        members.Call<bool, string, int>(nameof(RpcSetWinnerPanel), RpcSetWinnerPanel);
    }

    /// <summary>Sends a command on this object from whichever process calls it, allowed or not.</summary>
    public void SetDeadFromHere(bool value) => SetDead(value);

    public void SetUseGravityFromHere(bool value) => SetUseGravity(value);

    protected override void Start()
    {
        // All machines share one world, so the tag finds a referee for each of them; only the one
        // with this pawn's manager counts. Without one the version stays null.
        var referee = GameObject.FindGameObjectsWithTag("Server")
            .Select(o => o.GetComponent<Referee>())
            .FirstOrDefault(r => r?.Identity?.Manager == Identity?.Manager);
        VersionSeenAtStart = referee?.version;
    }

    /// <summary>
    /// Logs the argument beside the fields, so a test can tell whether the field was already set
    /// and which other values had arrived when the hook ran.
    /// </summary>
    private void OnChangeSkin(int skin) => Log.Add($"hook skin {skin} (field {charSkin}, dead {isDead})");

    private void CmdSetIsDead(bool value)
    {
        Log.Add($"cmd dead {value}");
        isDead = value;
    }

    private void CmdSetPlayerNameAndSkin(int skin, string name)
    {
        Log.Add($"cmd name {name} skin {skin}");
        charSkin = skin;
        playerName = name;
    }

    private void CmdRespawnServer()
    {
        Log.Add("cmd respawn");
        var manager = Identity!.Manager!;
        var start = manager.GetStartPosition();
        // Builds the new player from this one's template, at the origin when no start position is
        // registered, before handing it the owner's connection.
        var fresh = manager.Instantiate(Identity.TemplateName!, start?.Position ?? default, System.Numerics.Quaternion.Identity);
        manager.ReplacePlayerForConnection(Owner!, fresh);
    }

    private void RpcSetUseGravity(bool value) => Log.Add($"rpc gravity {value} (dead {isDead})");

    private void RpcSetWinnerPanel(bool shown, string name, int skin) => Log.Add($"rpc winner {shown} {name} {skin}");
}
