using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Profiles;

/// <summary>The requests of clients and game servers.</summary>
public partial class ProfilesModule
{
    /// <summary>A client asks for its own profile, giving the number of properties its copy has.</summary>
    protected virtual void HandleClientProfileRequest(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var extension = message.Peer.GetExtension<ProfileExtension>();
        if (extension == null)
        {
            message.Respond("Profile not found", ResponseStatus.Failed);
            return;
        }

        var profile = extension.Profile;
        profile.ClientPeer = message.Peer;
        var clientPropCount = message.AsInt();
        if (!IgnoreProfileMissmatchError && clientPropCount != profile.PropertyCount)
        {
            Logger.Error(string.Format(
                "Client requested a profile with {0} properties, but server constructed a profile with {1}. Make sure that you've changed the profile factory on the ProfilesModule",
                clientPropCount, profile.PropertyCount));
        }

        message.Respond(profile.ToBytes(), ResponseStatus.Success);
    }

    /// <summary>A game server asks for the profile of a player by user name.</summary>
    protected virtual void HandleGameServerProfileRequest(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!HasPermissionToEditProfiles(message.Peer))
        {
            message.Respond("Invalid permission level", ResponseStatus.Unauthorized);
            return;
        }

        if (!_profiles.TryGetValue(message.AsString(), out var profile))
        {
            message.Respond(ResponseStatus.Failed);
            return;
        }

        message.Respond(profile.ToBytes(), ResponseStatus.Success);
    }

    /// <summary>A game server sends the changes it made to players' profiles; no answer.</summary>
    protected virtual void HandleProfileUpdates(IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!HasPermissionToEditProfiles(message.Peer))
        {
            Logger.Error("Master server received an update for a profile, but peer who tried to update it did not have sufficient permissions");
            return;
        }

        using var reader = new EndianBinaryReader(EndianBitConverter.Big, new MemoryStream(message.AsBytes(), writable: false));
        var count = reader.ReadInt32();
        for (var i = 0; i < count; i++)
        {
            var username = reader.ReadString();
            var length = reader.ReadInt32();
            if (length < 0)
                throw new InvalidDataException($"Profile updates for {username} have a negative length {length}");
            var updates = reader.ReadBytes(length);
            if (updates.Length != length)
                throw EndianBinaryReader.EndOfStream(length - updates.Length);

            if (!_profiles.TryGetValue(username, out var profile))
                continue;
            try
            {
                profile.ApplyUpdates(updates);
            }
            catch (Exception ex)
            {
                // Whatever one user's entry raises, from its bytes or from a listener to its
                // changes, the users after it still get theirs.
                Logger.Error("Error while trying to handle profile updates from master server");
                Logger.Error(ex);
            }
        }
    }
}
