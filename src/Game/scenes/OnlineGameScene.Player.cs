using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Networking;
using HexKnockout.Engine.Rendering;
using HexKnockout.Framework.Server;
using HexKnockout.Game.Match;

namespace HexKnockout.Game.Scenes;

public static partial class OnlineGameScene
{
    /// <summary>The player template: a character with its networked player and pose sync, built inactive.</summary>
    internal static GameObject BuildPlayer(Material[] skins, bool withGraphics)
    {
        var (character, player) = CharacterBuilder.Build<Player>("Player", "Player", Vector3.Zero, withGraphics);
        var root = character.Root;
        root.SetActive(false);
        root.AddComponent<NetworkIdentity>();
        var sync = root.AddComponent<NetworkTransform>();
        sync.Facing = character.Look.Transform;
        sync.MaxSpeed = Player.MOVE_SPEED;
        player.charGO = character.Look;
        player.playerSKM = character.Model?.Body;
        player.charSkins = skins;

        // The longest name the server keeps is a deployment setting ("Player" section).
        OrvSettings.Apply(player);

        var label = CharacterBuilder.AddNameTag(root, string.Empty, Color.White);
        var look = label.GameObject.AddComponent<CanvasLookAtCamera>();
        look.name = label.GameObject;
        return root;
    }
}
