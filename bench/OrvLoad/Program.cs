/*
 * Runs the one load or server mode that the arguments choose and returns its exit code to the
 * shell.
 */
using HexKnockout.OrvLoad;

// Loopback only, bounded in connections and time: the load generator measures this machine, never another.
try
{
    // A non-null result ends the program here, before LoadOptions.Parse sees the arguments.
    if (HostileLoad.TryRun(args) is { } hostile)
        return hostile;
    var options = LoadOptions.Parse(args);
    return options.Mode switch
    {
        LoadMode.ServeMaster => ServerProcess.Serve(new HostMaster()),
        LoadMode.ServeEcho => ServerProcess.Serve(new EchoServer()),
        LoadMode.ServeModules => ServerProcess.Serve(new ModulesMaster()),
        LoadMode.Hostile => await ModulesHostileLoad.RunAsync(options),
        LoadMode.Guest => GuestLogIns.Run(options),
        LoadMode.Idle => await IdleMemory.RunAsync(options),
        LoadMode.First => FirstAnswer.Run(options),
        LoadMode.Spawn => SpawnLatency.Run(options),
        _ => await RequestLoad.RunAsync(options),
    };
}
catch (ArgumentException e)
{
    // Modes throw ArgumentException too, as SpawnLatency does without a game path, and get the
    // same usage text.
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(LoadOptions.Usage);
    return 2;
}
