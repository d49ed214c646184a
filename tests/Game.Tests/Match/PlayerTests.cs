/*
 * Checks a networked player's jumping, falling, freezing, version check, skin and name. Most tests
 * use a MatchFixture: clients join, the controller counts them and its ticks start the match, then
 * keys or moved bodies act on a client's own player while results are read from that player, the
 * server's copy, the HUD or StoredSettings. The skin and name tests call the player's methods
 * directly on a lone object instead. Until a match starts players are frozen, so tests that need
 * movement first go through the countdown.
 */
using System.Numerics;
using HexKnockout.Engine;
using HexKnockout.Engine.Input;
using HexKnockout.Engine.Physics;
using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.Settings;
using HexKnockout.Game.Match;
using HexKnockout.Game.Tests.Support;
using EngineInput = HexKnockout.Engine.Input.Input;

namespace HexKnockout.Game.Tests.Match;

public sealed class PlayerTests : GameTest
{
    private readonly MatchFixture _match;

    /// <summary>
    /// Built in the constructor because a field initializer would run before GameTest's
    /// constructor.
    /// </summary>
    public PlayerTests() => _match = new MatchFixture();

    [Fact]
    public void ASecondJumpComesOnlyAfterTheBodyTouchedSomething()
    {
        var player = StartMatch();
        StepUntilGrounded(player);

        EngineInput.State.SetKey(KeyCode.Space, true);
        MatchFixture.Steps(1);
        Assert.True(player._isJumping);

        // Held all the way up: in the air the jump is not taken again, so the body comes down.
        MatchFixture.StepUntil(() => player.rigidbody!.Velocity.Y < -0.5f);
        Assert.True(player._isJumping);

        // Released so that the landing can be seen before another jump begins.
        EngineInput.State.SetKey(KeyCode.Space, false);
        MatchFixture.StepUntil(() => !player._isJumping);
        EngineInput.State.SetKey(KeyCode.Space, true);
        MatchFixture.Steps(1);
        Assert.True(player._isJumping);
        Assert.True(player.rigidbody!.Velocity.Y > 0f);
    }

    [Fact]
    public void AnyTriggerHidesTheCharacterButOnlyTheDeadZoneIsAFall()
    {
        var client = _match.Join();
        // A match needs two taking part, so a second client joins although the test does not look
        // at it.
        _match.Join();
        _match.UntilCounted(2);
        _match.Ticks(12);
        var player = MatchFixture.LocalPlayer(client)!;
        // The fixture builds players without graphics, so the renderer to be hidden is added by
        // hand.
        player.playerSKM = player.charGO!.AddComponent<SkinnedMeshRenderer>();
        player.gainedExp = 7;
        var volume = new GameObject("Pickup volume");
        // The 2 m cube is centred half a metre above the player's position and so encloses the
        // body without any movement.
        volume.Transform.Position = player.Transform.Position + new Vector3(0f, 0.5f, 0f);
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        box.IsTrigger = true;
        MatchFixture.Steps(3);

        Assert.False(player.playerSKM.Enabled);
        Assert.False(_match.ServerPlayer(client)._isDead);
        Assert.Equal(0, StoredSettings.GetInt("Coin"));

        _match.Fall(client);
        MatchFixture.Steps(2);
        Assert.True(_match.ServerPlayer(client)._isDead);
        // Exactly one coin, although several frames pass in the dead zone: the fall is rewarded
        // once.
        Assert.Equal((1, 7), (StoredSettings.GetInt("Coin"), StoredSettings.GetInt("Exp")));
        Assert.True(_match.Ui.deadPanel!.ActiveSelf);
        Assert.Equal("+7 Exp", _match.Ui.earnExpTxt!.Content);
    }

    [Fact]
    public void AFrozenPlayerNeitherMovesNorJumps()
    {
        var client = _match.Join();
        // With a single client no match starts, so this player stays frozen.
        var player = MatchFixture.LocalPlayer(client)!;
        var before = player.Transform.Position;
        EngineInput.State.SetKey(KeyCode.W, true);
        EngineInput.State.SetKey(KeyCode.Space, true);

        MatchFixture.Steps(10);

        Assert.True(player._isDead);
        Assert.False(player._isJumping);
        // Height is left out of the comparison, so settling on the floor would not count as
        // moving.
        Assert.Equal(before.X, player.Transform.Position.X, 3);
        Assert.Equal(before.Z, player.Transform.Position.Z, 3);
    }

    [Fact]
    public void AClientOfAnotherVersionSeesTheUpdatePanelAndIsDisconnectedLater()
    {
        // Changed before the client joins, so the first version it receives already differs from
        // its own.
        _match.Controller.version = "0.0.1-old";
        var client = _match.Join();
        Assert.True(_match.Ui.updateGamePanel!.ActiveSelf);
        Assert.True(client.IsClientActive);

        MatchFixture.Steps((int)(Player.UPDATE_DISCONNECT_SECONDS / MatchFixture.Frame) + 2);

        Assert.False(client.IsClientActive);
    }

    /// <summary>
    /// There are 150 skins with indexes 0 to 149, so 150 is the first one past the end. The
    /// material starts as skin 0, which is why 0 stands for unchanged.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(-1, 0)]
    [InlineData(150, 0)]
    public void ASkinOutsideTheSkinsLeavesTheMaterialAsItIs(int skin, int shown)
    {
        var holder = new GameObject("Player");
        var player = holder.AddComponent<Player>();
        player.charSkins = [.. Enumerable.Range(0, 150).Select(CharacterSkins.Create)];
        player.playerSKM = holder.AddComponent<SkinnedMeshRenderer>();
        player.playerSKM.Material = player.charSkins[0];

        player.OnChangeSkin(skin);

        Assert.Equal(player.charSkins[shown].Name, player.playerSKM.Material.Name);
    }

    /// <summary>
    /// Spaces at both ends go, and the 30 characters are cut to the first 24, a to x. An empty name
    /// is kept as it is.
    /// </summary>
    [Theory]
    [InlineData("  Ann  ", "Ann")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123", "abcdefghijklmnopqrstuvwx")]
    [InlineData("", "")]
    public void ANameFromAClientIsTrimmedAndCut(string sent, string kept)
    {
        var player = new GameObject("Player").AddComponent<Player>();

        player.CmdSetPlayerNameAndSkin(12, sent);

        Assert.Equal((kept, 12), (player.playerName, player.charSkin));
    }

    /// <summary>
    /// Twelve controller ticks, about 108 frames, take the match past its countdown so that the
    /// returned player is free to move.
    /// </summary>
    private Player StartMatch()
    {
        var client = _match.Join();
        _match.Join();
        _match.UntilCounted(2);
        _match.Ticks(12);
        return MatchFixture.LocalPlayer(client)!;
    }

    /// <summary>
    /// Vertical speed is also near zero at the top of a jump, so the height is checked too; the
    /// start position at 0.12 does not pass for the floor.
    /// </summary>
    private static void StepUntilGrounded(Player player) =>
        MatchFixture.StepUntil(() => MathF.Abs(player.rigidbody!.Velocity.Y) < 0.01f && player.Transform.Position.Y < 0.05f);
}
