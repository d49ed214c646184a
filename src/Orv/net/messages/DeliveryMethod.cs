namespace HexKnockout.Framework.Net;

/// <summary>How a transport should carry a message; every send that names none uses <see cref="Reliable"/>.</summary>
public enum DeliveryMethod
{
    Unreliable = 0,
    Reliable = 1,
    ReliableSequenced = 2,
}
