using System.Diagnostics;
using HexKnockout.Engine;
using HexKnockout.Framework.Net;

namespace HexKnockout.OrvLoad;

/// <summary>
/// How long a framework client waits from Connect to its first answer (the 0.2 s send delay
/// included), on the engine loop as a game process runs it; five connections one after another.
/// </summary>
public static class FirstAnswer
{
    private const int Rounds = 5;

    public static int Run(LoadOptions options)
    {
        using var server = ChildServer.Start("master");
        var results = new List<double>();
        var client = new ClientSocketWs();
        var clock = new Stopwatch();

        void Next()
        {
            if (results.Count == Rounds)
            {
                client.Disconnect();
                Application.Quit();
                return;
            }

            clock.Restart();
            client.Connect("127.0.0.1", server.Port);
        }

        client.Connected += () => client.SendMessage(OrvOpCodes.PeerGuidRequest, (status, _) =>
        {
            results.Add(clock.Elapsed.TotalMilliseconds);
            Console.WriteLine($"  Connect to first answer ({status}): {results[^1]:F1} ms");
            BTimer.ExecuteOnMainThread(Next);
        });
        BTimer.AfterSeconds(60, Application.Quit);
        Next();
        EngineLoop.Run(60);
        return results.Count == Rounds ? 0 : 1;
    }
}
