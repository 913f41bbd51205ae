using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Rendering;

/// <summary>
/// Holds the mesh an object is drawn with. <see cref="SharedMesh"/> is the model several objects
/// may share; <see cref="Mesh"/> gives this object a copy of its own the first time it is asked
/// for, so that one car's dents never show up on another car built from the same model.
/// </summary>
public sealed class MeshFilter : Component
{
    [Serialized]
    private Mesh? _mesh;

    // Not serialised on purpose: a copy of this object carries the mesh reference over but not the
    // ownership, so the copy makes its own mesh instead of writing into ours.
    private int _ownerId;

    /// <summary>The mesh as it is, possibly shared with other objects. Setting it gives up this object's own copy.</summary>
    public Mesh? SharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _ownerId = 0;
        }
    }

    /// <summary>This object's own mesh: a copy of the shared one, made on first request (an empty mesh when none is set).</summary>
    public Mesh Mesh
    {
        get
        {
            if (_mesh is null || _ownerId != InstanceId)
            {
                _mesh = _mesh is null ? new Mesh(Name) : Mesh.Copy(_mesh);
                _ownerId = InstanceId;
            }

            return _mesh;
        }

        set
        {
            _mesh = value;
            _ownerId = value is null ? 0 : InstanceId;
        }
    }

    /// <summary>True once this object has a mesh of its own.</summary>
    public bool HasOwnMesh => _mesh is not null && _ownerId == InstanceId;
}
