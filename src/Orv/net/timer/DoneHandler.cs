namespace HexKnockout.Framework.Net;

/// <summary>Told whether a conditional wait ended because its condition was met (true) or timed out (false).</summary>
public delegate void DoneHandler(bool isSuccessful);
