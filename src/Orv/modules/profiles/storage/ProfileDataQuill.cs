using LiteDB;

namespace HexKnockout.Framework.Modules.Profiles.Storage;

/// <summary>A stored profile: its owner and the profile's whole byte form.</summary>
public class ProfileDataQuill
{
    public ObjectId? Id { get; set; }

    public string Username { get; set; } = string.Empty;

    public byte[] Data { get; set; } = [];
}
