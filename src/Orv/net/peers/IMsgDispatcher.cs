namespace HexKnockout.Framework.Net;

/// <summary>
/// Shorthands that build a message and send it. The forms with a callback are requests: they
/// time out after <see cref="BasePeer.DefaultTimeoutSecs"/> unless given a time-out. Every form
/// without a delivery method sends <see cref="DeliveryMethod.Reliable"/>.
/// </summary>
public interface IMsgDispatcher
{
    IPeer Peer { get; }

    void SendMessage(short opCode);

    void SendMessage(short opCode, ISerializablePacket packet);

    void SendMessage(short opCode, ISerializablePacket packet, DeliveryMethod method);

    void SendMessage(short opCode, ISerializablePacket packet, ResponseCallback responseCallback);

    void SendMessage(short opCode, ISerializablePacket packet, ResponseCallback responseCallback, int timeoutSecs);

    void SendMessage(short opCode, ResponseCallback responseCallback);

    void SendMessage(short opCode, byte[] data);

    void SendMessage(short opCode, byte[] data, ResponseCallback responseCallback);

    void SendMessage(short opCode, byte[] data, ResponseCallback responseCallback, int timeoutSecs);

    void SendMessage(short opCode, string text);

    void SendMessage(short opCode, string text, ResponseCallback responseCallback);

    void SendMessage(short opCode, string text, ResponseCallback responseCallback, int timeoutSecs);

    void SendMessage(short opCode, int value);

    void SendMessage(short opCode, int value, ResponseCallback responseCallback);

    void SendMessage(short opCode, int value, ResponseCallback responseCallback, int timeoutSecs);

    void SendMessage(IMessage message);

    void SendMessage(IMessage message, ResponseCallback responseCallback);

    void SendMessage(IMessage message, ResponseCallback responseCallback, int timeoutSecs);
}
