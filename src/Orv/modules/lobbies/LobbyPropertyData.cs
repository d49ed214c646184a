using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Lobbies;

/// <summary>
/// A control a lobby screen shows for one lobby property: its label, the property it sets and
/// the values it offers.
/// </summary>
public class LobbyPropertyData : SerializablePacket
{
    /// <summary>Carried for clients that tell kinds of control apart; no lobby of the framework sets it.</summary>
    public byte Type { get; set; }

    public string Label { get; set; } = string.Empty;

    public string PropertyKey { get; set; } = string.Empty;

    public List<string>? Options { get; set; }

    public override void ToBinaryWriter(EndianBinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(Type);
        writer.Write(Label);
        writer.Write(PropertyKey);
        writer.Write(Options?.Count ?? 0);
        if (Options == null)
            return;
        foreach (var option in Options)
            writer.Write(option);
    }

    public override void FromBinaryReader(EndianBinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        Type = reader.ReadByte();
        Label = reader.ReadString();
        PropertyKey = reader.ReadString();
        var count = LobbyWire.ReadCount(reader);
        Options = new List<string>();
        for (var i = 0; i < count; i++)
            Options.Add(reader.ReadString());
    }
}
