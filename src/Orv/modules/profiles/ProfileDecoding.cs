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
}
