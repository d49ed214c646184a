using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace HexKnockout.Game.SinglePlayer;

/// <summary>
/// A short digest of where a match stands (level state, every character's position, which tiles are
/// left), so two runs of one seed can be compared by a line of output.
/// </summary>
public static class SP_MatchFingerprint
{
    public static string Of(SP_GameController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        var state = new StringBuilder();
        state.Append(CultureInfo.InvariantCulture, $"{controller.eliminated};{controller.gameStatus};{controller.sP_Player?.gainedExp};");
        if (controller.player != null)
            Append(state, controller.player.Transform.Position);
        foreach (var bot in controller.sP_Bots)
            Append(state, bot.Transform.Position);
        foreach (var tile in controller.hexScripts.Concat(controller.startHexScripts))
            state.Append(tile.GameObject.ActiveSelf ? '1' : '0');
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(state.ToString())))[..16];
    }

    private static void Append(StringBuilder state, System.Numerics.Vector3 p) =>
        state.Append(CultureInfo.InvariantCulture, $"{p.X:R},{p.Y:R},{p.Z:R};");
}
