namespace HexKnockout.Framework.Modules.Matchmaker;

/// <summary>The list of public games; empty, never null, when the request failed.</summary>
public delegate void FindGamesCallback(List<GameInfoPacket> games);
