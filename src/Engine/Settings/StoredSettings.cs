namespace HexKnockout.Engine.Settings;

/// <summary>
/// The device's key-value store for the player's progress and preferences. A key holds one
/// value of one kind; setting it with another kind replaces it. Reading a missing key (or a key
/// of another kind) gives the default: 0, 0f or "". Every change is written through to
/// settings.json at once, atomically, so a crash never loses a coin that was already shown.
/// </summary>
public static class StoredSettings
{
    /// <summary>Environment variable that moves the settings folder (servers, tests, portable installs).</summary>
    public const string DIRECTORY_VARIABLE = "HEXKNOCKOUT_SETTINGS_DIR";

    public const string FILE_NAME = "settings.json";

    private static readonly Lock Gate = new();
    private static SettingsFile? _file;

    /// <summary>The folder settings.json lives in.</summary>
    public static string DirectoryPath
    {
        get
        {
            lock (Gate)
                return Current.DirectoryPath;
        }
    }

    /// <summary>
    /// Switches the store to another folder and loads what is stored there; <c>null</c> goes back
    /// to the default folder. Tests point this at a temporary folder.
    /// </summary>
    public static void UseDirectory(string? directoryPath)
    {
        lock (Gate)
            _file = SettingsFile.Load(directoryPath ?? DefaultDirectory());
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
            return Current.Values.TryGetValue(key, out var value) && value.Kind == StoredValueKind.Int ? value.Int : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
            return Current.Values.TryGetValue(key, out var value) && value.Kind == StoredValueKind.Float ? value.Float : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
            return Current.Values.TryGetValue(key, out var value) && value.Kind == StoredValueKind.String ? value.String! : defaultValue;
    }

    public static void SetInt(string key, int value) => Set(key, StoredValue.Of(value));

    public static void SetFloat(string key, float value) => Set(key, StoredValue.Of(value));

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, StoredValue.Of(value));
    }

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
            return Current.Values.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            if (Current.Values.Remove(key))
                Current.Save();
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            Current.Values.Clear();
            Current.Save();
        }
    }

    /// <summary>Writes the store out. Changes are already written as they happen; this retries a write that failed.</summary>
    public static void Save()
    {
        lock (Gate)
            Current.Save();
    }

    private static SettingsFile Current => _file ??= SettingsFile.Load(DefaultDirectory());

    private static void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            if (Current.Values.TryGetValue(key, out var old) && old == value)
                return;
            Current.Values[key] = value;
            Current.Save();
        }
    }

    private static string DefaultDirectory()
    {
        var overridden = Environment.GetEnvironmentVariable(DIRECTORY_VARIABLE);
        if (!string.IsNullOrWhiteSpace(overridden))
            return overridden;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "HexKnockout");
    }
}
