using RlMesh = Raylib_cs.Mesh;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>One drawable piece of a <see cref="GpuMesh"/>; <see cref="Map"/> gives each of its vertices' source vertex (none: the same index).</summary>
internal sealed record GpuMeshPart(RlMesh Mesh, int SubMesh, int[]? Map);
