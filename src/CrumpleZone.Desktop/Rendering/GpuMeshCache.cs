/*
 * Maps each engine mesh, by reference, to one GPU copy. Get creates the copy or syncs the existing
 * one, then stamps it with the current frame; EndFrame advances that frame and sweeps out idle
 * copies on every 60th call. Dispose frees whatever remains.
 */
using CrumpleZone.Engine.Rendering;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>Uploads each mesh once and keeps it in step; frees the copies of meshes nobody has drawn for a while.</summary>
internal sealed class GpuMeshCache : IDisposable
{
    private const long UnusedFramesBeforeFree = 180;

    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = new();
    private long _frame;

    public int Count => _meshes.Count;

    public GpuMesh Get(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh(mesh);
            _meshes.Add(mesh, gpu);
        }
        else
        {
            gpu.Sync(mesh);
        }

        gpu.LastUsedFrame = _frame;
        return gpu;
    }

    /// <summary>Called once per rendered frame.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0)
        {
            return;
        }

        foreach (var (mesh, gpu) in _meshes)
        {
            // Sweeps come 60 frames apart, so a copy goes 181 to 240 frames after its last use:
            // stamped at 59 it is freed at 240, stamped at 60 only at 300.
            if (_frame - gpu.LastUsedFrame > UnusedFramesBeforeFree)
            {
                _stale.Add(mesh);
            }
        }

        foreach (var mesh in _stale)
        {
            _meshes[mesh].Dispose();
            _meshes.Remove(mesh);
        }

        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values)
        {
            gpu.Dispose();
        }

        _meshes.Clear();
    }
}
