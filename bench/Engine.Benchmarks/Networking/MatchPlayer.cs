/*
 * Builds the player object and carries its state in two ways. Name, skin and the dead flag are
 * registered variables, while the time text is set only by the call that SetGameTimeTxt sends. The
 * public methods send by method name, and RegisterMembers binds those same names to the private
 * handlers.
 */
using HexKnockout.Engine.Networking;
using HexKnockout.Engine.Physics;

namespace HexKnockout.Engine.Benchmarks.Networking;

/// <summary>The networked player's replicated state and the calls the round controller sends it, as the match has them.</summary>
public sealed class MatchPlayer : NetworkBehaviour
{
    public const string Template = "Player";

    public bool isDead = true;
    public string playerName = "$playerName$";
    public int charSkin;
    public string timeText = "";

    /// <summary>The player template; with <paramref name="withBody"/> the character's capsule and rigid body too.</summary>
    public static GameObject Build(bool withBody)
    {
        var player = new GameObject("Player") { Tag = "Player" };
        // Switched off before any component is added, so the template is assembled and returned
        // inactive; the caller gets it in that state.
        player.SetActive(false);
        player.AddComponent<NetworkIdentity>();
        var model = new GameObject("Model");
        model.Transform.SetParent(player.Transform, false);
        if (withBody)
        {
            var capsule = player.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.3f;
            capsule.Height = 1.6f;
            var body = player.AddComponent<Rigidbody>();
            body.FreezeRotation = true;
            body.UseGravity = false;
        }

        player.AddComponent<MatchPlayer>();
        // Facing points at the child model, so the facing is tracked apart from the root's own
        // rotation.
        player.AddComponent<NetworkTransform>().Facing = model.Transform;
        return player;
    }

    public void SetGameTimeTxt(string text) => SendCall(nameof(RpcSetGameTimeTxt), text);

    public void SetNameAndSkin(int skin, string name) => SendCommand(nameof(CmdSetPlayerNameAndSkin), skin, name);

    protected override void RegisterMembers(NetworkMembers members)
    {
        members.Var(() => isDead, v => isDead = v);
        members.Var(() => playerName, v => playerName = v);
        members.Var(() => charSkin, v => charSkin = v);
        // The type arguments must match, in order, what SetNameAndSkin passes: skin first, then
        // name.
        members.Command<int, string>(nameof(CmdSetPlayerNameAndSkin), CmdSetPlayerNameAndSkin);
        members.Call<string>(nameof(RpcSetGameTimeTxt), RpcSetGameTimeTxt);
    }

    private void CmdSetPlayerNameAndSkin(int skin, string name)
    {
        charSkin = skin;
        playerName = name;
    }

    private void RpcSetGameTimeTxt(string text) => timeText = text;
}
