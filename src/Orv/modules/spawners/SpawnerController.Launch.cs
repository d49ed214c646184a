using System.Diagnostics;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Spawners;

public partial class SpawnerController
{
    /// <summary>
    /// Starts a game-server process for the request on a thread of its own, which waits for the
    /// process to end; the answer, the reports to the master and the port go back through the main thread.
    /// </summary>
    public static void DefaultSpawnRequestHandler(SpawnerController controller, SpawnRequestPacket packet, IIncommingMessage message)
    {
        ArgumentNullException.ThrowIfNull(packet);
        ArgumentNullException.ThrowIfNull(message);
        Logger.Debug("Default spawn handler started handling a request to spawn process");
        if (controller == null)
        {
            message.Respond("Failed to spawn a process. Spawner controller not found", ResponseStatus.Failed);
            return;
        }

        if (SpawnArguments.FindUnsafeValue(packet) is { } unsafeValue)
        {
            Logger.Error($"Refusing to spawn a process for spawn id {packet.SpawnId}: {unsafeValue}");
            message.Respond(unsafeValue, ResponseStatus.Failed);
            return;
        }

        var settings = controller.Settings;
        var port = controller._server.GetAvailablePort();
        var args = Orv.Args;
        var values = new LaunchValues(
            BatchMode: settings.SpawnInBatchmode && !args.IsProvided(args.Names.DontSpawnInBatchmode),
            AddWebGlFlag: settings.AddWebGlFlag,
            MasterIp: string.IsNullOrEmpty(settings.MasterIp) ? controller.Connection.ConnectionIp : settings.MasterIp,
            MasterPort: settings.MasterPort < 0 ? controller.Connection.ConnectionPort : settings.MasterPort,
            Port: port,
            MachineIp: settings.MachineIp,
            DestroyUi: args.DestroyUi);
        var arguments = SpawnArguments.Build(packet, values);
        var executable = ChooseExecutable(settings, packet);
        Logger.Debug("Starting process with args: " + arguments.Text);

        // The key travels in the environment: a command line can be read by every user of the machine.
        var launch = new Launch(controller, packet.SpawnId, port, executable, arguments, ServerPermissionKey.Find(), message);
        try
        {
            new Thread(launch.Run) { IsBackground = true, Name = "Spawn " + packet.SpawnId }.Start();
        }
        catch (Exception ex) when (ex is OutOfMemoryException or ThreadStartException)
        {
            controller._server.ReleasePort(port);
            Logger.Error(ex);
            message.Respond(ex.Message, ResponseStatus.Error);
        }
    }

    /// <summary>
    /// The spawner's own executable path; the request's only when the spawner's settings allow it,
    /// since anyone who can reach the master could otherwise have any program run here.
    /// </summary>
    private static string ChooseExecutable(DefaultSpawnerConfig settings, SpawnRequestPacket packet)
    {
        if (string.IsNullOrEmpty(packet.OverrideExePath))
            return settings.ExecutablePath;
        if (settings.AllowExePathFromRequests)
            return packet.OverrideExePath;
        Logger.Warn($"Ignoring the executable path in the spawn request of spawn id {packet.SpawnId}: this spawner does not take executable paths from requests");
        return settings.ExecutablePath;
    }

    /// <summary>One game-server process, from its start to its end, run on its own thread.</summary>
    private sealed class Launch(
        SpawnerController controller,
        int spawnId,
        int port,
        string executable,
        SpawnArguments arguments,
        string? permissionKey,
        IIncommingMessage request)
    {
        public void Run()
        {
            var started = false;
            var shownPath = executable;
            try
            {
                Logger.Debug("New thread started");
                var target = LaunchTarget.Resolve(executable);
                shownPath = target.AssemblyPath ?? target.FileName;
                var start = new ProcessStartInfo(target.FileName) { UseShellExecute = false, CreateNoWindow = true };
                if (target.AssemblyPath != null)
                    start.ArgumentList.Add(target.AssemblyPath);
                foreach (var element in arguments.Vector)
                    start.ArgumentList.Add(element);
                if (permissionKey != null)
                    start.Environment[ServerPermissionKey.EnvironmentVariable] = permissionKey;

                using var process = Process.Start(start) ?? throw new InvalidOperationException("No process was started");
                try
                {
                    var processId = process.Id;
                    Logger.Debug("Process started. Spawn Id: " + spawnId + ", pid: " + processId);
                    started = true;
                    lock (_processLock)
                        _processes[spawnId] = process;
                    BTimer.ExecuteOnMainThread(() =>
                    {
                        request.Respond(ResponseStatus.Success);
                        controller.NotifyProcessStarted(spawnId, processId, arguments.Text);
                    });
                    process.WaitForExit();
                    LogExit(process.ExitCode);
                }
                finally
                {
                    // Out of the map before the process object is disposed: a kill must never find a disposed one.
                    lock (_processLock)
                        _processes.Remove(spawnId);
                }
            }
            catch (Exception ex)
            {
                // The launch thread's boundary: whatever the start or the wait throws is reported
                // here, or it would end the spawner.
                Logger.Error("An exception was thrown while starting a process. Make sure that you have set a correct build path. "
                    + "We've tried to start a process at: '" + shownPath + "'. You can change it at 'SpawnerBehaviour' component");
                Logger.Error(ex);
                if (!started)
                {
                    // The master learns why, and with nothing started it has nothing to report killed.
                    var reason = "Failed to start a game server at '" + shownPath + "': " + ex.Message;
                    BTimer.ExecuteOnMainThread(() =>
                    {
                        controller._server.ReleasePort(port);
                        request.Respond(reason, ResponseStatus.Failed);
                    });
                    return;
                }
            }

            BTimer.ExecuteOnMainThread(() =>
            {
                controller._server.ReleasePort(port);
                Logger.Debug("Notifying about killed process with spawn id: " + spawnId);
                controller.NotifyProcessKilled(spawnId);
            });
        }

        /// <summary>
        /// Every end is logged with its exit code, at the default level when it is not 0: a game
        /// server that crashes at start would otherwise leave no trace.
        /// </summary>
        private void LogExit(int exitCode)
        {
            var line = "The game server of spawn id " + spawnId + " ended with exit code " + exitCode;
            if (exitCode == 0)
                Logger.Info(line);
            else
                Logger.Warn(line);
        }
    }
}
