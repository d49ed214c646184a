/*
 * Plays one crowded scene twice in the same process and requires both runs to end in exactly the
 * same state. Run builds the field, drives the characters with seeded random numbers and returns
 * their final state as text, so any difference fails the comparison. The engine is reset between
 * the runs, since Run adds to whatever world exists.
 */
using System.Numerics;
using HexKnockout.Engine.Physics;
using static HexKnockout.Engine.Tests.Physics.PhysicsFixture;

namespace HexKnockout.Engine.Tests.Physics;

public sealed class DeterminismTests
{
    public DeterminismTests() => EngineLoop.Reset();

    [Fact]
    public void TheSameSceneSteppedTheSameNumberOfTimesEndsInTheSameState()
    {
        var first = Run();
        EngineLoop.Reset();
        var second = Run();

        Assert.Equal(first, second);
    }

    /// <summary>Characters that land on a small field, jump into each other and fall off its edges.</summary>
    private static string Run()
    {
        var field = new GameObject("field");
        for (var q = -2; q <= 2; q++)
        {
            // Each column is shifted by half a row per q, so q = 1 moves the tiles by 0.866 along
            // Z and the hexagons interlock.
            for (var r = -2; r <= 2; r++)
                Tile($"t{q},{r}", new Vector3(1.5f * q, 0f, 1.732f * (r + q / 2f)), field.Transform);
        }

        DeadZone(new Vector3(0f, -8f, 0f), new Vector3(50f, 2f, 50f));
        // The fixed seed gives both runs the same starting places and pushes.
        var random = new Random(7);
        var characters = new List<GameObject>();
        for (var i = 0; i < 10; i++)
        {
            var character = Character("c" + i, new Vector3(random.NextSingle() * 6f - 3f, 2f + i, random.NextSingle() * 6f - 3f));
            // Every second character may tumble, so rotation takes part in the result too.
            character.GetComponent<Rigidbody>()!.FreezeRotation = i % 2 == 0;
            characters.Add(character);
        }

        for (var step = 0; step < 300; step++)
        {
            var character = characters[step % characters.Count];
            if (step % 7 == 0)
                character.GetComponent<Rigidbody>()!.Velocity = new Vector3(random.NextSingle() * 4f - 2f, 3.5f, random.NextSingle() * 4f - 2f);
            Steps(1);
        }

        // Makes sure that somebody reached the dead zone; otherwise the run would not exercise
        // triggers.
        Assert.Contains(characters, c => c.Log().Triggers.Count > 0);
        var hash = new HashCode();
        foreach (var character in characters)
        {
            hash.Add(character.Transform.Position);
            hash.Add(character.Transform.Rotation);
            hash.Add(character.GetComponent<Rigidbody>()!.Velocity);
        }

        // The hash also covers rotation and velocity but is only comparable within one process.
        // The "R" format keeps the digits of each position, so a failure shows which character
        // differs.
        var trail = string.Join(";", characters.Select(c => c.Transform.Position.ToString("R", null)));
        return $"{hash.ToHashCode()} {trail}";
    }
}
