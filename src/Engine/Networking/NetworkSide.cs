namespace HexKnockout.Engine.Networking;

/// <summary>Which end of the layer an object lives on.</summary>
internal enum NetworkSide
{
    None,
    Server,
    Client,
}
