namespace HexKnockout.Framework.Server;

/// <summary>The system's OpenSSL 3, which the runtime's own cryptography uses on Linux.</summary>
internal static class LibCrypto
{
    public const string Name = "libcrypto.so.3";

    /// <summary>What a call into a missing or foreign library raises.</summary>
    public static bool IsMissing(Exception ex) => ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException;
}
