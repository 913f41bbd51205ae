namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// A body part that can come loose: a bumper, a bonnet, a door. Knocks weaken it; a weakened part
/// hangs and swings on its hinge as the car moves, and a part that has lost all its strength
/// falls off as a free physics body. Repair puts it back, attached and whole, where it started.
/// </summary>
public sealed class Zelvo_DetachablePart : Component
{
    /// <summary>The part's colliders; the damage component measures the contact against the first one.</summary>
    public Collider?[] colliders = [];

    /// <summary>
    /// Strength now, from 100 when whole (the default); knocks take it down, and at 0 the part falls off.
    /// </summary>
    public float strength = 100f;

    /// <summary>Strength lost per unit of damage handed over by the damage component.</summary>
    public float damageToStrength = 15f;

    /// <summary>At or below this strength the part hangs loose on its hinge.</summary>
    public float loosePoint = 60f;

    /// <summary>The hinge axis in the part's own local space at rest.</summary>
    public Vector3 hingeAxis = Vector3.UnitX;

    /// <summary>Largest swing of a loose part, in degrees, either way.</summary>
    public float maximumSwingAngle = 35f;

    /// <summary>How far a loose part sags when the car stands still, in degrees.</summary>
    public float sagAngle = 8f;

    /// <summary>Stiffness and damping of the loose hinge.</summary>
    public float hingeSpring = 40f;

    /// <summary>Damping of the loose hinge, per second of swing speed (3 by default).</summary>
    public float hingeDamping = 3f;

    /// <summary>Mass of the part once it has fallen off.</summary>
    public float detachedMass = 15f;

    /// <summary>
    /// The part hangs and swings on its hinge; set once its strength is at or below
    /// <see cref="loosePoint"/>.
    /// </summary>
    public bool loose = false;

    /// <summary>The part has fallen off and lies as a free physics body until a repair.</summary>
    public bool detached = false;

    private bool _captured;
    private float _initialStrength;
    private Transform? _originalParent;
    private Vector3 _originalLocalPosition;
    private Quaternion _originalLocalRotation = Quaternion.Identity;
    private float _swingAngle;
    private float _swingSpeed;
    private Vector3 _lastParentPosition;
    private Vector3 _lastParentVelocity;
    private PhysicsBody? _ownBody;
    private bool[] _attachedColliderStates = [];

    /// <summary>The current hinge angle in degrees (0 when attached firmly).</summary>
    public float SwingAngle => _swingAngle;

    /// <summary>
    /// First frame: remembers the part's parent, local pose, strength and collider states, which a repair
    /// restores.
    /// </summary>
    protected override void OnStart() => Capture();

    private void Capture()
    {
        if (_captured)
        {
            return;
        }

        _captured = true;
        _initialStrength = strength;
        _originalParent = Transform.Parent;
        _originalLocalPosition = Transform.LocalPosition;
        _originalLocalRotation = Transform.LocalRotation;
        _lastParentPosition = _originalParent?.Position ?? Vector3.Zero;
        var list = colliders ?? [];
        _attachedColliderStates = new bool[list.Length];
        for (int i = 0; i < list.Length; i++)
        {
            var collider = list[i];
            _attachedColliderStates[i] = EngineObject.IsLive(collider) && collider.Enabled;
        }
    }

    /// <summary>A knock: the part weakens, comes loose past <see cref="loosePoint"/> and falls off at no strength.</summary>
    public void OnCollision(float damage)
    {
        Capture();
        if (detached || !(damage > 0f))
        {
            return;
        }

        strength = MathF.Max(0f, strength - (damage * damageToStrength));
        if (strength <= 0f)
        {
            Detach();
            return;
        }

        if (strength <= loosePoint)
        {
            loose = true;
            _swingSpeed += damage * 60f;
        }
    }

    /// <summary>Back on its hinge point, attached, at full strength and at its original local pose.</summary>
    public void OnRepair()
    {
        Capture();
        if (_ownBody is not null)
        {
            EngineObject.DestroyImmediate(_ownBody);
            _ownBody = null;
        }

        if (detached && EngineObject.IsLive(_originalParent))
        {
            Transform.SetParent(_originalParent, false);
        }

        Transform.LocalPosition = _originalLocalPosition;
        Transform.LocalRotation = _originalLocalRotation;

        // A part fixed back on is shell again: the colliders that only counted while it lay
        // loose go back to how they were on the car, or they would knock the car they sit in.
        var list = colliders ?? [];
        for (int i = 0; i < list.Length && i < _attachedColliderStates.Length; i++)
        {
            var collider = list[i];
            if (EngineObject.IsLive(collider))
            {
                collider.Enabled = _attachedColliderStates[i];
            }
        }

        strength = _initialStrength;
        loose = false;
        detached = false;
        _swingAngle = 0f;
        _swingSpeed = 0f;
    }

    /// <summary>
    /// Each frame while loose: swings the part on its hinge with the car's acceleration, within
    /// <see cref="maximumSwingAngle"/>.
    /// </summary>
    protected override void OnUpdate()
    {
        if (!loose || detached || !EngineObject.IsLive(_originalParent))
        {
            return;
        }

        float dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        // The hinge swings against the car's acceleration along the part's swing direction, like
        // a door that flaps when the car brakes or turns.
        var parent = _originalParent;
        Vector3 velocity = (parent.Position - _lastParentPosition) / dt;
        Vector3 acceleration = (velocity - _lastParentVelocity) / dt;
        _lastParentPosition = parent.Position;
        _lastParentVelocity = velocity;

        Vector3 axisWorld = Vector3.Normalize(Transform.TransformDirection(hingeAxis == Vector3.Zero ? Vector3.UnitX : hingeAxis));
        Vector3 swingDirection = Vector3.Cross(axisWorld, Vector3.UnitY);
        float drive = Math.Clamp(-Vector3.Dot(acceleration, swingDirection), -200f, 200f);

        float torque = (-hingeSpring * (_swingAngle - sagAngle)) - (hingeDamping * _swingSpeed) + drive;
        _swingSpeed += torque * dt;
        _swingAngle += _swingSpeed * dt;
        if (MathF.Abs(_swingAngle) > maximumSwingAngle)
        {
            _swingAngle = Math.Clamp(_swingAngle, -maximumSwingAngle, maximumSwingAngle);
            _swingSpeed *= -0.3f;
        }

        Vector3 axis = hingeAxis == Vector3.Zero ? Vector3.UnitX : Vector3.Normalize(hingeAxis);
        Transform.LocalRotation = _originalLocalRotation * Quaternion.CreateFromAxisAngle(axis, _swingAngle * (MathF.PI / 180f));
    }

    private void Detach()
    {
        loose = true;
        detached = true;
        Transform.SetParent(null, true);
        _ownBody = GetComponent<PhysicsBody>() ?? SceneObject.AddComponent<PhysicsBody>();
        _ownBody.Mass = detachedMass;
        foreach (var collider in colliders ?? [])
        {
            if (EngineObject.IsLive(collider))
            {
                collider.Enabled = true;
            }
        }
    }
}
