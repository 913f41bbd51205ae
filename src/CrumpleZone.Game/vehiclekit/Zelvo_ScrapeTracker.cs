namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// Follows a body that goes on sliding along what it hit: a collision gives the place on the
/// car and the thing touched, and while a short sweep from inside the car at that place still
/// finds that thing and the place slides past it fast enough, the car is scraping. The place is
/// kept in the car's own frame, so it travels with the car along a wall. One sweep a frame while
/// scraping, none otherwise; nothing is allocated.
/// </summary>
public sealed class Zelvo_ScrapeTracker
{
    /// <summary>Sliding slower than this, in metres per second, is no scrape.</summary>
    public float minimumSpeed = 1.5f;

    /// <summary>How far past the contact the sweep looks for what was hit, in metres.</summary>
    public float reach = 0.35f;

    private const float SweepRadius = 0.06f;
    private const float SweepStart = 0.25f;

    private Vector3 _localPoint;
    private Vector3 _localNormal;
    private Collider? _other;

    /// <summary>True while the car slides along what it hit.</summary>
    public bool Scraping { get; private set; }

    /// <summary>How fast the contact slides, metres per second; 0 when not scraping.</summary>
    public float SlideSpeed { get; private set; }

    /// <summary>Where the car touches, in the world, as of the last <see cref="Follow"/>.</summary>
    public Vector3 Point { get; private set; }

    /// <summary>The way the car is pushed off what it touches, in the world.</summary>
    public Vector3 Normal { get; private set; }

    /// <summary>The sliding velocity of the car's side of the contact, along the surface.</summary>
    public Vector3 SlideVelocity { get; private set; }

    /// <summary>Starts following the first contact of a collision of <paramref name="car"/>.</summary>
    public void Begin(Zelvo_CarController car, Collision collision)
    {
        if (collision.ContactCount == 0 || collision.Collider is null || collision.Collider.IsTrigger)
        {
            return;
        }

        var contact = collision.GetContact(0);
        if (contact.Normal.LengthSquared() < 1e-6f)
        {
            return;
        }

        _localPoint = car.Transform.InverseTransformPoint(contact.Point);
        _localNormal = car.Transform.InverseTransformDirection(Vector3.Normalize(contact.Normal));
        _other = collision.Collider;
        Scraping = true;
        Follow(car);
    }

    /// <summary>Checks the contact once more; call it once a frame.</summary>
    public void Follow(Zelvo_CarController? car)
    {
        if (!Scraping)
        {
            return;
        }

        var body = car?.Rigid;
        if (body is null || !EngineObject.IsLive(_other))
        {
            Stop();
            return;
        }

        Vector3 point = car!.Transform.TransformPoint(_localPoint);
        Vector3 normal = car.Transform.TransformDirection(_localNormal);
        Vector3 relative = body.GetPointVelocity(point) - (_other!.AttachedBody?.GetPointVelocity(point) ?? Vector3.Zero);
        Vector3 slide = relative - (normal * Vector3.Dot(relative, normal));
        float speed = slide.Length();
        if (speed < minimumSpeed
            || !PhysicsQueries.SphereCast(point + (normal * SweepStart), SweepRadius, -normal, out var hit, SweepStart + reach, LayerMask.All, body)
            || hit.Collider != _other)
        {
            Stop();
            return;
        }

        Point = hit.Point;
        Normal = normal;
        SlideVelocity = slide;
        SlideSpeed = speed;
    }

    /// <summary>Forgets the contact.</summary>
    public void Stop()
    {
        Scraping = false;
        SlideSpeed = 0f;
        SlideVelocity = Vector3.Zero;
        _other = null;
    }
}
