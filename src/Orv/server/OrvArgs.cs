using System.Globalization;

namespace HexKnockout.Framework.Server;

/// <summary>
/// The launch options of the process, read once from its command line (program path first).
/// Names match exactly and only as whole arguments; a value is always the argument that follows
/// the first occurrence of its name, whatever it looks like.
/// </summary>
/// <remarks>
/// A value option given last, or an int option whose value is not a decimal int32, keeps its
/// default so nothing downstream trips over it; the fault is listed in <see cref="Problems"/> so
/// the program can refuse to start with a line that names the option.
/// </remarks>
public sealed class OrvArgs
{
    private readonly string[] _arguments;
    private readonly List<string> _problems = new();

    /// <summary>Reads the command line of the running process.</summary>
    public OrvArgs()
        : this(Environment.GetCommandLineArgs())
    {
    }

    public OrvArgs(IEnumerable<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        _arguments = arguments.ToArray();

        StartMaster = IsProvided(Names.StartMaster);
        MasterPort = ReadInt(Names.MasterPort, 5000);
        MasterIp = ReadString(Names.MasterIp);
        MachineIp = ReadString(Names.MachineIp);
        DestroyUi = IsProvided(Names.DestroyUi);
        SpawnId = ReadInt(Names.SpawnId, -1);
        AssignedPort = ReadInt(Names.AssignedPort, -1);
        SpawnCode = ReadString(Names.SpawnCode);
        ExecutablePath = ReadString(Names.ExecutablePath);
        DontSpawnInBatchmode = IsProvided(Names.DontSpawnInBatchmode);
        MaxProcesses = ReadInt(Names.MaxProcesses, 0);
        LoadScene = ReadString(Names.LoadScene);
        DbConnectionString = ReadString(Names.DbConnectionString);
        LobbyId = ReadInt(Names.LobbyId, -1);
        WebGl = IsProvided(Names.WebGl);
    }

    /// <summary>The whole argument list as the process was given it.</summary>
    public IReadOnlyList<string> Arguments => _arguments;

    public OrvArgNames Names { get; } = new();

    /// <summary>One line per malformed option, naming it; empty when the command line is sound.</summary>
    public IReadOnlyList<string> Problems => _problems;

    public bool StartMaster { get; }

    public int MasterPort { get; }

    public string? MasterIp { get; }

    public string? MachineIp { get; }

    public bool DestroyUi { get; }

    public int SpawnId { get; }

    public int AssignedPort { get; }

    public string? SpawnCode { get; }

    public string? ExecutablePath { get; }

    public bool DontSpawnInBatchmode { get; }

    public int MaxProcesses { get; }

    public string? LoadScene { get; }

    /// <summary>Parsed for completeness; nothing reads it.</summary>
    public string? DbConnectionString { get; }

    public int LobbyId { get; }

    public bool WebGl { get; }

    /// <summary>True when some argument equals <paramref name="argName"/> exactly (case-sensitive).</summary>
    public bool IsProvided(string argName)
    {
        ArgumentNullException.ThrowIfNull(argName);
        return Array.IndexOf(_arguments, argName) >= 0;
    }

    /// <summary>The argument after the first <paramref name="argName"/>, or the default when there is none.</summary>
    public string? ExtractValue(string argName, string? defaultValue)
    {
        ArgumentNullException.ThrowIfNull(argName);
        var index = Array.IndexOf(_arguments, argName);
        return index >= 0 && index + 1 < _arguments.Length ? _arguments[index + 1] : defaultValue;
    }

    /// <summary><see cref="ExtractValue"/> read as a decimal int32; the default when absent or not a number.</summary>
    public int ExtractValueInt(string argName, int defaultValue)
    {
        var text = ExtractValue(argName, defaultValue.ToString(CultureInfo.InvariantCulture));
        return TryParseInt(text, out var value) ? value : defaultValue;
    }

    private static bool TryParseInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    private string? ReadString(string argName)
    {
        CheckValueFollows(argName);
        return ExtractValue(argName, null);
    }

    private int ReadInt(string argName, int defaultValue)
    {
        if (CheckValueFollows(argName))
        {
            var text = ExtractValue(argName, null);
            if (!TryParseInt(text, out _))
                _problems.Add($"Launch option {argName} needs a whole number, not \"{text}\".");
        }

        return ExtractValueInt(argName, defaultValue);
    }

    /// <summary>False, with the problem noted, when the option is present without a value after it.</summary>
    private bool CheckValueFollows(string argName)
    {
        var index = Array.IndexOf(_arguments, argName);
        if (index < 0)
            return false;
        if (index + 1 < _arguments.Length)
            return true;

        _problems.Add($"Launch option {argName} needs a value after it.");
        return false;
    }
}
