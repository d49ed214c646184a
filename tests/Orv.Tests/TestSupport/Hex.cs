namespace HexKnockout.Framework.Tests.TestSupport;

/// <summary>Byte strings written the way the wire format is documented: "00 7D 18".</summary>
public static class Hex
{
    public static byte[] Bytes(string hex) =>
        hex.Length == 0 ? [] : hex.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(b => Convert.ToByte(b, 16)).ToArray();

    public static string Of(byte[] bytes) => string.Join(' ', bytes.Select(b => b.ToString("X2")));
}
