namespace HexKnockout.Framework.Net;

/// <summary>How an upgrade request was judged: 101 with the client's key, or the status that refuses it.</summary>
internal readonly record struct WsUpgradeCheck(int Status, string? Key);
