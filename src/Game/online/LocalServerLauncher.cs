using System.Diagnostics;
using System.Globalization;
using HexKnockout.Framework;
using HexKnockout.Framework.Modules.Spawners;

namespace HexKnockout.Game.Online;

/// <summary>
/// Starts the all-in-one server of this program in the background, as the spawner starts game
/// servers (so it works under "dotnet run" and as a published app): its own working folder under
/// the user's data folder, where the master keeps its databases and its permission key and the
/// spawner finds that key; its console goes to a log file there.
/// </summary>
public static class LocalServerLauncher
{
    /// <summary>Marks the all-in-one server as the one a client started: it quits when no client is left.</summary>
    public const string LocalServerOption = "--local-server";

    public const string FOLDER_NAME = "local-server";

    public const string LOG_FILE = "server.log";

    /// <summary>Written by the local server that got the master port, with its process id.</summary>
    public const string PID_FILE = "server.pid";

    /// <summary>The local server's working folder.</summary>
    public static string Folder => Path.Combine(UserDataFolder.Path, FOLDER_NAME);

    /// <summary>The process id in the local server's <see cref="PID_FILE"/>; null when there is none to read.</summary>
    public static int? ReadRunningServerId()
    {
        try
        {
            var text = File.ReadAllText(Path.Combine(Folder, PID_FILE)).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The process started for <paramref name="masterPort"/>; it is not waited for and outlives this one.</summary>
    public static Process Start(int masterPort)
    {
        var folder = Folder;
        Directory.CreateDirectory(folder);
        var target = LaunchTarget.Resolve(string.Empty);
        var start = new ProcessStartInfo(target.FileName)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            WorkingDirectory = folder,

            // Its console is not ours: the server logs into its file, and a pipe left to this
            // process would end with it.
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (target.AssemblyPath != null)
            start.ArgumentList.Add(target.AssemblyPath);
        start.ArgumentList.Add(RoleSelector.AllInOneOption);
        start.ArgumentList.Add(LocalServerOption);
        start.ArgumentList.Add(Orv.Args.Names.MasterPort);
        start.ArgumentList.Add(masterPort.ToString(CultureInfo.InvariantCulture));
        start.Environment[ConsoleLogFile.VARIABLE] = folder;

        var process = Process.Start(start) ?? throw new InvalidOperationException("No process was started");
        process.StandardInput.Close();
        process.StandardOutput.Close();
        process.StandardError.Close();
        return process;
    }
}
