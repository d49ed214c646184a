/*
 * Follows a particle burst through the list of active renderers, since its pieces are drawn as
 * ordinary mesh renderers. One test runs past the lifetime and the other destroys the emitter
 * early; both must leave no pieces behind.
 */
using System.Numerics;
using HexKnockout.Engine.Rendering;

namespace HexKnockout.Engine.Tests.Rendering;

public sealed class ParticleBurstTests
{
    public ParticleBurstTests() => EngineLoop.Reset();

    [Fact]
    public void BurstThrowsPiecesUpwardsThatVanishAfterTheirLifetime()
    {
        var emitter = new GameObject("burst");
        emitter.Transform.Position = new Vector3(0f, 1f, 0f);
        var burst = emitter.AddComponent<ParticleBurst>();
        burst.Count = 8;
        burst.Lifetime = 0.5f;
        // Skipping this many entries later leaves only the pieces, provided new renderers join at
        // the end of the list.
        var before = MeshRenderer.ActiveRenderers.Count;

        burst.Play();
        EngineLoop.Step(0.05f, 2);

        var pieces = MeshRenderer.ActiveRenderers.Skip(before).ToList();
        Assert.Equal(8, pieces.Count);
        Assert.All(pieces, p => Assert.True(p.Transform.Position.Y > 1f));

        // Ten more frames bring the total to 0.6 s, past the 0.5 s lifetime.
        EngineLoop.Step(0.05f, 10);
        Assert.False(burst.IsPlaying);
        Assert.Equal(before, MeshRenderer.ActiveRenderers.Count);
    }

    [Fact]
    public void DestroyingTheEmitterTakesItsPiecesWithIt()
    {
        var burst = new GameObject("burst").AddComponent<ParticleBurst>();
        burst.Play();

        GameObject.Destroy(burst.GameObject);
        EngineLoop.Step(0.02f);

        Assert.Empty(MeshRenderer.ActiveRenderers);
        Assert.Null(GameObject.Find("burst piece 0"));
    }
}
