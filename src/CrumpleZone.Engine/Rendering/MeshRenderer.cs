using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;

namespace CrumpleZone.Engine.Rendering;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/>, sub-mesh i with material i.
/// <see cref="SharedMaterials"/> may be shared by many objects; <see cref="Material"/> and
/// <see cref="Materials"/> hand this renderer copies of its own, so recolouring one car's
/// lamp does not light up every car.
/// </summary>
public sealed class MeshRenderer : Component
{
    [Serialized]
    private Material?[] _materials = [];

    // Not serialised: a copy of this object must make its own material copies again.
    private int _ownerId;

    /// <summary>Kept with the authored object; the renderer draws no shadows.</summary>
    [field: Serialized]
    public bool CastShadows { get; set; } = true;

    /// <summary>Kept with the authored object; the renderer draws no shadows.</summary>
    [field: Serialized]
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The materials as they are, possibly shared. Setting replaces them all.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _materials = (Material?[])value.Clone();
            _ownerId = 0;
        }
    }

    /// <summary>
    /// Puts a material in one slot of the list without making a new list: for a renderer whose list
    /// is its own (given through <see cref="SharedMaterials"/>), as a ready copy taking on the
    /// materials of the model it stands in for does mid-crash. Out of range, nothing changes.
    /// </summary>
    public void SetMaterialInPlace(int index, Material? material)
    {
        if ((uint)index < (uint)_materials.Length)
        {
            _materials[index] = material;
            _ownerId = 0;
        }
    }

    /// <summary>The first material as it is, possibly shared.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0)
            {
                _materials = new Material?[1];
            }
            else
            {
                _materials = (Material?[])_materials.Clone();
            }

            _materials[0] = value;
            _ownerId = 0;
        }
    }

    /// <summary>This renderer's own copy of the first material (made on first request).</summary>
    public Material? Material
    {
        get
        {
            MakeOwnMaterials();
            return _materials.Length > 0 ? _materials[0] : null;
        }

        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of every material (made on first request).</summary>
    public Material?[] Materials
    {
        get
        {
            MakeOwnMaterials();
            return (Material?[])_materials.Clone();
        }

        set => SharedMaterials = value;
    }

    /// <summary>How many materials are set (sub-meshes past the last one reuse it).</summary>
    public int MaterialCount => _materials.Length;

    /// <summary>The material drawn on sub-mesh <paramref name="index"/>, without making a copy (the last one serves extra sub-meshes).</summary>
    public Material? MaterialForSubMesh(int index) =>
        _materials.Length == 0 ? null : _materials[Math.Min(index, _materials.Length - 1)];

    /// <summary>World-space box around the drawn mesh (a point at the object's position when there is none).</summary>
    public Bounds Bounds
    {
        get
        {
            var mesh = GetComponent<MeshFilter>()?.SharedMesh;
            if (mesh is null)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            return TransformBounds(mesh.Bounds, Transform.LocalToWorldMatrix);
        }
    }

    /// <summary>The world box around a local box carried by <paramref name="localToWorld"/>.</summary>
    public static Bounds TransformBounds(Bounds local, Matrix4x4 localToWorld)
    {
        Vector3 center = Vector3.Transform(local.Center, localToWorld);
        Vector3 e = local.Extents;
        var extents = new Vector3(
            (MathF.Abs(localToWorld.M11) * e.X) + (MathF.Abs(localToWorld.M21) * e.Y) + (MathF.Abs(localToWorld.M31) * e.Z),
            (MathF.Abs(localToWorld.M12) * e.X) + (MathF.Abs(localToWorld.M22) * e.Y) + (MathF.Abs(localToWorld.M32) * e.Z),
            (MathF.Abs(localToWorld.M13) * e.X) + (MathF.Abs(localToWorld.M23) * e.Y) + (MathF.Abs(localToWorld.M33) * e.Z));
        return new Bounds { Center = center, Extents = extents };
    }

    private void MakeOwnMaterials()
    {
        if (_ownerId == InstanceId)
        {
            return;
        }

        var own = new Material?[_materials.Length];
        for (int i = 0; i < own.Length; i++)
        {
            own[i] = _materials[i]?.Copy();
        }

        _materials = own;
        _ownerId = InstanceId;
    }
}
