/*
 * Checks that a match can be repeated exactly and that the hard bots' detectors register tiles.
 * For the first, PlayAndHash plays scripted input from a seed and reduces the end state to a
 * digest. The engine is reset between the two runs so that nothing of the first scene reaches the
 * second.
 */
using System.Security.Cryptography;
using System.Text;
using HexKnockout.Engine;
using HexKnockout.Game.Frontend;
using HexKnockout.Game.Tests.Support;

namespace HexKnockout.Game.Tests.SinglePlayer;

public sealed class SimulationTests : GameTest
{
    /// <summary>
    /// 700 frames are 14 seconds, of which about 495 come after the 205-frame countdown, so bots,
    /// tiles and player all have time to act.
    /// </summary>
    private const int Steps = 700;

    [Fact]
    public void SameSeedAndStepsGiveTheSameMatch()
    {
        var first = PlayAndHash(seed: 11);
        EngineLoop.Reset();
        var second = PlayAndHash(seed: 11);

        Assert.Equal(first, second);
    }

    [Fact]
    public void HardBotsDetectorsSeeTheTilesAroundThem()
    {
        var scene = SceneFixture.Build();
        Step(5);

        var detectors = scene.Controller.sP_Bots.Where(b => b._hardBot)
            .Select(b => b.GetComponentInChildren<HexKnockout.Game.SinglePlayer.SP_Detector>()!).ToArray();
        Assert.Equal(4, detectors.Length);
        // Sorting makes the order of the bots irrelevant, but the four seeds must still be
        // distinct and run from 1 to 4.
        Assert.Equal([1, 2, 3, 4], detectors.Select(d => d.botSeed).Order());
        Assert.All(detectors, d => Assert.True(d.collCount > 0));
        Assert.All(detectors, d => Assert.True(d.frontCount + d.backCount + d.rightCount + d.leftCount > 0));
    }

    private string PlayAndHash(int seed)
    {
        var scene = SceneFixture.Build(seed);
        SceneFixture.Play(new ScriptedInput(), Steps);

        var state = new StringBuilder();
        state.Append(scene.Controller.eliminated).Append(';').Append(scene.Controller.gameStatus).Append(';').Append(scene.Player.gainedExp).Append(';');
        // The order is fixed as player, bots, then tiles, since both runs must write the same
        // text. Positions are not rounded, so a small drift in one coordinate changes the digest.
        foreach (var character in (GameObject[])[scene.Player.GameObject, .. scene.Controller.sP_Bots.Select(b => b.GameObject)])
            state.Append(character.Transform.Position.ToString()).Append(';');
        foreach (var tile in scene.Controller.hexScripts.Concat(scene.Controller.startHexScripts))
            state.Append(tile.GameObject.ActiveSelf ? '1' : '0');
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(state.ToString())));
    }
}
