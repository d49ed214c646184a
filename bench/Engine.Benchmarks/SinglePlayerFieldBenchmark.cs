/*
 * Builds a field of tiles with characters on it and times the engine's stepping over it. Setup
 * runs once for each value of Walking, clears the engine's global state, builds the scene and lets
 * it settle. Frame then advances that same scene, so each invocation goes on from where the last
 * one stopped, and Cleanup clears the engine again.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using HexKnockout.Engine.Physics;

namespace HexKnockout.Engine.Benchmarks;

/// <summary>
/// The single-player scene's physics: 300 hex tiles, ten characters (capsules) each with a ground
/// detector and four direction volumes under it, and the dead zone. One operation is one frame
/// of 0.02 s, which runs exactly one fixed step.
/// </summary>
[MemoryDiagnoser]
public class SinglePlayerFieldBenchmark
{
    private const int COLUMNS = 20;
    private const int ROWS = 15;
    private const int CHARACTERS = 10;
    private const int FRAMES = 100;

    [Params(true, false)]
    public bool Walking { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        var field = new GameObject("HexAreas");
        for (var column = 0; column < COLUMNS; column++)
        {
            for (var row = 0; row < ROWS; row++)
            {
                var tile = new GameObject($"hex{column}_{row}") { Tag = "Hex" };
                tile.Transform.SetParent(field.Transform, false);
                // Odd columns shift by half a row so the hexes interlock: column 1, row 0 lies at
                // x 1.5, z 0.866, between rows 0 and 1 of column 0.
                tile.Transform.LocalPosition = new Vector3(1.5f * column, 0f, 1.732f * row + (column % 2) * 0.866f);
                var collider = tile.AddComponent<HexPrismCollider>();
                collider.Radius = 1f;
                collider.Height = 0.5f;
            }
        }

        var zone = new GameObject("DeadZone") { Tag = "DeadZone" };
        zone.Transform.Position = new Vector3(15f, -10f, 13f);
        var volume = zone.AddComponent<BoxCollider>();
        volume.Size = new Vector3(100f, 2f, 100f);
        volume.IsTrigger = true;

        for (var i = 0; i < CHARACTERS; i++)
        {
            // The height 1.05 is half the tile's 0.5 plus half the capsule's 1.6. Centres run from
            // x 4 to 26.5 in three rows at z 6, 12 and 18, which keeps circles of radius 3 over
            // the field.
            var centre = new Vector3(4f + 2.5f * i, 1.05f, 6f + (i % 3) * 6f);
            var character = new GameObject("c" + i) { Tag = i == 0 ? "Player" : "Bot" };
            // This is the point at angle zero on the Walker's default radius of 3, so a walker
            // starts on its circle without a jump in position.
            character.Transform.Position = centre + new Vector3(3f, 0f, 0f);
            var capsule = character.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.3f;
            capsule.Height = 1.6f;
            character.AddComponent<Rigidbody>().FreezeRotation = true;
            AddVolume(character, new Vector3(0f, -0.9f, 0f), new Vector3(0.3f, 0.4f, 0.3f));
            AddVolume(character, new Vector3(0f, -0.9f, 1.5f), new Vector3(0.5f, 0.4f, 1.5f));
            AddVolume(character, new Vector3(0f, -0.9f, -1.5f), new Vector3(0.5f, 0.4f, 1.5f));
            AddVolume(character, new Vector3(1.5f, -0.9f, 0f), new Vector3(1.5f, 0.4f, 0.5f));
            AddVolume(character, new Vector3(-1.5f, -0.9f, 0f), new Vector3(1.5f, 0.4f, 0.5f));
            if (Walking)
            {
                var walker = character.AddComponent<Walker>();
                walker.Centre = centre;
                // Intervals run from 89 to 152 frames, so the characters seldom jump in the same
                // frame.
                walker.JumpEvery = 89 + 7 * i;
            }
        }

        // Let everything land (and, when nothing walks, go to sleep) before measuring.
        EngineLoop.Step(0.02f, 200);
    }

    /// <summary>
    /// One invocation runs 100 steps and the reported figures are divided by 100, so both uses of
    /// FRAMES must stay equal.
    /// </summary>
    [Benchmark(OperationsPerInvoke = FRAMES)]
    public void Frame() => EngineLoop.Step(0.02f, FRAMES);

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    /// <summary>
    /// Hangs a trigger box on a child object, so it moves with the character while its offset stays
    /// local.
    /// </summary>
    private static void AddVolume(GameObject character, Vector3 offset, Vector3 size)
    {
        var detector = new GameObject(character.Name + " detector");
        detector.Transform.SetParent(character.Transform, false);
        detector.Transform.LocalPosition = offset;
        var volume = detector.AddComponent<BoxCollider>();
        volume.Size = size;
        volume.IsTrigger = true;
    }
}
