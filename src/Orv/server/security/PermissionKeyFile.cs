using System.Security.Cryptography;
using System.Text;

namespace HexKnockout.Framework.Server;

/// <summary>
/// The file through which a master that was given no permission key shares the one it made with
/// the spawners and game servers of its machine. Only the user that runs the master may read it.
/// </summary>
public static class PermissionKeyFile
{
    public const string FileName = "orv.permission.key";

    /// <summary>Random bytes in a made key: 256 bits.</summary>
    public const int KeyBytes = 32;

    // The master keeps the file beside its databases; a spawner or game server reading the same
    // configuration on the same machine looks in the same place.
    private const string DatabaseFolderSetting = "QuillFactory:DatabaseFolder";

    /// <summary>
    /// The folder of the file: <paramref name="configuredFolder"/> when set, else the database
    /// folder of the deployment's settings, else the working directory.
    /// </summary>
    public static string Folder(string? configuredFolder)
    {
        if (!string.IsNullOrEmpty(configuredFolder))
            return Path.GetFullPath(configuredFolder);
        var databases = OrvSettings.Configuration[DatabaseFolderSetting];
        return string.IsNullOrEmpty(databases) ? Directory.GetCurrentDirectory() : Path.GetFullPath(databases);
    }

    /// <summary>A new random key, as URL-safe text.</summary>
    public static string CreateKey() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(KeyBytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// Writes <paramref name="key"/> to the file in <paramref name="folder"/>, replacing an older
    /// one. The new file is readable by its owner alone from the moment it exists, then takes the
    /// old one's place.
    /// </summary>
    public static string Write(string folder, string key)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(key);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var stream = new FileStream(temporary, options))
                stream.Write(Encoding.UTF8.GetBytes(key));
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }

        return path;
    }

    /// <summary>The key in the file of <paramref name="folder"/>, or null when there is none to read.</summary>
    public static string? TryRead(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        try
        {
            var key = File.ReadAllText(Path.Combine(folder, FileName)).Trim();
            return key.Length > 0 ? key : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
