using System.Globalization;
using HexKnockout.Framework.Server;

namespace HexKnockout.Game;

/// <summary>
/// Options of a client that goes straight online: the player's name, and for the headless client
/// the scripted play and the number of matches after which it exits.
/// </summary>
public sealed record MatchClientOptions
{
    public const string AutoplayOption = "--autoplay";
    public const string MatchesOption = "--matches";
    public const string NameOption = "--name";

    /// <summary>Longest name a client sends; the game server cuts longer ones as well.</summary>
    public const int MAX_NAME_LENGTH = 24;

    public bool Autoplay { get; init; }

    public int Matches { get; init; } = 1;

    /// <summary>The nickname to play under; null keeps the stored one.</summary>
    public string? Name { get; init; }

    /// <summary>The options, or the first line of why they cannot be used.</summary>
    public static (MatchClientOptions? Options, string? Error) Parse(OrvArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new MatchClientOptions { Autoplay = args.IsProvided(AutoplayOption) };
        if (args.IsProvided(MatchesOption))
        {
            var text = args.ExtractValue(MatchesOption, null);
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var matches) || matches <= 0)
                return (null, $"Launch option {MatchesOption} needs a positive whole number, not \"{text}\".");
            options = options with { Matches = matches };
        }

        if (args.IsProvided(NameOption))
        {
            var name = args.ExtractValue(NameOption, null)?.Trim();
            if (string.IsNullOrEmpty(name) || name.StartsWith("--", StringComparison.Ordinal))
                return (null, $"Launch option {NameOption} needs a name after it.");
            if (name.Length > MAX_NAME_LENGTH)
                return (null, $"Launch option {NameOption} takes at most {MAX_NAME_LENGTH} characters.");
            options = options with { Name = name };
        }

        return (options, null);
    }
}
