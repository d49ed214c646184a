/*
 * Runs a repeating countdown on the server and replicates it. Update adds up frame time and acts
 * each time the sum passes one second; the fields it writes reach clients through the accessors
 * given in RegisterMembers, while the time text goes out separately as a call on each player's
 * MatchPlayer.
 */
using HexKnockout.Engine.Networking;

namespace HexKnockout.Engine.Benchmarks.Networking;

/// <summary>
/// The round controller's traffic on the server: once a second it counts the players, ticks the
/// countdown and sends every player its time text.
/// </summary>
public sealed class MatchController : NetworkBehaviour
{
    public string version = "1.0.0";
    public int userCount;
    public int eliminated;
    public int gameTime = 11;

    private float _timer;

    public static MatchController Build()
    {
        var holder = new GameObject("GameServerController") { Tag = "Server" };
        holder.AddComponent<NetworkIdentity>().SceneId = 1;
        return holder.AddComponent<MatchController>();
    }

    protected override void RegisterMembers(NetworkMembers members)
    {
        members.Var(() => version, v => version = v);
        members.Var(() => userCount, v => userCount = v);
        members.Var(() => eliminated, v => eliminated = v);
        members.Var(() => gameTime, v => gameTime = v);
    }

    protected override void Update()
    {
        if (!IsServer)
            return;
        _timer += Time.DeltaTime;
        // Frames up to and including exactly one second only add time; the reset below drops any
        // overshoot instead of carrying it over.
        if (_timer <= 1f)
            return;
        _timer = 0f;
        userCount = Identity!.Manager!.PlayerCount;
        // Counts 11, 10, down to 0 and then back to 11, so a full cycle takes twelve ticks.
        gameTime = gameTime <= 0 ? 11 : gameTime - 1;
        foreach (var player in GameObject.FindGameObjectsWithTag("Player"))
        {
            if (player.GetComponent<MatchPlayer>() is { IsServer: true } match)
                match.SetGameTimeTxt(gameTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
