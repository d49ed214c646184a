namespace HexKnockout.OrvLoad;

/// <summary>What a child server process runs: started on a port the system picks, counted, stopped.</summary>
public interface IServedEndpoint
{
    /// <summary>Starts listening and returns the port.</summary>
    int Start();

    /// <summary>Open connections right now; read from any thread.</summary>
    int Connections { get; }

    /// <summary>Runs until <paramref name="stop"/> is set; the master runs its engine loop here.</summary>
    void Run(ManualResetEventSlim stop);
}
