namespace HexKnockout.Game.Match;

public sealed partial class Player
{
    public void CmdSetIsDead(bool _a) => _isDead = _a;

    /// <summary>The owner's name and skin. Both come from a client: the name is trimmed and cut to <see cref="maxNameLength"/>.</summary>
    public void CmdSetPlayerNameAndSkin(int charSkinIndex, string _playerName)
    {
        ArgumentNullException.ThrowIfNull(_playerName);
        charSkin = charSkinIndex;
        var name = _playerName.Trim();
        playerName = name.Length > maxNameLength ? name[..maxNameLength] : name;
    }

    /// <summary>A fresh object for the same connection at the next start position; the old one goes everywhere.</summary>
    public void CmdRespawnServer()
    {
        if (Identity?.Manager is not { } manager || Owner is not { } owner || Identity.TemplateName is not { } template)
            return;
        var start = manager.GetStartPosition();
        var fresh = manager.Instantiate(template, start?.Position ?? Transform.Position, start?.Rotation ?? Transform.Rotation);
        manager.ReplacePlayerForConnection(owner, fresh);
    }
}
