/*
 * Checks a key-value store that writes its values to a JSON file as they change. The store is
 * static, so the constructor points it at a new folder and Dispose deletes that folder. Calling
 * UseDirectory again with the same folder makes the store read the file anew, which is how the
 * tests tell saved values from values held only in memory. The later tests cover damaged files, a
 * folder that can't be written and the choice of the default folder.
 */
using System.Text.Json;
using HexKnockout.Engine.Settings;

namespace HexKnockout.Engine.Tests.Settings;

public sealed class StoredSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the GUID gives each one its own folder and no
    /// values carry over.
    /// </summary>
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "hexknockout-settings-" + Guid.NewGuid().ToString("N"));

    public StoredSettingsTests() => StoredSettings.UseDirectory(_directory);

    private string FilePath => Path.Combine(_directory, StoredSettings.FILE_NAME);

    public void Dispose()
    {
        // Some tests write nothing and so may leave no folder, and Directory.Delete throws when
        // the path is missing.
        if (Directory.Exists(_directory))
            Directory.Delete(_directory, recursive: true);
    }

    [Fact]
    public void ValuesOfEveryKindSurviveAReload()
    {
        StoredSettings.SetInt("Coin", 42);
        StoredSettings.SetInt("Daily_Reward_Time", int.MinValue);
        StoredSettings.SetFloat("volume", 0.1f);
        // JSON has no number literal for NaN or infinity, so these two check that the store has
        // its own way to write them.
        StoredSettings.SetFloat("odd", float.NaN);
        StoredSettings.SetFloat("far", float.NegativeInfinity);
        // Quotes need escaping, and the emoji takes two UTF-16 units, so both would show a
        // careless encoding.
        StoredSettings.SetString("Player_Name", "Çağrı \"the\" 🦊");
        StoredSettings.SetString("ServerIP", "");

        StoredSettings.UseDirectory(_directory);

        Assert.Equal(42, StoredSettings.GetInt("Coin"));
        Assert.Equal(int.MinValue, StoredSettings.GetInt("Daily_Reward_Time"));
        Assert.Equal(0.1f, StoredSettings.GetFloat("volume"));
        Assert.True(float.IsNaN(StoredSettings.GetFloat("odd")));
        Assert.Equal(float.NegativeInfinity, StoredSettings.GetFloat("far"));
        Assert.Equal("Çağrı \"the\" 🦊", StoredSettings.GetString("Player_Name"));
        Assert.True(StoredSettings.HasKey("ServerIP"));
    }

    [Fact]
    public void MissingKeysReadAsDefaults()
    {
        Assert.Equal(0, StoredSettings.GetInt("Coin"));
        Assert.Equal(0f, StoredSettings.GetFloat("volume"));
        Assert.Equal("", StoredSettings.GetString("Player_Name"));
        Assert.Equal(7, StoredSettings.GetInt("Coin", 7));
        Assert.Equal("Guest", StoredSettings.GetString("Player_Name", "Guest"));
        Assert.False(StoredSettings.HasKey("Coin"));
        // Reading must not create the file; only a change does.
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void AKeyHoldsOneKindAndReadsOfAnotherKindGiveTheDefault()
    {
        StoredSettings.SetInt("quality", 3);
        Assert.Equal(0f, StoredSettings.GetFloat("quality"));
        Assert.Equal("", StoredSettings.GetString("quality"));

        // Writing a string under a key that held an int replaces the int, and the reload shows
        // that the old kind is gone from the file as well.
        StoredSettings.SetString("quality", "high");
        StoredSettings.UseDirectory(_directory);

        Assert.Equal(0, StoredSettings.GetInt("quality"));
        Assert.Equal("high", StoredSettings.GetString("quality"));
    }

    [Fact]
    public void DeletedKeysStayDeletedAfterAReload()
    {
        StoredSettings.SetInt("Coin", 5);
        StoredSettings.SetInt("Exp", 9);
        StoredSettings.DeleteKey("Coin");
        // Deleting a key that was never set must do nothing and not throw.
        StoredSettings.DeleteKey("never-set");
        StoredSettings.UseDirectory(_directory);
        Assert.False(StoredSettings.HasKey("Coin"));
        Assert.Equal(9, StoredSettings.GetInt("Exp"));

        StoredSettings.DeleteAll();
        StoredSettings.UseDirectory(_directory);
        Assert.False(StoredSettings.HasKey("Exp"));
    }

    [Fact]
    public void EachChangeLeavesAValidFileAndNoTemporaryFile()
    {
        for (var skin = 0; skin < 20; skin++)
        {
            StoredSettings.SetInt("char_skin_" + skin, 1);

            // Read straight after the set, with no save call between, so the file must be complete
            // by the time SetInt returns. After skin 0 it holds one entry, after skin 19 twenty.
            using var document = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            Assert.Equal(skin + 1, document.RootElement.GetProperty("ints").EnumerateObject().Count());
        }

        // An exact match on the folder's content, so a leftover temporary file would fail here.
        Assert.Equal([FilePath], Directory.GetFiles(_directory));
    }

    [Fact]
    public void ATemporaryFileLeftByACrashedWriteIsIgnored()
    {
        StoredSettings.SetInt("Coin", 3);
        // Half a JSON document, as a write cut short would leave it. The real file beside it must
        // still be the one that is read.
        File.WriteAllText(FilePath + ".tmp", "{\"ints\":{\"Co");

        StoredSettings.UseDirectory(_directory);

        Assert.Equal(3, StoredSettings.GetInt("Coin"));
    }

    /// <summary>
    /// The cases range from broken JSON to valid JSON of the wrong shape: a root that isn't an
    /// object, a value that doesn't fit its section, such as 1.5 among the ints, and a section name
    /// the store doesn't know.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":{\"Coin\":")]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("{\"ints\":{\"Coin\":\"many\"}}")]
    [InlineData("{\"ints\":{\"Coin\":1.5}}")]
    [InlineData("{\"strings\":{\"Player_Name\":3}}")]
    [InlineData("{\"colours\":{}}")]
    [InlineData("\u0000\u0001garbage")]
    public void ACorruptFileIsSetAsideAndTheStoreStartsEmpty(string contents)
    {
        // The folder must exist first, because File.WriteAllText doesn't create it.
        Directory.CreateDirectory(_directory);
        File.WriteAllText(FilePath, contents);
        var lines = new List<(EngineLogLevel Level, string Text)>();
        // The handler is static, so it is put back in the finally block even when loading throws;
        // otherwise later tests would log into this list.
        EngineLog.Handler = (level, text) => lines.Add((level, text));
        try
        {
            StoredSettings.UseDirectory(_directory);
        }
        finally
        {
            EngineLog.ResetHandler();
        }

        Assert.False(StoredSettings.HasKey("Coin"));
        // The damaged content is kept unchanged under a new name, so it can still be looked at or
        // rescued.
        Assert.Equal(contents, File.ReadAllText(FilePath + ".corrupt"));
        var line = Assert.Single(lines);
        Assert.Equal(EngineLogLevel.Error, line.Level);
        Assert.Contains(FilePath + ".corrupt", line.Text);

        // The store must work normally afterwards: a new value is written and survives a reload.
        StoredSettings.SetInt("Coin", 1);
        StoredSettings.UseDirectory(_directory);
        Assert.Equal(1, StoredSettings.GetInt("Coin"));
    }

    [Fact]
    public void AStoreThatCannotBeWrittenKeepsItsValuesAndSaysSoOnce()
    {
        // A plain file where the folder should be: every write fails.
        File.WriteAllText(_directory, "");
        var lines = new List<string>();
        EngineLog.Handler = (_, text) => lines.Add(text);
        try
        {
            StoredSettings.UseDirectory(_directory);
            StoredSettings.SetInt("Coin", 1);
            StoredSettings.SetInt("Coin", 2);

            Assert.Equal(2, StoredSettings.GetInt("Coin"));
            // Both sets fail to write, yet only one line is logged, so a game that saves often
            // doesn't flood its log. The values themselves stay readable from memory.
            Assert.Contains("Could not write stored settings", Assert.Single(lines));
        }
        finally
        {
            EngineLog.ResetHandler();
            // Dispose removes only a directory, so this plain file has to be deleted here.
            File.Delete(_directory);
        }
    }

    [Fact]
    public void TheEnvironmentVariableMovesTheDefaultFolder()
    {
        // The variable belongs to the whole process, so its old value is kept and restored at the
        // end.
        var old = Environment.GetEnvironmentVariable(StoredSettings.DIRECTORY_VARIABLE);
        Environment.SetEnvironmentVariable(StoredSettings.DIRECTORY_VARIABLE, _directory);
        try
        {
            // Null asks for the default folder, so the variable has to be set before this call.
            StoredSettings.UseDirectory(null);
            StoredSettings.SetInt("UpdateVersion", 1);

            Assert.Equal(_directory, StoredSettings.DirectoryPath);
            Assert.True(File.Exists(FilePath));
        }
        finally
        {
            Environment.SetEnvironmentVariable(StoredSettings.DIRECTORY_VARIABLE, old);
        }
    }
}
