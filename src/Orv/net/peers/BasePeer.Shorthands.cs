/*
 * Turns the short forms of SendMessage into the two full ones. An opcode form first has
 * MessageHelper build the message, then passes it to an IMessage form, which fills in the default
 * time-out and delivery method. Forms with a callback end in the request overload, which assigns
 * an ack id and then calls the transport's SendMessage; the others go to the transport directly.
 * Overriding a full form therefore also affects the short forms that lead to it.
 */
namespace HexKnockout.Framework.Net;

public abstract partial class BasePeer
{
    public virtual void SendMessage(short opCode) => SendMessage(MessageHelper.Create(opCode));

    /// <summary>
    /// The message is built before any connection check, so a null packet throws even on a closed
    /// peer.
    /// </summary>
    public virtual void SendMessage(short opCode, ISerializablePacket packet) =>
        SendMessage(MessageHelper.Create(opCode, packet));

    public virtual void SendMessage(short opCode, ISerializablePacket packet, DeliveryMethod method) =>
        SendMessage(MessageHelper.Create(opCode, packet), method);

    public virtual void SendMessage(short opCode, ISerializablePacket packet, ResponseCallback responseCallback) =>
        SendMessage(MessageHelper.Create(opCode, packet), responseCallback);

    public virtual void SendMessage(
        short opCode, ISerializablePacket packet, ResponseCallback responseCallback, int timeoutSecs) =>
        SendMessage(MessageHelper.Create(opCode, packet), responseCallback, timeoutSecs);

    /// <summary>
    /// The payload is empty, so the envelope is 7 header bytes plus the 4-byte request id.
    /// </summary>
    public virtual void SendMessage(short opCode, ResponseCallback responseCallback) =>
        SendMessage(MessageHelper.Create(opCode), responseCallback);

    public virtual void SendMessage(short opCode, byte[] data) => SendMessage(MessageHelper.Create(opCode, data));

    public virtual void SendMessage(short opCode, byte[] data, ResponseCallback responseCallback) =>
        SendMessage(MessageHelper.Create(opCode, data), responseCallback);

    public virtual void SendMessage(short opCode, byte[] data, ResponseCallback responseCallback, int timeoutSecs) =>
        SendMessage(MessageHelper.Create(opCode, data), responseCallback, timeoutSecs);

    public virtual void SendMessage(short opCode, string text) => SendMessage(MessageHelper.Create(opCode, text));

    public virtual void SendMessage(short opCode, string text, ResponseCallback responseCallback) =>
        SendMessage(MessageHelper.Create(opCode, text), responseCallback);

    public virtual void SendMessage(short opCode, string text, ResponseCallback responseCallback, int timeoutSecs) =>
        SendMessage(MessageHelper.Create(opCode, text), responseCallback, timeoutSecs);

    public virtual void SendMessage(short opCode, int value) => SendMessage(MessageHelper.Create(opCode, value));

    public virtual void SendMessage(short opCode, int value, ResponseCallback responseCallback) =>
        SendMessage(MessageHelper.Create(opCode, value), responseCallback);

    /// <summary>
    /// The first int is the payload and the last the seconds to wait: value 5 with timeoutSecs 10
    /// sends 00 00 00 05 and expires at the current tick + 11.
    /// </summary>
    public virtual void SendMessage(short opCode, int value, ResponseCallback responseCallback, int timeoutSecs) =>
        SendMessage(MessageHelper.Create(opCode, value), responseCallback, timeoutSecs);

    public virtual void SendMessage(IMessage message) => SendMessage(message, DeliveryMethod.Reliable);

    public virtual void SendMessage(IMessage message, ResponseCallback responseCallback) =>
        SendMessage(message, responseCallback, DefaultTimeoutSecs);

    /// <summary>
    /// Drops the ack id that the four-argument overload returns; call that one directly to keep it,
    /// or to see the −1 for a closed connection.
    /// </summary>
    public virtual void SendMessage(IMessage message, ResponseCallback responseCallback, int timeoutSecs) =>
        SendMessage(message, responseCallback, timeoutSecs, DeliveryMethod.Reliable);
}
