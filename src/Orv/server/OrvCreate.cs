using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Server;

/// <summary>Makes the framework's loggers, callbacks and messages.</summary>
public sealed class OrvCreate
{
    /// <summary>A new listening socket from <see cref="OrvAdvancedSettings.ServerSocketFactory"/>.</summary>
    public IServerSocket ServerSocket() => Orv.Advanced.ServerSocketFactory();

    /// <summary>The registry's logger of that name, the same object on every call.</summary>
    public VyLogger Logger(string name) => LogManager.GetLogger(name);

    public VyLogger Logger(string name, LogLevel level)
    {
        var logger = Logger(name);
        logger.LogLevel = level;
        return logger;
    }

    /// <summary>
    /// Adapts <paramref name="callback"/> to a request's outcome: success, or failure with the
    /// answer's text, <paramref name="unknownErrorMsg"/> standing in when the answer has none or
    /// there is no answer at all (the request never left).
    /// </summary>
    public ResponseCallback SuccessCallback(SuccessCallback callback, string unknownErrorMsg)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(unknownErrorMsg);
        return (status, response) =>
        {
            if (status == ResponseStatus.Success)
                callback(true, null);
            else
                callback(false, response?.AsString(unknownErrorMsg) ?? unknownErrorMsg);
        };
    }

    public IMessage Message(short opCode) => MessageHelper.Create(opCode);

    public IMessage Message(short opCode, string text) => MessageHelper.Create(opCode, text);

    public IMessage Message(short opCode, int value) => MessageHelper.Create(opCode, value);

    public IMessage Message(short opCode, byte[] data) => MessageHelper.Create(opCode, data);

    public IMessage Message(short opCode, ISerializablePacket packet) => MessageHelper.Create(opCode, packet);
}
