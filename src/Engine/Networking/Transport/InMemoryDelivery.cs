namespace HexKnockout.Engine.Networking.Transport;

internal enum InMemoryDeliveryKind
{
    Request,
    Accepted,
    Closed,
    Data,
}

/// <summary>Something on its way to <see cref="Target"/> about <see cref="Link"/>.</summary>
internal sealed record InMemoryDelivery(InMemoryDeliveryKind Kind, InMemoryLink Link, InMemoryTransport Target, byte[] Data, long Sequence);
