using System.Collections;
using System.Numerics;
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Physics;

/// <summary>One contact point of a collision.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider? ThisCollider, Collider? OtherCollider, float Separation);

/// <summary>What a body is told when one of its colliders begins touching another.</summary>
/// <remarks>
/// A report the physics world raises is lent to the callbacks of one step: the world keeps its
/// reports and their contact lists and fills them again in a later step, so that crashing
/// allocates nothing. Within a step every report is its own object and nothing changes it, so a
/// callback sees the same values from start to end. A callback that keeps anything past its
/// return copies it: the values (<see cref="Impulse"/>, a <see cref="ContactPoint"/> from
/// <see cref="GetContact"/>) as they are, the whole report with <see cref="Copy"/>. A report made
/// with <c>new</c> belongs to whoever made it and is never reused.
/// </remarks>
public sealed class Collision
{
    private Collider? _collider;
    private SceneObject? _sceneObject;
    private int _layer;
    private Vector3 _impulse;
    private Vector3 _relativeVelocity;
    private IReadOnlyList<ContactPoint> _contacts = Array.Empty<ContactPoint>();

    // Only the physics world's own reports have one; their contact list is this buffer.
    private readonly ContactBuffer? _buffer;

    /// <summary>An empty report, filled by its initialiser.</summary>
    public Collision()
    {
    }

    private Collision(ContactBuffer buffer)
    {
        _buffer = buffer;
        _contacts = buffer;
    }

    /// <summary>The collider that was hit.</summary>
    public Collider? Collider { get => _collider; init => _collider = value; }

    /// <summary>The object of the collider that was hit.</summary>
    public SceneObject? SceneObject { get => _sceneObject; init => _sceneObject = value; }

    /// <summary>The layer of that object.</summary>
    public int Layer { get => _layer; init => _layer = value; }

    /// <summary>Total impulse of the contact, in newton seconds.</summary>
    public Vector3 Impulse { get => _impulse; init => _impulse = value; }

    /// <summary>Relative velocity of the two bodies at the contact.</summary>
    public Vector3 RelativeVelocity { get => _relativeVelocity; init => _relativeVelocity = value; }

    /// <summary>
    /// At most nine contact points in world space, with normals pointing the way this object is
    /// pushed: the middle of the contact patch first, then the points of the impact's most loaded
    /// substep, the most loaded first. Lent with the report (see the remarks on the class): read it
    /// during the callback, or copy it.
    /// </summary>
    public IReadOnlyList<ContactPoint> Contacts { get => _contacts; init => _contacts = value ?? Array.Empty<ContactPoint>(); }

    /// <summary>How many contact points there are; code that needs a point must check this first.</summary>
    public int ContactCount => _contacts.Count;

    /// <summary>
    /// The contact point at that index (0 to <see cref="ContactCount"/> - 1); throws outside that range.
    /// </summary>
    public ContactPoint GetContact(int index) => _contacts[index];

    /// <summary>A report of its own with the same values and its own contact list, for keeping.</summary>
    public Collision Copy()
    {
        var contacts = new ContactPoint[ContactCount];
        for (int i = 0; i < contacts.Length; i++)
        {
            contacts[i] = GetContact(i);
        }

        return new Collision
        {
            Collider = Collider,
            SceneObject = SceneObject,
            Layer = Layer,
            Impulse = Impulse,
            RelativeVelocity = RelativeVelocity,
            Contacts = contacts,
        };
    }

    /// <summary>A report for the physics world to fill again and again, with room for <paramref name="maxContacts"/> points.</summary>
    internal static Collision Reusable(int maxContacts) => new(new ContactBuffer(maxContacts));

    /// <summary>Fills a reusable report; its contacts are cleared, to be added with <see cref="AddContact"/>.</summary>
    internal void Fill(Collider other, Vector3 impulse, Vector3 relativeVelocity)
    {
        _collider = other;
        _sceneObject = other.SceneObject;
        _layer = other.SceneObject.Layer;
        _impulse = impulse;
        _relativeVelocity = relativeVelocity;
        _buffer!.Count = 0;
    }

    internal void AddContact(in ContactPoint point) => _buffer!.Add(point);

    /// <summary>Lets go of the objects the report named, so a reused report keeps nothing alive.</summary>
    internal void Clear()
    {
        _collider = null;
        _sceneObject = null;
        _buffer!.Clear();
    }

    /// <summary>A fixed list of contact points, filled again for each report.</summary>
    private sealed class ContactBuffer(int capacity) : IReadOnlyList<ContactPoint>
    {
        private readonly ContactPoint[] _points = new ContactPoint[capacity];

        public int Count { get; set; }

        public ContactPoint this[int index] => (uint)index < (uint)Count ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));

        public void Add(in ContactPoint point)
        {
            if (Count < _points.Length)
            {
                _points[Count++] = point;
            }
        }

        public void Clear()
        {
            Array.Clear(_points);
            Count = 0;
        }

        public IEnumerator<ContactPoint> GetEnumerator()
        {
            for (int i = 0; i < Count; i++)
            {
                yield return _points[i];
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
