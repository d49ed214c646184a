using System.Diagnostics;
using HexKnockout.Framework.Net;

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
        var executable = string.IsNullOrEmpty(packet.OverrideExePath) ? settings.ExecutablePath : packet.OverrideExePath;
        Logger.Debug("Starting process with args: " + arguments.Text);

        var launch = new Launch(controller, packet.SpawnId, port, executable, arguments, message);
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

    /// <summary>One game-server process, from its start to its end, run on its own thread.</summary>
    private sealed class Launch(
        SpawnerController controller, int spawnId, int port, string executable, SpawnArguments arguments, IIncommingMessage request)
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

                using var process = Process.Start(start) ?? throw new InvalidOperationException("No process was started");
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
            }
            catch (Exception ex)
            {
                // The launch thread's boundary: whatever the start or the wait throws is reported
                // here, or it would end the spawner.
                if (!started)
                    BTimer.ExecuteOnMainThread(() => request.Respond(ResponseStatus.Failed));
                Logger.Error("An exception was thrown while starting a process. Make sure that you have set a correct build path. "
                    + "We've tried to start a process at: '" + shownPath + "'. You can change it at 'SpawnerBehaviour' component");
                Logger.Error(ex);
            }
            finally
            {
                lock (_processLock)
                    _processes.Remove(spawnId);
                BTimer.ExecuteOnMainThread(() =>
                {
                    controller._server.ReleasePort(port);
                    Logger.Debug("Notifying about killed process with spawn id: " + spawnId);
                    controller.NotifyProcessKilled(spawnId);
                });
            }
        }
    }
}
