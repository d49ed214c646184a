using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Server;

public sealed partial class OrvSecurity
{
    private const int AesKeyBits = 256;
    private const int IvLength = 16;
    private const int LengthPrefixSize = 4;

    // The derived key of each secret object: a connection keeps one secret for its whole life, so
    // the 1,000 rounds run once per connection instead of on every message, and an entry goes
    // when its connection drops the secret. Safe from any thread.
    private readonly ConditionalWeakTable<string, byte[]> _derivedKeys = new();

    /// <summary>
    /// Encrypts <paramref name="rawData"/> with a key derived from <paramref name="sharedSecret"/>:
    /// the IV length (little-endian), the IV, then AES-256-CBC of the big-endian data length and the data.
    /// </summary>
    public byte[] EncryptAES(byte[] rawData, string sharedSecret)
    {
        ArgumentNullException.ThrowIfNull(rawData);
        var plain = new byte[LengthPrefixSize + rawData.Length];
        EndianBitConverter.Big.CopyBytes(rawData.Length, plain, 0);
        rawData.CopyTo(plain, LengthPrefixSize);
        return Encrypt(plain, sharedSecret);
    }

    /// <summary>The data <see cref="EncryptAES"/> encrypted; a wrong secret or a damaged blob raises.</summary>
    public byte[] DecryptAES(byte[] encryptedData, string sharedSecret)
    {
        var (iv, cipher) = Split(encryptedData);
        using var aes = CreateCipher(sharedSecret);
        // The plain block goes through a pooled buffer: the data is the only array this makes.
        var buffer = ArrayPool<byte>.Shared.Rent(cipher.Length);
        try
        {
            var plain = buffer.AsSpan(0, aes.DecryptCbc(cipher.Span, iv.Span, buffer, PaddingMode.PKCS7));
            var length = plain.Length < LengthPrefixSize ? -1 : BinaryPrimitives.ReadInt32BigEndian(plain);
            if (length < 0 || length > plain.Length - LengthPrefixSize)
                throw new InvalidDataException("The decrypted block is shorter than the length it announces");
            return plain.Slice(LengthPrefixSize, length).ToArray();
        }
        finally
        {
            CryptographicOperations.ZeroMemory(buffer.AsSpan(0, cipher.Length));
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Base64 of a blob like <see cref="EncryptAES"/> makes, whose plain block is the text's UTF-8 bytes alone.</summary>
    public string EncryptStringAES(string plainText, string sharedSecret)
    {
        ArgumentNullException.ThrowIfNull(plainText);
        return Convert.ToBase64String(Encrypt(Encoding.UTF8.GetBytes(plainText), sharedSecret));
    }

    public string DecryptStringAES(string cipherText, string sharedSecret)
    {
        ArgumentNullException.ThrowIfNull(cipherText);
        return Encoding.UTF8.GetString(Decrypt(Convert.FromBase64String(cipherText), sharedSecret));
    }

    /// <summary>A little-endian int32 length and that many bytes.</summary>
    public static byte[] ReadByteArray(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var lengthBytes = new byte[LengthPrefixSize];
        if (stream.ReadAtLeast(lengthBytes, LengthPrefixSize, throwOnEndOfStream: false) != LengthPrefixSize)
            throw new InvalidDataException("Stream did not contain properly formatted byte array");

        var length = EndianBitConverter.Little.ToInt32(lengthBytes, 0);
        // The length comes from outside: never allocate more than the stream can hold.
        if (length < 0 || (stream.CanSeek && length > stream.Length - stream.Position))
            throw new InvalidDataException("Did not read byte array properly");

        var buffer = new byte[length];
        if (stream.ReadAtLeast(buffer, length, throwOnEndOfStream: false) != length)
            throw new InvalidDataException("Did not read byte array properly");
        return buffer;
    }

    private byte[] Encrypt(byte[] plain, string sharedSecret)
    {
        using var aes = CreateCipher(sharedSecret);
        var iv = aes.IV;
        var cipher = aes.EncryptCbc(plain, iv, PaddingMode.PKCS7);
        var blob = new byte[LengthPrefixSize + iv.Length + cipher.Length];
        EndianBitConverter.Little.CopyBytes(iv.Length, blob, 0);
        iv.CopyTo(blob, LengthPrefixSize);
        cipher.CopyTo(blob, LengthPrefixSize + iv.Length);
        return blob;
    }

    private byte[] Decrypt(byte[] blob, string sharedSecret)
    {
        var (iv, cipher) = Split(blob);
        using var aes = CreateCipher(sharedSecret);
        return aes.DecryptCbc(cipher.Span, iv.Span, PaddingMode.PKCS7);
    }

    /// <summary>The IV and the cipher text of a blob, read as <see cref="ReadByteArray"/> reads the IV, without copying.</summary>
    private static (ReadOnlyMemory<byte> Iv, ReadOnlyMemory<byte> Cipher) Split(byte[] blob)
    {
        ArgumentNullException.ThrowIfNull(blob);
        if (blob.Length < LengthPrefixSize)
            throw new InvalidDataException("Stream did not contain properly formatted byte array");
        var length = BinaryPrimitives.ReadInt32LittleEndian(blob);
        if (length < 0 || length > blob.Length - LengthPrefixSize)
            throw new InvalidDataException("Did not read byte array properly");
        if (length != IvLength)
            throw new CryptographicException($"The initialisation vector is {length} bytes long instead of {IvLength}");
        return (blob.AsMemory(LengthPrefixSize, length), blob.AsMemory(LengthPrefixSize + length));
    }

    /// <summary>Derives the cipher key of <paramref name="sharedSecret"/> now, from any thread, so its first use does not.</summary>
    public void PrepareAesKey(string sharedSecret)
    {
        ArgumentNullException.ThrowIfNull(sharedSecret);
        KeyOf(sharedSecret);
    }

    /// <summary>A fresh AES-256 cipher with a random IV, keyed from the secret.</summary>
    private Aes CreateCipher(string sharedSecret)
    {
        ArgumentNullException.ThrowIfNull(sharedSecret);
        var aes = Aes.Create();
        aes.KeySize = AesKeyBits;
        aes.BlockSize = 128;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        aes.Key = KeyOf(sharedSecret);
        return aes;
    }

    private byte[] KeyOf(string sharedSecret)
    {
        if (!_derivedKeys.TryGetValue(sharedSecret, out var key))
        {
            key = PBKDF2(sharedSecret, _salt, PBKDF2_ITERATIONS, AesKeyBits / 8);
            _derivedKeys.AddOrUpdate(sharedSecret, key);
        }

        return key;
    }
}
