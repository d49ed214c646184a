using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Matchmaker;

/// <summary>A master module that contributes entries to the list of public games.</summary>
public interface IGamesProvider
{
    /// <summary>The entries to show <paramref name="peer"/>; the filters may shape them but need not restrict them.</summary>
    IEnumerable<GameInfoPacket> GetPublicGames(IPeer peer, Dictionary<string, string> filters);
}
