using HexKnockout.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Camera = HexKnockout.Engine.Rendering.Camera;
using EngineColor = HexKnockout.Engine.Rendering.Color;

namespace HexKnockout.Engine.Desktop.Rendering;

/// <summary>
/// Draws every running <see cref="MeshRenderer"/> through the active <see cref="Camera"/>: a sky that
/// fades from the camera's clear colour to a pale horizon, per-pixel lighting from the scene's
/// directional lights and ambient colour, optional fog, opaque surfaces first and see-through ones
/// (blob shadows) after them, far to near.
/// </summary>
public sealed partial class SceneRenderer : IDesktopLayer, IDisposable
{
    private static readonly BlendState Translucent = new()
    {
        Name = "Translucent",
        ColorSourceBlend = Blend.SourceAlpha,
        ColorDestinationBlend = Blend.InverseSourceAlpha,

        // The frame stays opaque where see-through surfaces are drawn, so a saved screenshot has no holes.
        AlphaSourceBlend = Blend.Zero,
        AlphaDestinationBlend = Blend.One,
    };

    private readonly List<(MeshRenderer Renderer, GpuMesh Mesh, Matrix World, float Distance)> translucent = [];
    private readonly BoundingFrustum frustum = new(Matrix.Identity);
    private GraphicsDevice device = null!;
    private BasicEffect effect = null!;
    private SkyPainter sky = null!;
    private PatternTextureCache patterns = null!;
    private MeshCache meshes = null!;

    /// <summary>
    /// Lights every pixel instead of every vertex: rounder highlights, but under a software GL driver it
    /// costs about a third of the frame rate, so it is off unless the quality setting asks for it.
    /// </summary>
    public bool PerPixelLighting { get; set; }

    /// <summary>Renderers drawn in the last frame, after culling; for the benchmark overlay and tests.</summary>
    public int DrawnLastFrame { get; private set; }

    public void Initialize(Game game, GraphicsDevice graphicsDevice)
    {
        ArgumentNullException.ThrowIfNull(graphicsDevice);
        device = graphicsDevice;
        effect = new BasicEffect(device) { LightingEnabled = true };
        sky = new SkyPainter(device);
        patterns = new PatternTextureCache(device);
        meshes = new MeshCache(device);
    }

    public void BeforeEngineFrame(GameTime time)
    {
    }

    public void AfterEngineFrame(GameTime time)
    {
    }

    public void Draw(GameTime time)
    {
        var camera = Camera.Active;
        if (camera == null)
        {
            device.Clear(new Microsoft.Xna.Framework.Color(24, 26, 34));
            DrawnLastFrame = 0;
            return;
        }

        var horizon = EngineColor.Lerp(camera.ClearColor, EngineColor.White, 0.6f);
        device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer, horizon.WithAlpha(1f).ToXna(), 1f, 0);
        var view = camera.ViewMatrix.ToXna();
        var projection = camera.ProjectionMatrix(Math.Max(device.Viewport.AspectRatio, 0.01f)).ToXna();
        var forward = camera.Transform.Forward;
        effect.PreferPerPixelLighting = PerPixelLighting || QualitySettings.PerPixelLighting;
        effect.View = view;
        effect.Projection = projection;
        ApplyLights(horizon);

        device.BlendState = BlendState.Opaque;
        device.DepthStencilState = DepthStencilState.Default;
        device.RasterizerState = RasterizerState.CullCounterClockwise;
        device.SamplerStates[0] = SamplerState.LinearWrap;

        frustum.Matrix = view * projection;
        var eye = camera.Transform.Position.ToXna();
        var drawn = 0;
        translucent.Clear();
        var renderers = MeshRenderer.ActiveRenderers;
        CountBatchCandidates(renderers);
        foreach (var renderer in renderers)
        {
            if (renderer.Mesh is not { } mesh)
                continue;
            if (BatchFor(renderer) is { } batch)
            {
                batch.Geometry.Place(renderer, renderer.Transform.LocalToWorldMatrix, renderer.Material.Color);
                continue;
            }

            var gpu = meshes.Get(mesh);
            var world = renderer.Transform.LocalToWorldMatrix.ToXna();
            var bounds = gpu.Bounds.Transform(world);
            if (frustum.Contains(bounds) == ContainmentType.Disjoint)
                continue;
            drawn++;
            if (renderer.Material.Color.A < 0.999f)
                translucent.Add((renderer, gpu, world, Vector3.DistanceSquared(bounds.Center, eye)));
            else
                DrawMesh(gpu, world, renderer.Material);
        }

        drawn += DrawBatches(frustum);

        // The sky goes behind what is already in the depth buffer, so only the pixels it shows are shaded.
        sky.Draw(camera.ClearColor, horizon, MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)), camera.FieldOfView * MathF.PI / 180f);

        if (translucent.Count > 0)
        {
            translucent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            device.BlendState = Translucent;
            device.DepthStencilState = DepthStencilState.DepthRead;
            foreach (var item in translucent)
                DrawMesh(item.Mesh, item.World, item.Renderer.Material);
            device.BlendState = BlendState.Opaque;
            device.DepthStencilState = DepthStencilState.Default;
        }

        DrawnLastFrame = drawn;
        meshes.EndFrame();
    }

    public void Dispose()
    {
        effect?.Dispose();
        sky?.Dispose();
        patterns?.Dispose();
        meshes?.Dispose();
        DisposeBatches();
    }

    private void ApplyGloss(float glossiness)
    {
        var gloss = Math.Clamp(glossiness, 0f, 1f);
        effect.SpecularColor = new Vector3(0.5f * gloss);
        effect.SpecularPower = 6f + (58f * gloss);
    }

    private void DrawMesh(GpuMesh mesh, Matrix world, Material material)
    {
        effect.World = world;
        if (material.Pattern == MaterialPattern.Solid)
        {
            effect.TextureEnabled = false;
            effect.DiffuseColor = material.Color.ToXnaVector3();
        }
        else
        {
            effect.TextureEnabled = true;
            effect.Texture = patterns.Get(material.Pattern, material.Color, material.SecondaryColor);
            effect.DiffuseColor = Vector3.One;
        }

        effect.Alpha = material.Color.A;
        ApplyGloss(material.Glossiness);

        device.SetVertexBuffer(mesh.Vertices);
        device.Indices = mesh.Indices;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, mesh.TriangleCount);
        }
    }
}
