namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// Sits on the model of a kit wheel, put there by the wheel. On the car it does nothing. A wheel
/// torn off by damage leaves a copy of its model with a physics body of its own, and on that copy
/// this sets it going as the wheel went (the car's speed at that place and the wheel's spin, at
/// the wheel's weight), so it rolls away, falls over and lies on its side, showing its tyre and
/// rim without the spin blur. A copy made ready before the crash waits, parked, until its wheel
/// comes off (<see cref="Wait"/>, <see cref="SetOff"/>).
/// </summary>
public sealed class Zelvo_WheelModel : Component
{
    /// <summary>The wheel whose model this is; a copy keeps pointing at the wheel it came off.</summary>
    public Zelvo_WheelCollider? wheel;

    // The share of its spin a torn-off wheel loses a second.
    private const float LooseSpinDrag = 1f;

    private PhysicsBody? _clearOf;
    private bool _waiting;
    private bool _setOff;

    // A parked copy's physics may already have marked it to fall asleep when it is set off, and
    // it would then hang where it started: for its first frames loose it is woken again if so.
    private const int WakeFrames = 3;
    private int _wakeFramesLeft;
    private Vector3 _setOffVelocity;
    private Vector3 _setOffSpin;

    // Filled again at each set-off, so a copy used many times makes its lists once.
    private readonly List<Collider> _mine = new();
    private readonly List<Collider> _theirs = new();

    /// <summary>First frame: a loose copy sets off as its wheel went; the model on the car and a waiting copy do nothing.</summary>
    protected override void OnStart()
    {
        if (!_waiting && !_setOff)
        {
            SetOff();
        }
    }

    /// <summary>
    /// Holds a copy made ready before the crash still: its body already has the wheel's weight and
    /// spin drag, so setting off changes no shape; it floats, without gravity and kinematic, until then.
    /// </summary>
    public void Wait(PhysicsBody body)
    {
        _waiting = true;
        _setOff = false;
        _wakeFramesLeft = 0;
        StopClearing(body);

        // Room in the lists the set-off fills, so it finds the colliders without growing them.
        SceneObject.GetComponentsInChildren(_mine);
        var car = EngineObject.IsLive(wheel) ? wheel!.CarController : null;
        if (car is not null)
        {
            car.SceneObject.GetComponentsInChildren(_theirs, true);
        }

        _mine.Clear();
        _theirs.Clear();
        FitBody(body);
        body.UseGravity = false;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;

        // Kinematic while it waits: nothing pushes it, and the replay's recorder, which keeps
        // only moving bodies, leaves it out.
        body.IsKinematic = true;

        // Swept only once loose: the physics sweeps every such body at every step, asleep or not.
        body.ContinuousCollision = false;
    }

    /// <summary>Sets a loose copy going as its wheel went: at the car's speed at that place and the wheel's spin.</summary>
    public void SetOff()
    {
        var from = wheel;
        if (!EngineObject.IsLive(from) || ReferenceEquals(from!.wheelModel, Transform))
        {
            return;
        }

        _waiting = false;
        _setOff = true;
        Zelvo_WheelBlur.ShowStill(Transform);
        var body = GetComponent<PhysicsBody>();
        var physicsWheel = from.WheelCollider;
        if (body is null || physicsWheel is null)
        {
            return;
        }

        FitBody(body);
        body.IsKinematic = false;
        body.ContinuousCollision = true;
        body.UseGravity = true;
        var car = from.CarController?.Rigid;

        // It starts inside the car's body collider, which would fling it out: it passes through
        // the car until it is clear of it.
        body.PassesThrough = car;
        _clearOf = car;
        SceneObject.GetComponentsInChildren(_mine);
        _theirs.Clear();
        if (car is not null)
        {
            car.SceneObject.GetComponentsInChildren(_theirs);
            _theirs.RemoveAll(static c => c is WheelCollider || !c.Enabled);
        }

        _setOffVelocity = car?.GetPointVelocity(Transform.Position) ?? Vector3.Zero;

        // A torn-off tyre scrubs its spin away: it rolls on, slows and falls over on its side
        // instead of rolling upright for ever.
        _setOffSpin = (car?.AngularVelocity ?? Vector3.Zero) + (Transform.Right * physicsWheel.AngularVelocity);
        Launch(body);
        _wakeFramesLeft = WakeFrames;
    }

    private void Launch(PhysicsBody body)
    {
        body.Velocity = _setOffVelocity;
        body.AngularVelocity = _setOffSpin;
        body.WakeUp();
    }

    /// <summary>Every frame, while a loose copy is still inside its car: lets it touch the car once it is clear.</summary>
    protected override void OnUpdate()
    {
        if (_wakeFramesLeft > 0)
        {
            _wakeFramesLeft--;
            var asleep = GetComponent<PhysicsBody>();
            if (asleep is not null && asleep.IsSleeping)
            {
                Launch(asleep);
            }
        }

        if (_clearOf is null)
        {
            return;
        }

        var body = GetComponent<PhysicsBody>();
        if (!EngineObject.IsLive(_clearOf) || body is null || !Overlaps())
        {
            StopClearing(body);
        }
    }

    // The wheel's weight; a body already at it is left alone, as a new mass rebuilds its shape.
    private void FitBody(PhysicsBody body)
    {
        var physicsWheel = EngineObject.IsLive(wheel) ? wheel!.WheelCollider : null;
        if (physicsWheel is not null && body.Mass != MathF.Max(physicsWheel.Mass, 1e-4f))
        {
            body.Mass = physicsWheel.Mass;
        }

        body.AngularDrag = LooseSpinDrag;
    }

    private void StopClearing(PhysicsBody? body)
    {
        if (body is not null)
        {
            body.PassesThrough = null;
        }

        _clearOf = null;
        _mine.Clear();
        _theirs.Clear();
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
