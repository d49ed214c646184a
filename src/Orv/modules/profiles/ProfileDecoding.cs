using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Profiles;

/// <summary>Which errors mean "these profile bytes do not decode", as opposed to a fault of ours.</summary>
internal static class ProfileDecoding
{
    /// <summary>
    /// The reader's end-of-stream and bad-length errors, and the converters' "not enough bytes"
    /// (an argument error) when a property entry is shorter than its value.
    /// </summary>
    public static bool IsDecodingError(Exception error) =>
        error is EndOfStreamException or InvalidDataException or ArgumentException;

    /// <summary>
    /// Fills <paramref name="profile"/> from the master's answer to a profile request. On a refusal
    /// or bytes that do not decode it reports the failure to <paramref name="callback"/> (logging the
    /// latter as being about <paramref name="whose"/>) and returns false; the caller finishes a success.
    /// </summary>
    public static bool TryFill(ObservableProfile profile, ResponseStatus status, IIncommingMessage? response,
        SuccessCallback callback, VyLogger logger, string whose)
    {
        if (status != ResponseStatus.Success || response == null)
        {
            callback(false, response?.AsString("Unknown error") ?? "Unknown error");
            return false;
        }

        try
        {
            profile.FromBytes(response.AsBytes());
            return true;
        }
        catch (Exception ex) when (IsDecodingError(ex))
        {
            logger.Error($"Received {whose} that could not be read: {ex.Message}");
            callback(false, "Invalid profile data");
            return false;
        }
    }
}
