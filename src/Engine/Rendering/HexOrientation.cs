namespace HexKnockout.Engine.Rendering;

/// <summary>Which way a hexagon lies in the ground plane.</summary>
public enum HexOrientation
{
    /// <summary>A flat edge faces forward (+Z); corners point along ±X.</summary>
    FlatTop = 0,

    /// <summary>A corner points forward (+Z); flat edges face ±X.</summary>
    PointyTop = 1,
}
