using System.Collections;
using System.Globalization;
using HexKnockout.Engine;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Modules.Lobbies;

/// <summary>
/// A lobby that starts its game by itself: once every team has its minimum it counts down, and
/// it counts down faster when every team is full. It has no game master and plays one game.
/// </summary>
public class BaseLobbyAuto : BaseLobby
{
    private static readonly WaitForSeconds _oneSecond = new(1f);

    public BaseLobbyAuto(int lobbyId, IEnumerable<LobbyTeam> teams, LobbiesModule module, LobbyConfig config)
        : base(lobbyId, teams, module, config)
    {
        config.PlayAgainEnabled = false;
        config.EnableManualStart = true;
        config.EnableGameMasters = false;
    }

    /// <summary>Seconds from the moment every team has its minimum to the start.</summary>
    public float WaitSecondsAfterMinPlayersReached { get; set; } = 10;

    /// <summary>The most seconds left once every team is full.</summary>
    public float WaitSecondsAfterFullTeams { get; set; } = 5;

    /// <summary>Starts the countdown routine on the main-thread timer; the factory calls it once the lobby is built.</summary>
    public void StartAutomation() => BTimer.Instance.StartCoroutine(Automation());

    private IEnumerator Automation()
    {
        var wait = WaitSecondsAfterMinPlayersReached;
        var initialState = State;
        Module.Logger.Debug($"Lobby {Id} counts down to its start once its teams have their players");

        while (State == LobbyState.Preparations || State == initialState)
        {
            yield return _oneSecond;
            if (IsDestroyed)
                yield break;

            if (PlayerCount < MinPlayers)
            {
                wait = WaitSecondsAfterMinPlayersReached;
                StatusText = "Waiting for players: " + (MinPlayers - PlayerCount).ToString(CultureInfo.InvariantCulture) + " more";
                continue;
            }

            var lacking = Teams.Values.FirstOrDefault(team => team.PlayerCount < team.MinPlayers);
            if (lacking != null)
            {
                wait = WaitSecondsAfterMinPlayersReached;
                StatusText = string.Format(CultureInfo.InvariantCulture, "Not enough players in team '{0}'", lacking.Name);
                continue;
            }

            wait -= 1;
            if (Teams.Values.All(team => team.PlayerCount == team.MaxPlayers))
                wait = Math.Min(wait, WaitSecondsAfterFullTeams);
            StatusText = "Starting game in " + ((int)MathF.Ceiling(wait)).ToString(CultureInfo.InvariantCulture);
            if (wait <= 0)
            {
                StartGame();
                yield break;
            }
        }
    }
}
