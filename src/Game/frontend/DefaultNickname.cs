namespace HexKnockout.Game.Frontend;

/// <summary>The nickname of a player who has not typed one, so name tags and the winner display are never blank.</summary>
public static class DefaultNickname
{
    /// <summary>A nickname nobody chose is this prefix and a number from 0 to 998.</summary>
    public const string PREFIX = "Player-";

    public static string Make(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return PREFIX + random.Next(0, 999);
    }
}
