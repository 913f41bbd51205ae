namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// Sits on the model of a kit wheel, put there by the wheel. On the car it does nothing. A wheel
/// torn off by damage leaves a copy of its model with a physics body of its own, and on that copy
/// this sets it going as the wheel went (the car's speed at that place and the wheel's spin, at
/// the wheel's weight), so it rolls away, falls over and lies on its side, showing its tyre and
/// rim without the spin blur.
/// </summary>
public sealed class Zelvo_WheelModel : Component
{
    /// <summary>The wheel whose model this is; a copy keeps pointing at the wheel it came off.</summary>
    public Zelvo_WheelCollider? wheel;

    // The share of its spin a torn-off wheel loses a second.
    private const float LooseSpinDrag = 1f;

    private PhysicsBody? _clearOf;
    private Collider[] _mine = [];
    private Collider[] _theirs = [];

    /// <summary>First frame: a loose copy sets off as its wheel went; the model on the car does nothing.</summary>
    protected override void OnStart()
    {
        var from = wheel;
        if (!EngineObject.IsLive(from) || ReferenceEquals(from!.wheelModel, Transform))
        {
            return;
        }

        Zelvo_WheelBlur.ShowStill(Transform);
        var body = GetComponent<PhysicsBody>();
        var physicsWheel = from.WheelCollider;
        if (body is null || physicsWheel is null)
        {
            return;
        }

        body.Mass = physicsWheel.Mass;
        body.ContinuousCollision = true;
        var car = from.CarController?.Rigid;

        // It starts inside the car's body collider, which would fling it out: it passes through
        // the car until it is clear of it.
        body.PassesThrough = car;
        _clearOf = car;
        _mine = GetComponentsInChildren<Collider>();
        _theirs = car is null ? [] : Array.FindAll(car.GetComponentsInChildren<Collider>(), c => c is not WheelCollider && c.Enabled);
        body.Velocity = car?.GetPointVelocity(Transform.Position) ?? Vector3.Zero;

        // A torn-off tyre scrubs its spin away: it rolls on, slows and falls over on its side
        // instead of rolling upright for ever.
        body.AngularDrag = LooseSpinDrag;
        body.AngularVelocity = (car?.AngularVelocity ?? Vector3.Zero) + (Transform.Right * physicsWheel.AngularVelocity);
    }

    /// <summary>Every frame, while a loose copy is still inside its car: lets it touch the car once it is clear.</summary>
    protected override void OnUpdate()
    {
        if (_clearOf is null)
        {
            return;
        }

        var body = GetComponent<PhysicsBody>();
        if (!EngineObject.IsLive(_clearOf) || body is null || !Overlaps())
        {
            if (body is not null)
            {
                body.PassesThrough = null;
            }

            _clearOf = null;
            _mine = [];
            _theirs = [];
        }
    }

    // Whether any of this copy's colliders still reaches into the bounds of the car's colliders.
    private bool Overlaps()
    {
        foreach (var mine in _mine)
        {
            foreach (var theirs in _theirs)
            {
                if (EngineObject.IsLive(mine) && EngineObject.IsLive(theirs) && mine.Bounds.Intersects(theirs.Bounds))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
