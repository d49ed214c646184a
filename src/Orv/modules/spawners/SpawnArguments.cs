using System.Globalization;
using System.Text;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Spawners;

/// <summary>
/// The argument vector a game server is started with, and its text form for logs and for the
/// master. Every option name and every value is one element, handed to the process without a
/// shell, so no value can split into further options.
/// </summary>
public sealed class SpawnArguments
{
    /// <summary>
    /// What the text form shows in place of the spawn code. The text goes to the spawner's log and
    /// to the master, and whoever reads the code could register in place of the game server.
    /// </summary>
    public const string MaskedSpawnCode = "********";

    private SpawnArguments(List<string> vector, string text)
    {
        Vector = vector;
        Text = text;
    }

    public IReadOnlyList<string> Vector { get; }

    /// <summary>" " then every element followed by a space, the spawn code masked and quoted, the custom arguments last as given.</summary>
    public string Text { get; }

    public static SpawnArguments Build(SpawnRequestPacket packet, LaunchValues values)
    {
        ArgumentNullException.ThrowIfNull(packet);
        ArgumentNullException.ThrowIfNull(values);
        var names = Orv.Args.Names;
        var vector = new List<string>();
        var text = new StringBuilder(" ");

        void Add(string element, string? shown = null)
        {
            vector.Add(element);
            text.Append(shown ?? element).Append(' ');
        }

        if (values.BatchMode)
        {
            Add("-batchmode");
            Add("-nographics");
        }

        if (values.AddWebGlFlag)
            Add(names.WebGl);
        if (packet.Properties?.TryGetValue(OrvDictKeys.SceneName, out var scene) == true)
        {
            Add(names.LoadScene);
            Add(scene);
        }

        Add(names.MasterIp);
        Add(values.MasterIp);
        Add(names.MasterPort);
        Add(values.MasterPort.ToString(CultureInfo.InvariantCulture));
        Add(names.SpawnId);
        Add(packet.SpawnId.ToString(CultureInfo.InvariantCulture));
        Add(names.AssignedPort);
        Add(values.Port.ToString(CultureInfo.InvariantCulture));
        Add(names.MachineIp);
        Add(values.MachineIp);
        if (values.DestroyUi)
            Add(names.DestroyUi);
        Add(names.SpawnCode);
        Add(packet.SpawnCode, "\"" + MaskedSpawnCode + "\"");

        vector.AddRange(packet.CustomArgs.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        text.Append(packet.CustomArgs);
        return new SpawnArguments(vector, text.ToString());
    }

    /// <summary>
    /// Why the request's own values cannot be passed on, or null. The scene name comes from the
    /// requesting client; a value that looks like an option would be read as that option by the
    /// game server (which takes any element equal to an option name as given).
    /// </summary>
    public static string? FindUnsafeValue(SpawnRequestPacket packet)
    {
        ArgumentNullException.ThrowIfNull(packet);
        if (packet.Properties?.TryGetValue(OrvDictKeys.SceneName, out var scene) == true && scene.StartsWith('-'))
            return "The scene name must not start with '-'";
        return null;
    }
}
