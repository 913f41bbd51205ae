namespace CrumpleZone.Game.Content.Vehicles;

/// <summary>
/// A fixed number of small particles drawn as one dynamic mesh in world space: each particle is
/// a tiny octahedron stretched along its velocity, so a spark reads as a streak from any side
/// without knowing where the camera is. Every array is made once; stepping and writing the mesh
/// allocate nothing. A dead particle folds to a point, which draws nothing.
/// </summary>
public sealed class ParticlePool
{
    private const int VerticesPerParticle = 6;

    private readonly Vector3[] _position;
    private readonly Vector3[] _velocity;
    private readonly float[] _age;
    private readonly float[] _life;
    private readonly float[] _size;
    private readonly Vector3[] _vertices;
    private int _next;

    public ParticlePool(int capacity, string name)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
        _position = new Vector3[capacity];
        _velocity = new Vector3[capacity];
        _age = new float[capacity];
        _life = new float[capacity];
        _size = new float[capacity];
        _vertices = new Vector3[capacity * VerticesPerParticle];

        var triangles = new int[capacity * 24];
        ReadOnlySpan<int> faces = [0, 2, 4, 2, 1, 4, 1, 3, 4, 3, 0, 4, 2, 0, 5, 1, 2, 5, 3, 1, 5, 0, 3, 5];
        for (int p = 0; p < capacity; p++)
        {
            for (int k = 0; k < faces.Length; k++)
            {
                triangles[(p * 24) + k] = (p * VerticesPerParticle) + faces[k];
            }
        }

        Mesh = new Mesh(name) { Vertices = _vertices };
        Mesh.Triangles = triangles;
        var normals = new Vector3[_vertices.Length];
        Array.Fill(normals, Vector3.UnitY);
        Mesh.Normals = normals;
        Mesh.MarkDynamic();
    }

    public int Capacity { get; }

    public Mesh Mesh { get; }

    /// <summary>Downward pull in m/s²; negative makes particles rise (smoke).</summary>
    public float Gravity { get; set; } = 9.81f;

    /// <summary>Share of the velocity kept per second (1 keeps it all).</summary>
    public float Drag { get; set; } = 0.6f;

    /// <summary>How much a particle grows over its life, as a factor of its starting size.</summary>
    public float Growth { get; set; } = 1f;

    /// <summary>Length of a streak per metre per second of speed.</summary>
    public float Stretch { get; set; } = 0.02f;

    public int AliveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Capacity; i++)
            {
                if (_age[i] < _life[i])
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Starts a particle, taking over the oldest slot when every one is in use.</summary>
    public void Emit(Vector3 position, Vector3 velocity, float life, float size)
    {
        int i = _next;
        _next = (_next + 1) % Capacity;
        _position[i] = position;
        _velocity[i] = velocity;
        _age[i] = 0f;
        _life[i] = MathF.Max(1e-3f, life);
        _size[i] = size;
    }

    /// <summary>Ends every particle at once.</summary>
    public void Clear()
    {
        Array.Clear(_life);
        Array.Clear(_age);
    }

    /// <summary>Moves every live particle on by <paramref name="dt"/> and writes the mesh.</summary>
    public void Step(float dt)
    {
        float keep = MathF.Pow(Math.Clamp(Drag, 0f, 1f), dt);
        Vector3 pull = new(0f, -Gravity * dt, 0f);
        for (int i = 0; i < Capacity; i++)
        {
            int v = i * VerticesPerParticle;
            if (_age[i] >= _life[i])
            {
                Collapse(v, _position[i]);
                continue;
            }

            _age[i] += dt;
            _velocity[i] = (_velocity[i] + pull) * keep;
            _position[i] += _velocity[i] * dt;
            if (_age[i] >= _life[i])
            {
                Collapse(v, _position[i]);
                continue;
            }

            float t = _age[i] / _life[i];
            float size = _size[i] * (1f + ((Growth - 1f) * t)) * (1f - (t * t * 0.5f));
            Vector3 along = _velocity[i] * Stretch;
            float speed = along.Length();
            Vector3 axis = speed > size ? along : new Vector3(0f, size, 0f);
            Vector3 side = MathF.Abs(axis.Y) > MathF.Abs(axis.X) + MathF.Abs(axis.Z) ? new Vector3(size, 0f, 0f) : Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) * size;
            Vector3 up = Vector3.Normalize(Vector3.Cross(side, axis)) * size;
            Vector3 p = _position[i];
            _vertices[v] = p + side;
            _vertices[v + 1] = p - side;
            _vertices[v + 2] = p + up;
            _vertices[v + 3] = p - up;
            _vertices[v + 4] = p + axis;
            _vertices[v + 5] = p - axis;
        }

        Mesh.SetVertices(_vertices);
    }

    private void Collapse(int v, Vector3 at)
    {
        for (int k = 0; k < VerticesPerParticle; k++)
        {
            _vertices[v + k] = at;
        }
    }
}
