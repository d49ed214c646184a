using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Physics;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.UI;

namespace HexKnockout.Game.Scenes;

/// <summary>
/// The characters of every match: a capsule body that does not tip over, an animator, and the round
/// character model; the scene puts its own behaviour (player, bot, networked player) on the root.
/// </summary>
public static class CharacterBuilder
{
    /// <summary>Characters wait this far above their start tile, so they land on it only at "Go!".</summary>
    public const float START_HOVER = 0.12f;

    public const float CAPSULE_RADIUS = 0.3f;

    public const float CAPSULE_HEIGHT = 1f;

    /// <summary>Height of a name tag above the character's feet.</summary>
    public const float NAME_TAG_HEIGHT = 1.3f;

    /// <summary>
    /// A character named <paramref name="name"/> tagged <paramref name="tag"/>, hovering over the
    /// tile top <paramref name="tile"/>, with its gravity off until play starts. Without graphics
    /// the look is an empty object, so behaviours that turn and hide it work the same.
    /// </summary>
    public static BuiltCharacter Build(string name, string tag, Vector3 tile, bool withGraphics = true)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(tag);
        var root = new GameObject(name) { Tag = tag };
        root.Transform.Position = tile + new Vector3(0f, START_HOVER, 0f);
        var body = root.AddComponent<Rigidbody>();
        body.FreezeRotation = true;
        body.UseGravity = false;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = CAPSULE_RADIUS;
        capsule.Height = CAPSULE_HEIGHT;
        capsule.Center = new Vector3(0f, CAPSULE_HEIGHT / 2f, 0f);
        root.AddComponent<Animator>();
        if (!withGraphics)
        {
            var look = new GameObject("Character");
            look.Transform.SetParent(root.Transform, false);
            return new BuiltCharacter(root, body, look, null);
        }

        var model = CharacterModel.Create(root.Transform);
        return new BuiltCharacter(root, body, model.GameObject, model);
    }

    /// <summary>
    /// Builds the character and puts <typeparamref name="TBehaviour"/> on its root: the one piece
    /// that differs between the offline player, a bot and the networked player.
    /// </summary>
    public static (BuiltCharacter Character, TBehaviour Behaviour) Build<TBehaviour>(string name, string tag, Vector3 tile, bool withGraphics = true)
        where TBehaviour : Behaviour, new()
    {
        var character = Build(name, tag, tile, withGraphics);
        return (character, character.Root.AddComponent<TBehaviour>());
    }

    /// <summary>
    /// A name tag over the character showing <paramref name="text"/>; the scene adds the behaviour
    /// that turns it to its camera.
    /// </summary>
    public static WorldText AddNameTag(GameObject root, string text, Color color)
    {
        ArgumentNullException.ThrowIfNull(root);
        var tag = new GameObject("NameTag");
        tag.Transform.SetParent(root.Transform, false);
        tag.Transform.LocalPosition = new Vector3(0f, NAME_TAG_HEIGHT, 0f);
        var label = tag.AddComponent<WorldText>();
        label.Content = text;
        label.FontSize = 20f;
        label.Color = color;
        return label;
    }
}
