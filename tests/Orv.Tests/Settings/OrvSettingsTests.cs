/*
 * Checks how OrvSettings fills the public fields of a component from a JSON settings file and
 * environment variables. The section name matches the class name, here the nested Component, and
 * its defaults show which fields were left untouched. UseFile writes and loads a file, then Apply
 * copies the values onto an instance. Bad values or a broken file must leave the defaults in place
 * without throwing.
 */
using HexKnockout.Framework.Server;
using Microsoft.Extensions.Configuration;

namespace HexKnockout.Framework.Tests.Settings;

public sealed class OrvSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("orv-settings").FullName;
    /// <summary>
    /// The configuration is static, so the earlier value is kept here and restored in Dispose.
    /// </summary>
    private readonly IConfiguration _previous = OrvSettings.Configuration;

    public void Dispose()
    {
        OrvSettings.Configuration = _previous;
        Directory.Delete(_folder, true);
    }

    private sealed class Entry
    {
        public string Key = "";
        public int PermissionLevel = 0;
    }

    /// <summary>
    /// Has one field for each kind of value under test; renaming the class or a field breaks the
    /// match with the JSON keys.
    /// </summary>
    private sealed class Component
    {
        public bool EnableGuestLogin = true;
        public int Port = 5000;
        public float Delay = 0.5f;
        public string Prefix = "Guest-";
        public List<Entry> Permissions = new();
    }

    private void UseFile(string json)
    {
        File.WriteAllText(Path.Combine(_folder, OrvSettings.FileName), json);
        OrvSettings.Configuration = OrvSettings.Load(_folder);
    }

    [Fact]
    public void ConfiguredFieldsReplaceDefaultsAndOthersStay()
    {
        UseFile("""
            { "Component": { "EnableGuestLogin": false, "Delay": "1.5",
              "Permissions": [ { "Key": "admin", "PermissionLevel": 10 } ] } }
            """);
        var component = new Component();

        OrvSettings.Apply(component);

        Assert.False(component.EnableGuestLogin);
        // The file gives this number as a quoted string, which must still convert to a float.
        Assert.Equal(1.5f, component.Delay);
        Assert.Equal(5000, component.Port);
        Assert.Equal("Guest-", component.Prefix);
        var entry = Assert.Single(component.Permissions);
        Assert.Equal(("admin", 10), (entry.Key, entry.PermissionLevel));
    }

    [Fact]
    public void EnvironmentVariablesWinOverTheFile()
    {
        UseFile("""{ "Component": { "Port": 6000 } }""");
        // A double underscore in a variable name stands for the colon between section and key, so
        // this addresses Component:Port.
        var name = OrvSettings.EnvironmentPrefix + "Component__Port";
        Environment.SetEnvironmentVariable(name, "7000");
        try
        {
            // UseFile loaded the settings before the variable existed, so they must be loaded
            // again to pick it up.
            OrvSettings.Configuration = OrvSettings.Load(_folder);
            var component = new Component();
            OrvSettings.Apply(component);
            Assert.Equal(7000, component.Port);
        }
        finally
        {
            // Setting null removes the variable, which would otherwise stay for the whole process
            // and affect later loads.
            Environment.SetEnvironmentVariable(name, null);
        }
    }

    [Theory]
    [InlineData("""{ "Component": { "Port": "many" } }""")]
    [InlineData("""{ "Component": { "Port": 99999999999 } }""")]
    [InlineData("""{ "Component": { "EnableGuestLogin": "perhaps" } }""")]
    public void AnInvalidValueKeepsTheDefault(string json)
    {
        // The cases are text for a number, a number above int.MaxValue (2147483647) and text for a
        // bool.
        UseFile(json);
        var component = new Component();

        OrvSettings.Apply(component);

        Assert.Equal(5000, component.Port);
        Assert.True(component.EnableGuestLogin);
    }

    [Fact]
    public void ABrokenFileIsIgnoredInsteadOfFailing()
    {
        // The JSON stops in the middle of a value, so it cannot be parsed, and Load must still
        // return a usable configuration.
        UseFile("{ \"Component\": { \"Port\": ");
        var component = new Component();

        OrvSettings.Apply(component);

        Assert.Equal(5000, component.Port);
    }
}
