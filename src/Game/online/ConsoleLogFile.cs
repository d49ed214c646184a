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

    /// <summary>True when this process was asked to log into files.</summary>
    public static bool IsRequested => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(VARIABLE));

    /// <summary>
    /// Redirects the console to <paramref name="fileName"/>, starting with <paramref name="earlier"/>
    /// (lines kept before the file could be chosen); false when no folder is set or the file cannot be opened.
    /// </summary>
    public static bool RedirectTo(string fileName, string? earlier = null)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        var folder = Environment.GetEnvironmentVariable(VARIABLE);
        if (string.IsNullOrEmpty(folder))
            return false;
        try
        {
            Directory.CreateDirectory(folder);
            var stream = new FileStream(Path.Combine(folder, fileName), FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
            var writer = TextWriter.Synchronized(new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
            if (!string.IsNullOrEmpty(earlier))
                writer.Write(earlier);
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
