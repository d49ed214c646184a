/*
 * Loads the settings into memory and writes them back whole. Load is the way to get an instance:
 * it parses the file into Values, or, when the content is unreadable, empties Values and moves the
 * file aside. StoredSettings then edits Values directly and calls Save, which rewrites all three
 * sections. Nothing here locks; StoredSettings makes its calls while holding its own lock.
 */
using System.Globalization;
using System.Text.Json;

namespace HexKnockout.Engine.Settings;

/// <summary>
/// settings.json on disk: three objects ("ints", "floats", "strings") of key to value. Written to
/// a temporary file first and renamed over the old one, so a crash mid-write leaves either the old
/// or the new store, never half of one.
/// </summary>
internal sealed class SettingsFile
{
    private const string INTS = "ints";
    private const string FLOATS = "floats";
    private const string STRINGS = "strings";

    private bool _lastSaveFailed;

    private SettingsFile(string directoryPath)
    {
        DirectoryPath = directoryPath;
        FilePath = Path.Combine(directoryPath, StoredSettings.FILE_NAME);
    }

    public string DirectoryPath { get; }

    public string FilePath { get; }

    /// <summary>
    /// Keys are case-sensitive and shared by the three sections, so giving a key a value of another
    /// kind moves it to another section at the next save.
    /// </summary>
    public Dictionary<string, StoredValue> Values { get; } = new(StringComparer.Ordinal);

    public static SettingsFile Load(string directoryPath)
    {
        var file = new SettingsFile(directoryPath);
        // No file yet counts as an empty store, so nothing is logged or moved.
        if (!File.Exists(file.FilePath))
            return file;
        try
        {
            Parse(File.ReadAllBytes(file.FilePath), file.Values);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            // Parse fills Values as it goes, so a fault in a later section would otherwise leave
            // the earlier ones half loaded.
            file.Values.Clear();
            // Must happen before any Save, which would overwrite the unreadable file.
            file.SetAside(exception.Message);
        }

        return file;
    }

    public void Save()
    {
        var temporaryPath = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(DirectoryPath);
            // The inner block closes the stream before the move; on Windows a file held open with
            // no sharing cannot be renamed.
            using (var stream = new FileStream(temporaryPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Write(stream);
                // Forces the bytes to disk before the rename, so the final name does not end up on
                // unwritten data after a power loss.
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporaryPath, FilePath, overwrite: true);
            _lastSaveFailed = false;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory and the next change tries again; one line per run of
            // failures keeps a full disk from flooding the log.
            if (!_lastSaveFailed)
                EngineLog.Error($"Could not write stored settings to '{FilePath}': {exception.Message}. Changes are kept in memory and written at the next change.");
            _lastSaveFailed = true;
        }
    }

    private static void Parse(byte[] bytes, Dictionary<string, StoredValue> values)
    {
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("the top level is not an object");
        // One bad section or entry rejects the whole file. For a repeated key the last one read
        // wins, even across sections: "a" in ints and then in strings ends up as a string.
        foreach (var section in root.EnumerateObject())
        {
            Func<JsonProperty, StoredValue> read = section.Name switch
            {
                INTS => entry => StoredValue.Of(ReadInt(entry)),
                FLOATS => entry => StoredValue.Of(ReadFloat(entry)),
                STRINGS => entry => StoredValue.Of(ReadString(entry)),
                _ => throw new InvalidDataException($"unknown section \"{section.Name}\""),
            };
            if (section.Value.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"\"{section.Name}\" is not an object");
            foreach (var entry in section.Value.EnumerateObject())
                values[entry.Name] = read(entry);
        }
    }

    /// <summary>
    /// Fractions and values beyond 32 bits are refused, not rounded: 1.5 or 2147483648 throws.
    /// </summary>
    private static int ReadInt(JsonProperty entry) =>
        entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out var value)
            ? value
            : throw new InvalidDataException($"\"{entry.Name}\" is not an integer");

    private static float ReadFloat(JsonProperty entry)
    {
        // JSON has no NaN or infinities; those are written as their names.
        if (entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetSingle(out var number))
            return number;
        // Only non-finite names pass as text: "NaN" is accepted, while "1.5" in quotes is refused.
        if (entry.Value.ValueKind == JsonValueKind.String
            && float.TryParse(entry.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var named)
            && !float.IsFinite(named))
            return named;
        throw new InvalidDataException($"\"{entry.Name}\" is not a number");
    }

    private static string ReadString(JsonProperty entry) =>
        entry.Value.ValueKind == JsonValueKind.String
            ? entry.Value.GetString()!
            : throw new InvalidDataException($"\"{entry.Name}\" is not a string");

    private void Write(Stream stream)
    {
        // Disposing the writer pushes its buffer into the stream, so this must end before Save
        // flushes to disk.
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        WriteSection(writer, INTS, StoredValueKind.Int);
        WriteSection(writer, FLOATS, StoredValueKind.Float);
        WriteSection(writer, STRINGS, StoredValueKind.String);
        writer.WriteEndObject();
    }

    private void WriteSection(Utf8JsonWriter writer, string name, StoredValueKind kind)
    {
        writer.WriteStartObject(name);
        // Sorting by key keeps the output the same for the same values, whatever order they were
        // set in.
        foreach (var (key, value) in Values.Where(pair => pair.Value.Kind == kind).OrderBy(pair => pair.Key, StringComparer.Ordinal))
        {
            switch (kind)
            {
                case StoredValueKind.Int:
                    writer.WriteNumber(key, value.Int);
                    break;
                // WriteNumber throws ArgumentException on NaN and infinities, which Save does not
                // catch, so this guarded case has to send them on to the text form below.
                case StoredValueKind.Float when float.IsFinite(value.Float):
                    writer.WriteNumber(key, value.Float);
                    break;
                case StoredValueKind.Float:
                    writer.WriteString(key, value.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    writer.WriteString(key, value.String);
                    break;
            }
        }

        writer.WriteEndObject();
    }

    private void SetAside(string reason)
    {
        var corruptPath = FilePath + ".corrupt";
        try
        {
            // Only the latest unreadable file is kept, as an earlier .corrupt is overwritten. If
            // the move fails, the old file stays in place until the next successful Save replaces
            // it.
            File.Move(FilePath, corruptPath, overwrite: true);
            EngineLog.Error($"Stored settings in '{FilePath}' could not be read ({reason}); starting with empty settings, the old file is kept as '{corruptPath}'.");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Stored settings in '{FilePath}' could not be read ({reason}) nor moved aside ({exception.Message}); starting with empty settings.");
        }
    }
}
