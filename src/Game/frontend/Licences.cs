using System.Reflection;

namespace HexKnockout.Game.Frontend;

/// <summary>The licence texts of the libraries the game ships with, built into the program.</summary>
public static class Licences
{
    private const string Prefix = "licences/";

    /// <summary>Each library's name and its licence text, by name.</summary>
    public static IReadOnlyList<(string Library, string Text)> All()
    {
        var assembly = typeof(Licences).Assembly;
        var found = new List<(string, string)>();
        foreach (var name in assembly.GetManifestResourceNames().Where(n => n.StartsWith(Prefix, StringComparison.Ordinal)).Order(StringComparer.OrdinalIgnoreCase))
        {
            using var stream = assembly.GetManifestResourceStream(name)!;
            using var reader = new StreamReader(stream);
            found.Add((Path.GetFileNameWithoutExtension(name[Prefix.Length..]), reader.ReadToEnd().Replace("\r\n", "\n", StringComparison.Ordinal).Trim()));
        }

        return found;
    }
}
