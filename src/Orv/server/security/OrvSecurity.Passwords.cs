using System.Globalization;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;

namespace HexKnockout.Framework.Server;

public sealed partial class OrvSecurity
{
    /// <summary>"1000:" + Base64 of 24 random salt bytes + ":" + Base64 of the 24-byte PBKDF2 hash.</summary>
    public string CreateHash(string password)
    {
        ArgumentNullException.ThrowIfNull(password);
        var salt = RandomNumberGenerator.GetBytes(SALT_BYTE_SIZE);
        var hash = PBKDF2(password, salt, PBKDF2_ITERATIONS, HASH_BYTE_SIZE);
        return PBKDF2_ITERATIONS.ToString(CultureInfo.InvariantCulture) + ":" + Convert.ToBase64String(salt) + ":"
            + Convert.ToBase64String(hash);
    }

    /// <summary>
    /// Checks <paramref name="password"/> against a stored hash text, with the count and lengths the
    /// text names. A text that is not in that form raises <see cref="FormatException"/>.
    /// </summary>
    public bool ValidatePassword(string password, string correctHash)
    {
        ArgumentNullException.ThrowIfNull(password);
        ArgumentNullException.ThrowIfNull(correctHash);
        var parts = correctHash.Split(':');
        if (parts.Length < 3)
            throw new FormatException("A stored password hash has three parts separated by ':'");
        if (!int.TryParse(parts[ITERATION_INDEX], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations)
            || iterations <= 0)
            throw new FormatException("The iteration count of a stored password hash is not a positive decimal number");
        var salt = Convert.FromBase64String(parts[SALT_INDEX]);
        var hash = Convert.FromBase64String(parts[PBKDF2_INDEX]);
        if (hash.Length == 0)
            throw new FormatException("A stored password hash has an empty hash part");

        var test = PBKDF2(password, salt, iterations, hash.Length);
        return SlowEquals(hash, test);
    }

    /// <summary>PBKDF2 with HMAC-SHA1 over the UTF-8 bytes of <paramref name="password"/>.</summary>
    public static byte[] PBKDF2(string password, byte[] salt, int iterations, int outputBytes)
    {
        ArgumentNullException.ThrowIfNull(password);
        ArgumentNullException.ThrowIfNull(salt);
        return Pbkdf2Sha1.Derive(Encoding.UTF8.GetBytes(password), salt, iterations, outputBytes);
    }

    /// <summary>
    /// Compares in time that depends only on the lengths: every byte of the shorter length is
    /// visited and a length difference alone makes the result false.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.NoOptimization)]
    public static bool SlowEquals(byte[] a, byte[] b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var diff = (uint)a.Length ^ (uint)b.Length;
        for (var i = 0; i < a.Length && i < b.Length; i++)
            diff |= (uint)(a[i] ^ b[i]);
        return diff == 0;
    }

    /// <summary>SHA-256 of the value's UTF-8 bytes followed by the salt's bytes.</summary>
    public static byte[] Hash(string value, byte[] salt)
    {
        ArgumentNullException.ThrowIfNull(value);
        return Hash(Encoding.UTF8.GetBytes(value), salt);
    }

    public static byte[] Hash(byte[] value, byte[] salt)
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentNullException.ThrowIfNull(salt);
        return SHA256.HashData([.. value, .. salt]);
    }
}
