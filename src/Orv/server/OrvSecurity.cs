namespace HexKnockout.Framework.Server;

/// <summary>The secure-channel API over the master connection.</summary>
public sealed class OrvSecurity
{
}
