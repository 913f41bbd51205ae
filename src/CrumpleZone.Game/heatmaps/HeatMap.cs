using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using CrumpleZone.Game.Damage;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.HeatMaps;

/// <summary>
/// The damage heat map: while <see cref="Enabled"/>, every car body is drawn coloured by how far
/// each of its vertices has moved from its undamaged place, on the viridis scale from untouched
/// (dark violet) to the car's <c>maximumDamage</c> (yellow). The renderer asks
/// <see cref="MeshFor"/> for the coloured copy of a body mesh; the copy is refreshed only when the
/// body mesh has changed, so a parked heat map costs no work per frame.
/// </summary>
public static class HeatMap
{
    /// <summary>The scale's end for a car whose damage has no cap: half a metre, the kit's default cap.</summary>
    public const float UncappedScale = 0.5f;

    private static readonly ConditionalWeakTable<MeshFilter, Body> Bodies = new();

    /// <summary>Whether bodies are drawn as the heat map; the F4 key and the options screen flip it.</summary>
    public static bool Enabled { get; set; }

    /// <summary>The scale's end, in metres, of the car last coloured, for the legend.</summary>
    public static float LegendMaximum { get; internal set; } = UncappedScale;

    /// <summary>The colour at the start of the scale: an untouched vertex.</summary>
    public static ColorRgba Untouched => Scale(0f);

    /// <summary>The colour at the end of the scale: a vertex moved by the full <c>maximumDamage</c>.</summary>
    public static ColorRgba FullyDamaged => Scale(1f);

    /// <summary>Flips <see cref="Enabled"/>.</summary>
    public static void Toggle() => Enabled = !Enabled;

    /// <summary>
    /// The viridis colour at <paramref name="t"/> in [0, 1] (clamped; NaN counts as 0), from a
    /// polynomial fit of the scale: lightness rises steadily along it, so a deeper dent always
    /// reads brighter, in colour or in grey.
    /// </summary>
    public static ColorRgba Scale(float t)
    {
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
        Vector3 c = new Vector3(-5.435455855934631f, 4.645852612178535f, 26.3124352495832f);
        c = (c * t) + new Vector3(4.776384997670288f, -13.74514537774601f, -65.35303263337234f);
        c = (c * t) + new Vector3(6.228269936347081f, 14.17993336680509f, 56.69055260068105f);
        c = (c * t) + new Vector3(-4.634230498983486f, -5.799100973351585f, -19.33244095627987f);
        c = (c * t) + new Vector3(-0.3308618287255563f, 0.214847559468213f, 0.09509516302823659f);
        c = (c * t) + new Vector3(0.1050930431085774f, 1.404613529898575f, 1.384590162594685f);
        c = (c * t) + new Vector3(0.2777273272234177f, 0.005407344544966578f, 0.3340998053353061f);
        c = Vector3.Clamp(c, Vector3.Zero, Vector3.One);
        return new ColorRgba(c.X, c.Y, c.Z, 1f);
    }

    /// <summary>The scale's end for a car: its <c>maximumDamage</c>, or <see cref="UncappedScale"/> when that is not positive.</summary>
    public static float ScaleEnd(float maximumDamage) => maximumDamage > 0f && float.IsFinite(maximumDamage) ? maximumDamage : UncappedScale;

    /// <summary>
    /// Colours each vertex by how far it has moved (<paramref name="moved"/>, metres, as
    /// <see cref="VertexDisplacement.Measure"/> gives it) over <paramref name="scaleEnd"/>.
    /// </summary>
    public static void Fill(ReadOnlySpan<float> moved, float scaleEnd, Span<ColorRgba> colors)
    {
        float inverse = 1f / scaleEnd;
        for (int i = 0; i < colors.Length; i++)
        {
            colors[i] = Scale(i < moved.Length ? moved[i] * inverse : 0f);
        }
    }

    /// <summary>
    /// The coloured copy of the filter's mesh when the filter is a body mesh of a car's damage
    /// component, or null for anything else (wheels, props, the ground). Main thread only.
    /// </summary>
    public static Mesh? MeshFor(MeshFilter filter)
    {
        if (!Bodies.TryGetValue(filter, out var body))
        {
            body = new Body();
            Bodies.Add(filter, body);
        }

        return body.Refresh(filter);
    }

    /// <summary>One filter's link to its damage record and the coloured copy of its mesh.</summary>
    private sealed class Body
    {
        private Zelvo_Damage? _damage;
        private MeshFilter?[]? _checkedFilters;
        private int _index = -1;
        private Mesh? _source;
        private int _sourceVersion = -1;
        private int _sourceTopology = -1;
        private Vector3[]? _undamaged;
        private float _scaleEnd;
        private Mesh? _copy;
        private ColorRgba[] _colors = [];
        private float[] _moved = [];

        public Mesh? Refresh(MeshFilter filter)
        {
            if (!Resolve(filter))
            {
                return null;
            }

            var source = filter.SharedMesh;
            var undamaged = _damage.originalMeshData is { } records && _index < records.Length ? records[_index]?.meshVerts : null;
            if (source is null || undamaged is null)
            {
                return null;
            }

            float scaleEnd = ScaleEnd(_damage.maximumDamage);
            LegendMaximum = scaleEnd;
            if (_copy is not null && ReferenceEquals(source, _source) && source.Version == _sourceVersion
                && ReferenceEquals(undamaged, _undamaged) && scaleEnd == _scaleEnd)
            {
                return _copy;
            }

            if (_copy is null || !ReferenceEquals(source, _source) || source.TopologyVersion != _sourceTopology)
            {
                _copy = Mesh.Copy(source);
                _copy.Name = source.Name + " (heat map)";
                _colors = new ColorRgba[source.VertexCount];
                _moved = new float[source.VertexCount];
            }
            else
            {
                _copy.SetVertices(source.VerticesSpan);
                _copy.SetNormals(source.NormalsSpan);
            }

            _source = source;
            _sourceVersion = source.Version;
            _sourceTopology = source.TopologyVersion;
            _undamaged = undamaged;
            _scaleEnd = scaleEnd;

            // Vertices past the end of the record (a mesh swapped under it) count as untouched.
            VertexDisplacement.Measure(undamaged, source.VerticesSpan, _moved);
            Fill(_moved, scaleEnd, _colors);
            _copy.SetColors(_colors);
            return _copy;
        }

        // Finds the damage component whose body list holds this filter, again whenever that list is replaced.
        [MemberNotNullWhen(true, nameof(_damage))]
        private bool Resolve(MeshFilter filter)
        {
            if (EngineObject.IsLive(_damage) && ReferenceEquals(_damage.meshFilters, _checkedFilters))
            {
                return _index >= 0;
            }

            _damage = filter.GetComponentInParent<Zelvo_CarController>(true)?.Damage;
            _checkedFilters = _damage?.meshFilters;
            _index = _checkedFilters is null ? -1 : Array.IndexOf(_checkedFilters, filter);
            _copy = null;
            return _index >= 0;
        }
    }
}
