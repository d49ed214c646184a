using HexKnockout.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace HexKnockout.Engine.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    /// <summary>
    /// A mesh shared by at least this many plain, opaque renderers of one glossiness (a field of tiles) is
    /// drawn as one merged batch. Under a software GL driver every draw call has a fixed cost that
    /// hundreds of tiles turn into most of the frame; a few dozen characters' parts stay separate draws.
    /// </summary>
    public const int BatchThreshold = 32;

    private const int UnusedFramesBeforeRelease = 600;

    private readonly Dictionary<(Mesh Mesh, float Glossiness), int> batchCandidates = [];
    private readonly Dictionary<(Mesh Mesh, float Glossiness), MeshBatch> batches = [];
    private readonly List<(Mesh Mesh, float Glossiness)> staleBatches = [];
    private long batchFrame;

    /// <summary>Merges the many copies of a shared mesh into one draw; off draws every renderer on its own.</summary>
    public bool BatchSharedMeshes { get; set; } = true;

    private static bool CanBatch(MeshRenderer renderer) =>
        renderer.Mesh != null && renderer.Material.Pattern == MaterialPattern.Solid && renderer.Material.Color.A >= 0.999f;

    private void CountBatchCandidates(IReadOnlyList<MeshRenderer> renderers)
    {
        batchCandidates.Clear();
        if (!BatchSharedMeshes)
            return;
        foreach (var renderer in renderers)
        {
            if (!CanBatch(renderer))
                continue;
            var key = (renderer.Mesh!, renderer.Material.Glossiness);
            batchCandidates[key] = batchCandidates.GetValueOrDefault(key) + 1;
        }
    }

    /// <summary>The batch <paramref name="renderer"/> is drawn through this frame, or null to draw it on its own.</summary>
    private MeshBatch? BatchFor(MeshRenderer renderer)
    {
        if (!BatchSharedMeshes || !CanBatch(renderer))
            return null;
        var key = (renderer.Mesh!, renderer.Material.Glossiness);
        if (batchCandidates.GetValueOrDefault(key) < BatchThreshold)
            return null;
        if (!batches.TryGetValue(key, out var batch))
        {
            batch = new MeshBatch(device, key.Item1, key.Item2);
            batches.Add(key, batch);
        }

        batch.LastUsedFrame = batchFrame;
        return batch;
    }

    private int DrawBatches(BoundingFrustum frustum)
    {
        staleBatches.Clear();
        var drawn = 0;
        foreach (var (key, batch) in batches)
        {
            // Ending the frame empties the slots of renderers that went away, even in an unused batch.
            batch.Geometry.EndFrame();
            if (batch.Geometry.InUse)
            {
                effect.World = Matrix.Identity;
                effect.TextureEnabled = false;
                effect.VertexColorEnabled = true;
                effect.DiffuseColor = Vector3.One;
                effect.Alpha = 1f;
                ApplyGloss(batch.Glossiness);
                drawn += batch.Draw(effect, frustum);
                effect.VertexColorEnabled = false;
            }
            else if (batchFrame - batch.LastUsedFrame > UnusedFramesBeforeRelease)
            {
                staleBatches.Add(key);
            }
        }

        foreach (var key in staleBatches)
        {
            batches[key].Dispose();
            batches.Remove(key);
        }

        batchFrame++;
        return drawn;
    }

    private void DisposeBatches()
    {
        foreach (var batch in batches.Values)
            batch.Dispose();
        batches.Clear();
    }
}
