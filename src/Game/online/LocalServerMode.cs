using System.Globalization;
using HexKnockout.Engine;

namespace HexKnockout.Game.Online;

/// <summary>
/// What the all-in-one server does differently when a client started it: it logs into its file,
/// leaves its process id in <see cref="PID_FILE"/> for whoever wants to stop it, and quits when no
/// client has been connected for a while.
/// </summary>
public static class LocalServerMode
{
    public const string PID_FILE = "server.pid";

    /// <summary>Before anything logs: the log file and the process id file.</summary>
    public static void Prepare()
    {
        ConsoleLogFile.RedirectTo(LocalServerLauncher.LOG_FILE);
        var pidFile = Path.Combine(Directory.GetCurrentDirectory(), PID_FILE);
        try
        {
            File.WriteAllText(pidFile, Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
            Application.Quitting += () => File.Delete(pidFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot write {pidFile}: {ex.Message}");
        }
    }

    /// <summary>Adds the idle shutdown to the server scene.</summary>
    public static IdleShutdown AddIdleShutdown()
    {
        var holder = new GameObject(nameof(IdleShutdown));
        return holder.AddComponent<IdleShutdown>();
    }
}
