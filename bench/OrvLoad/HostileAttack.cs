namespace HexKnockout.OrvLoad;

/// <summary>One attack of a hostile connection: its name and the next request it sends, as a body for <paramref name="OpCode"/>.</summary>
public sealed record HostileAttack(string Name, short OpCode, Func<byte[]> NextBody);
