using HexKnockout.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;

namespace HexKnockout.Engine.Desktop.Rendering;

/// <summary>
/// GPU copies of the meshes in use, one per mesh however many renderers share it. A mesh not drawn for
/// a while (its scene is gone) has its buffers released.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private const int UnusedFramesBeforeRelease = 600;

    private readonly GraphicsDevice device;
    private readonly Dictionary<Mesh, (GpuMesh Gpu, long LastFrame)> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> stale = [];
    private long frame;

    public MeshCache(GraphicsDevice device)
    {
        this.device = device;
    }

    public GpuMesh Get(Mesh mesh)
    {
        if (entries.TryGetValue(mesh, out var entry))
        {
            if (entry.LastFrame != frame)
                entries[mesh] = (entry.Gpu, frame);
            return entry.Gpu;
        }

        var gpu = new GpuMesh(device, mesh);
        entries.Add(mesh, (gpu, frame));
        return gpu;
    }

    public void EndFrame()
    {
        frame++;
        if (frame % UnusedFramesBeforeRelease != 0)
            return;
        stale.Clear();
        foreach (var (mesh, entry) in entries)
        {
            if (frame - entry.LastFrame > UnusedFramesBeforeRelease)
                stale.Add(mesh);
        }

        foreach (var mesh in stale)
        {
            entries[mesh].Gpu.Dispose();
            entries.Remove(mesh);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
            entry.Gpu.Dispose();
        entries.Clear();
    }
}
