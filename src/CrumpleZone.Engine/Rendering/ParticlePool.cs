using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;

namespace CrumpleZone.Engine.Rendering;

/// <summary>
/// A fixed number of small particles drawn as one dynamic mesh in world space. Each particle is
/// four vertices at its centre; the renderer spreads them into a sprite facing the camera or a
/// streak along the velocity, which the normals carry. The UVs hold each corner times the
/// particle's size, the colours its tint and opacity, which fades in, holds and fades out over
/// its life. With <see cref="SortFromCamera"/> the particles are written farthest from the main
/// camera first, so soft sprites blend in the right order. Every array is made once; stepping
/// and writing the mesh allocate nothing. A dead particle folds to a point, which draws nothing.
/// </summary>
public sealed class ParticlePool
{
    private const int VerticesPerParticle = 4;

    private static readonly Vector2[] Corners = [new(-1f, -1f), new(-1f, 1f), new(1f, 1f), new(1f, -1f)];

    private readonly Vector3[] _position;
    private readonly Vector3[] _velocity;
    private readonly ColorRgba[] _tint;
    private readonly float[] _age;
    private readonly float[] _life;
    private readonly float[] _size;
    private readonly int[] _order;
    private readonly float[] _distance;
    private readonly Vector3[] _vertices;
    private readonly Vector3[] _normals;
    private readonly Vector2[] _uv;
    private readonly ColorRgba[] _colors;
    private int _next;

    /// <summary>A pool of <paramref name="capacity"/> particles (at least 1) drawn through one mesh named <paramref name="name"/>.</summary>
    public ParticlePool(int capacity, string name)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
        _position = new Vector3[capacity];
        _velocity = new Vector3[capacity];
        _tint = new ColorRgba[capacity];
        _age = new float[capacity];
        _life = new float[capacity];
        _size = new float[capacity];
        _order = new int[capacity];
        _distance = new float[capacity];
        _vertices = new Vector3[capacity * VerticesPerParticle];
        _normals = new Vector3[_vertices.Length];
        _uv = new Vector2[_vertices.Length];
        _colors = new ColorRgba[_vertices.Length];
        for (int i = 0; i < capacity; i++)
        {
            _order[i] = i;
        }

        // Wound clockwise seen from the camera, this world's front.
        var triangles = new int[capacity * 6];
        for (int p = 0; p < capacity; p++)
        {
            int v = p * VerticesPerParticle;
            int t = p * 6;
            triangles[t] = v;
            triangles[t + 1] = v + 1;
            triangles[t + 2] = v + 2;
            triangles[t + 3] = v;
            triangles[t + 4] = v + 2;
            triangles[t + 5] = v + 3;
        }

        Mesh = new Mesh(name) { Vertices = _vertices, Normals = _normals, Uv = _uv, Colors = _colors };
        Mesh.Triangles = triangles;
        Mesh.MarkDynamic();
    }

    /// <summary>How many particles can be alive at once.</summary>
    public int Capacity { get; }

    /// <summary>The mesh the particles are written into: put it on a mesh filter to draw them.</summary>
    public Mesh Mesh { get; }

    /// <summary>Downward pull in m/s²; negative makes particles rise (smoke).</summary>
    public float Gravity { get; set; } = 9.81f;

    /// <summary>Share of the velocity kept per second (1 keeps it all).</summary>
    public float Drag { get; set; } = 0.6f;

    /// <summary>How much a particle grows over its life, as a factor of its starting size.</summary>
    public float Growth { get; set; } = 1f;

    /// <summary>Length of a streak per metre per second of speed.</summary>
    public float Stretch { get; set; } = 0.02f;

    /// <summary>Share of its life a particle takes to fade in.</summary>
    public float FadeIn { get; set; } = 0.05f;

    /// <summary>Share of its life at the end over which a particle fades out.</summary>
    public float FadeOut { get; set; } = 0.4f;

    /// <summary>Writes the particles farthest from the main camera first (for soft, blended sprites).</summary>
    public bool SortFromCamera { get; set; }

    /// <summary>How many particles are alive now.</summary>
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

    /// <summary>Starts a white particle, taking over the oldest slot when every one is in use.</summary>
    public void Emit(Vector3 position, Vector3 velocity, float life, float size) => Emit(position, velocity, life, size, ColorRgba.White);

    /// <summary>Starts a particle of a tint (its alpha the opacity at full), taking over the oldest slot when every one is in use.</summary>
    public void Emit(Vector3 position, Vector3 velocity, float life, float size, ColorRgba tint)
    {
        int i = _next;
        _next = (_next + 1) % Capacity;
        _position[i] = position;
        _velocity[i] = velocity;
        _tint[i] = tint;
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
            if (_age[i] >= _life[i])
            {
                continue;
            }

            _age[i] += dt;
            _velocity[i] = (_velocity[i] + pull) * keep;
            _position[i] += _velocity[i] * dt;
        }

        if (SortFromCamera && Camera.Main is { } camera)
        {
            Vector3 eye = camera.Transform.Position;
            for (int i = 0; i < Capacity; i++)
            {
                _distance[i] = _age[i] < _life[i] ? Vector3.DistanceSquared(_position[i], eye) : -1f;
            }

            // Nearly sorted from the last frame, so an insertion sort does little work.
            for (int k = 1; k < Capacity; k++)
            {
                int p = _order[k];
                float d = _distance[p];
                int j = k - 1;
                while (j >= 0 && _distance[_order[j]] < d)
                {
                    _order[j + 1] = _order[j];
                    j--;
                }

                _order[j + 1] = p;
            }
        }

        for (int slot = 0; slot < Capacity; slot++)
        {
            int i = _order[slot];
            int v = slot * VerticesPerParticle;
            if (_age[i] >= _life[i])
            {
                Collapse(v, _position[i]);
                continue;
            }

            float t = _age[i] / _life[i];
            float size = _size[i] * (1f + ((Growth - 1f) * t));
            float fade = Math.Clamp(t / MathF.Max(1e-3f, FadeIn), 0f, 1f) * Math.Clamp((1f - t) / MathF.Max(1e-3f, FadeOut), 0f, 1f);
            var tint = _tint[i];
            var color = new ColorRgba(tint.R, tint.G, tint.B, tint.A * fade);
            Vector3 axis = _velocity[i] * Stretch;
            for (int k = 0; k < VerticesPerParticle; k++)
            {
                _vertices[v + k] = _position[i];
                _normals[v + k] = axis;
                _uv[v + k] = Corners[k] * size;
                _colors[v + k] = color;
            }
        }

        Mesh.SetVertices(_vertices);
        Mesh.SetNormals(_normals);
        Mesh.SetColors(_colors);
        Mesh.SetUv(_uv);
    }

    private void Collapse(int v, Vector3 at)
    {
        for (int k = 0; k < VerticesPerParticle; k++)
        {
            _vertices[v + k] = at;
            _uv[v + k] = Vector2.Zero;
            _colors[v + k] = default;
        }
    }
}
