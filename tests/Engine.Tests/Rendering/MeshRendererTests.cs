/*
 * Checks that renderers keep their materials apart, that the list of active renderers follows
 * object and component state, and that a character model wears the requested skin. That list is
 * static, so the loop is reset before each test to keep renderers of earlier tests out of it.
 */
using HexKnockout.Engine.Rendering;

namespace HexKnockout.Engine.Tests.Rendering;

public sealed class MeshRendererTests
{
    public MeshRendererTests() => EngineLoop.Reset();

    [Fact]
    public void RecolouringOneTileLeavesTheOthersAndTheSharedMaterialUnchanged()
    {
        var shared = new Material(Color.Green, MaterialPattern.Checker, Color.White);
        var first = NewRenderer("first");
        var second = NewRenderer("second");
        first.Material = shared;
        second.Material = shared;

        // The write goes through one renderer's material and must reach neither the shared one nor
        // the other renderer, or painting one tile would paint them all.
        first.Material.Color = Color.Red;

        Assert.Equal(Color.Red, first.Material.Color);
        Assert.Equal(Color.Green, second.Material.Color);
        Assert.Equal(Color.Green, shared.Color);
        Assert.Equal(MaterialPattern.Checker, first.Material.Pattern);
    }

    [Fact]
    public void OnlyEnabledRenderersOnActiveObjectsAreDrawn()
    {
        var hidden = NewRenderer("hidden");
        var disabled = NewRenderer("disabled");
        var destroyed = NewRenderer("destroyed");
        var shown = NewRenderer("shown");

        hidden.GameObject.SetActive(false);
        disabled.Enabled = false;
        GameObject.Destroy(destroyed.GameObject);
        // The step gives the destroyed object a frame to leave the list before it is compared.
        EngineLoop.Step(0.02f);

        // An exact match, so any of the other three still listed would fail.
        Assert.Equal([shown], MeshRenderer.ActiveRenderers);

        hidden.GameObject.SetActive(true);
        Assert.Contains(hidden, MeshRenderer.ActiveRenderers);
    }

    [Fact]
    public void CharacterModelWearsTheAskedSkinOnItsBody()
    {
        var player = new GameObject("Player");
        var model = CharacterModel.Create(player.Transform, 42);

        Assert.Same(player.Transform, model.Transform.Parent);
        // Searching down from the player must find the very renderer the model exposes as its
        // body.
        Assert.Same(model.Body, player.GetComponentInChildren<SkinnedMeshRenderer>());
        Assert.Equal(CharacterSkins.Create(42).Color, model.Body.Material.Color);

        // Changing the skin later must recolour that same body.
        model.SetSkin(3);
        Assert.Equal(CharacterSkins.Create(3).Color, model.Body.Material.Color);
    }

    private static MeshRenderer NewRenderer(string name)
    {
        var renderer = new GameObject(name).AddComponent<MeshRenderer>();
        renderer.Mesh = MeshFactory.Box(System.Numerics.Vector3.One);
        return renderer;
    }
}
