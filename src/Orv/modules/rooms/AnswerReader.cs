using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Rooms;

/// <summary>
/// Decodes the body of an answer inside a response callback, where no message boundary catches:
/// a malformed answer from the other process is logged and treated as a failed request.
/// </summary>
internal static class AnswerReader
{
    public static bool TryRead<T>(IIncommingMessage answer, T packet, VyLogger logger)
        where T : ISerializablePacket => TryRun(answer, () => answer.Deserialize(packet), logger);

    public static bool TryReadInt(IIncommingMessage answer, out int value, VyLogger logger)
    {
        var read = 0;
        var ok = TryRun(answer, () => read = answer.AsInt(), logger);
        value = read;
        return ok;
    }

    public static bool TryRun(IIncommingMessage answer, Action read, VyLogger logger)
    {
        try
        {
            read();
            return true;
        }
        catch (Exception ex) when (ex is EndOfStreamException or InvalidDataException or ArgumentException)
        {
            logger.Error($"Malformed answer to a request. OpCode: {answer.OpCode}: {ex.Message}");
            return false;
        }
    }
}
