namespace HexKnockout.Framework.Server;

/// <summary>The requests of one opcode so far: how many arrived, how many were timed to their end, and those seconds summed.</summary>
public sealed record OpCodeTraffic(string OpCode, long Count, long Timed, double Seconds);
