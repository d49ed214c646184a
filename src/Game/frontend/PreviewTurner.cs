using System.Numerics;
using HexKnockout.Engine;

namespace HexKnockout.Game.Frontend;

/// <summary>Turns the menu's preview character slowly about the vertical axis, so every side of a skin shows.</summary>
public sealed class PreviewTurner : Behaviour
{
    public float degreesPerSecond = 40f;

    protected override void Update() => Transform.Rotate(new Vector3(0f, degreesPerSecond * Time.DeltaTime, 0f));
}
