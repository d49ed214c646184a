using System.Text;

namespace HexKnockout.Game.Online;

/// <summary>
/// Sends this process's console lines to a file in the folder named by <see cref="VARIABLE"/>.
/// The local server runs in the background with nobody reading its console; its game servers
/// inherit the variable and log beside it.
/// </summary>
public static class ConsoleLogFile
{
    public const string VARIABLE = "HEXKNOCKOUT_LOG_DIR";

    /// <summary>Redirects the console to <paramref name="fileName"/> when the variable is set; false when it is not or the file cannot be opened.</summary>
    public static bool RedirectTo(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        var folder = Environment.GetEnvironmentVariable(VARIABLE);
        if (string.IsNullOrEmpty(folder))
            return false;
        try
        {
            Directory.CreateDirectory(folder);
            var stream = new FileStream(Path.Combine(folder, fileName), FileMode.Create, FileAccess.Write, FileShare.Read);
            var writer = TextWriter.Synchronized(new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
            Console.SetOut(writer);
            Console.SetError(writer);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Cannot write the log to {folder}: {ex.Message}; logging to the console");
            return false;
        }
    }
}
