using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Server;

/// <summary>
/// Decodes the body of an answer inside a response callback, where no message boundary catches:
/// a malformed answer from the other process is logged and treated as a failed request.
/// </summary>
internal static class AnswerReader
{
    /// <summary>
    /// Adapts a request whose successful answer carries a body: <paramref name="onAnswer"/> gets the
    /// body as <paramref name="read"/> decodes it. A refusal or a missing answer reaches
    /// <paramref name="onFailure"/> with the answer's text, <paramref name="unknownError"/> standing in
    /// when it has none; so does an answer that does not decode.
    /// </summary>
    public static ResponseCallback Read<T>(
        Func<IIncommingMessage, T> read, Action<T> onAnswer, Action<string> onFailure, string unknownError, VyLogger logger) =>
        (status, answer) =>
        {
            if (status != ResponseStatus.Success || answer == null)
            {
                onFailure(ErrorOf(answer, unknownError));
                return;
            }

            T value = default!;
            if (TryRun(answer, () => value = read(answer), logger))
                onAnswer(value);
            else
                onFailure(unknownError);
        };

    /// <summary>The answer's text, or <paramref name="unknownError"/> when it has none or there is no answer.</summary>
    public static string ErrorOf(IIncommingMessage? answer, string unknownError) => answer?.AsString(unknownError) ?? unknownError;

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
