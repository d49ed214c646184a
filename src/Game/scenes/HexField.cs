using System.Collections.Immutable;
using HexKnockout.Engine;

namespace HexKnockout.Game.Scenes;

/// <summary>
/// A built field: the parents of the play tiles and of the start tiles, the start positions (tile
/// tops, the first one on the camera's side) and, per start, the neighbouring tile towards the centre.
/// </summary>
public sealed record HexField(GameObject HexAreas, GameObject StartHexAreas, ImmutableArray<System.Numerics.Vector3> StartPositions, ImmutableArray<GameObject> FirstTargets);
