/*
 * Carries an account's name, two flags and a string dictionary as an untagged binary record, so
 * the reader has to take the fields in exactly the order the writer puts them.
 */
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Auth;

/// <summary>The account a client logged in with, as the master sends it back.</summary>
public sealed class AccountInfoPacket : SerializablePacket
{
    public string Username { get; set; } = string.Empty;

    public bool IsAdmin { get; set; }

    public bool IsGuest { get; set; }

    public Dictionary<string, string> Properties { get; set; } = [];

    public override void ToBinaryWriter(EndianBinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(Username);
        writer.Write(IsAdmin);
        writer.Write(IsGuest);
        writer.WriteDictionary(Properties);
    }

    public override void FromBinaryReader(EndianBinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        // IsAdmin and IsGuest sit side by side as plain booleans: swapping them on one side alone
        // raises no error but exchanges the two flags.
        Username = reader.ReadString();
        IsAdmin = reader.ReadBoolean();
        IsGuest = reader.ReadBoolean();
        Properties = reader.ReadDictionary();
    }
}
