namespace HexKnockout.Engine.UI;

/// <summary>Turns the image on its object at a steady speed in real time, so a paused game still shows it working.</summary>
public sealed class Spinner : Behaviour
{
    /// <summary>Degrees per second, clockwise.</summary>
    public float DegreesPerSecond { get; set; } = 270f;

    protected override void Update()
    {
        if (GetComponent<Image>() is { } image)
            image.Rotation = (image.Rotation + (DegreesPerSecond * Time.UnscaledDeltaTime)) % 360f;
    }
}
