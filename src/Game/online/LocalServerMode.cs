using System.Globalization;
using HexKnockout.Engine;
using HexKnockout.Framework.Server;

namespace HexKnockout.Game.Online;

/// <summary>
/// What the all-in-one server does differently when a client started it: it logs into its file,
/// leaves its process id in <see cref="LocalServerLauncher.PID_FILE"/> for whoever wants to stop
/// it, and quits when no client has been connected for a while.
/// </summary>
public static class LocalServerMode
{
    /// <summary>Lost the port to another local server started at the same moment: its lines go here.</summary>
    public const string LOST_LOG_FILE = "server-lost.log";

    /// <summary>
    /// Before anything logs. Two clients may start two servers at once, and only the one that gets
    /// the master port owns the folder: its lines are kept until then and go to the log file, its
    /// process id to the id file. One that loses leaves both alone and logs beside them.
    /// </summary>
    public static void Prepare()
    {
        if (!ConsoleLogFile.IsRequested)
        {
            MasterServerBehaviour.MasterStarted += _ => WritePidFile();
            return;
        }

        var early = new StringWriter(CultureInfo.InvariantCulture);
        var kept = TextWriter.Synchronized(early);
        Console.SetOut(kept);
        Console.SetError(kept);
        var owner = false;
        MasterServerBehaviour.MasterStarted += _ =>
        {
            owner = true;
            ConsoleLogFile.RedirectTo(LocalServerLauncher.LOG_FILE, early.ToString());
            WritePidFile();
        };
        Application.Quitting += () =>
        {
            if (!owner)
                ConsoleLogFile.RedirectTo(LOST_LOG_FILE, early.ToString());
        };
    }

    private static void WritePidFile()
    {
        var pidFile = Path.Combine(Directory.GetCurrentDirectory(), LocalServerLauncher.PID_FILE);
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
