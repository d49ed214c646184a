/*
 * Writes a message to standard error behind a [Settings] prefix.
 */
namespace HexKnockout.Engine.Settings;

internal static class SettingsLog
{
    public static void Error(string message) => Console.Error.WriteLine($"[Settings] {message}");
}
