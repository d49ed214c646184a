using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Spawners;

/// <summary>Handles the master's spawn request; it must answer <paramref name="message"/> once.</summary>
public delegate void SpawnRequestHandler(SpawnRequestPacket packet, IIncommingMessage message);
