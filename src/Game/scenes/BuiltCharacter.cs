using HexKnockout.Engine;
using HexKnockout.Engine.Physics;
using HexKnockout.Engine.Rendering;

namespace HexKnockout.Game.Scenes;

/// <summary>
/// A character as <see cref="CharacterBuilder"/> makes it: the tagged root with its body, the
/// object that turns and hides as the character's look (<c>charGO</c>), and its drawn model when
/// built with graphics.
/// </summary>
public sealed record BuiltCharacter(GameObject Root, Rigidbody Body, GameObject Look, CharacterModel? Model);
