/*
 * Asks the master for its public games; the shorter overloads supply an empty filter or the
 * inherited Connection and end in the full one. The filter is sent along, but the master's
 * HandleFindGames does not read it, so it does not narrow the list.
 */
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Net;
using HexKnockout.Framework.Server;

namespace HexKnockout.Framework.Modules.Matchmaker;

/// <summary>A client's request for the list of public games. Failures end in an empty list and an error log line.</summary>
public class OrvMatchmakerClient : OrvBaseClient
{
    private static readonly VyLogger _logger = LogManager.GetLogger(nameof(OrvMatchmakerClient));

    public OrvMatchmakerClient(IClientSocket connection)
        : base(connection)
    {
    }

    public void FindGames(FindGamesCallback callback) => FindGames(new Dictionary<string, string>(), callback, Connection);

    public void FindGames(Dictionary<string, string> filter, FindGamesCallback callback) => FindGames(filter, callback, Connection);

    public void FindGames(Dictionary<string, string> filter, FindGamesCallback callback, IClientSocket connection)
    {
        ArgumentNullException.ThrowIfNull(filter);
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(connection);
        if (!connection.IsConnected)
        {
            _logger.Error("Not connected");
            // Runs before FindGames returns, unlike the callbacks made from the answer.
            callback([]);
            return;
        }

        connection.SendMessage(OrvOpCodes.FindGames, filter.ToBytes(), (status, answer) =>
        {
            if (status != ResponseStatus.Success || answer == null)
            {
                _logger.Error(answer?.AsString("Unknown error while requesting a list of games")
                    ?? "Unknown error while requesting a list of games");
                callback([]);
                return;
            }

            List<GameInfoPacket> games = [];
            // The list is assigned inside the lambda only when DeserializeList returns, and a
            // failed run resets it to empty. The callback stays outside TryRun, so an exception
            // from the caller's code is not taken for an unreadable answer.
            if (!AnswerReader.TryRun(answer, () => games = answer.DeserializeList(() => new GameInfoPacket()), _logger))
                games = [];
            callback(games);
        });
    }
}
