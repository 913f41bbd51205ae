using CrumpleZone.Game.Content.Vehicles;

namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// The vehicle's particle effects: a shower of sparks where the body strikes something, its size
/// following the impulse, and smoke from the engine bay once hard knocks to the front have added
/// up. Both are small pools drawn as dynamic meshes in world space; nothing is allocated per frame
/// or per collision. A repair clears the smoke.
/// </summary>
public class Zelvo_Particles : Zelvo_Component
{
    public bool sparks = true;
    public int maximumSparks = 160;

    /// <summary>Impulse, in newton seconds, that throws the most sparks a hit can throw.</summary>
    public float fullSparkImpulse = 20000f;
    public int sparksPerHit = 40;
    public float sparkSpeed = 7f;
    public float sparkLife = 0.45f;
    public float sparkSize = 0.012f;
    public ColorRgba sparkColor = new(4f, 2.2f, 0.6f, 1f);

    public bool smoke = true;
    public int maximumSmoke = 48;

    /// <summary>Engine-bay damage, 0 to 1, from which the bay smokes.</summary>
    public float smokeThreshold = 0.45f;

    /// <summary>Damage gained from one hit at the front, per newton second of impulse.</summary>
    public float damagePerImpulse = 1f / 60000f;

    public float smokePerSecond = 14f;
    public ColorRgba smokeColor = new(0.22f, 0.22f, 0.23f, 0.55f);

    /// <summary>Where the engine sits, in the vehicle's own frame.</summary>
    public Vector3 engineBay = new(0f, 0.9f, 1.4f);

    /// <summary>Accumulated damage to the engine bay, 0 to 1.</summary>
    public float engineDamage;

    private ParticlePool? _sparks;
    private ParticlePool? _smoke;
    private SceneObject? _sparkObject;
    private SceneObject? _smokeObject;
    private Random _random = new(7);
    private float _smokeClock;
    private bool _wasRepaired = true;

    /// <summary>Sparks in flight now.</summary>
    public int LiveSparks => _sparks?.AliveCount ?? 0;

    /// <summary>Smoke puffs in the air now.</summary>
    public int LiveSmoke => _smoke?.AliveCount ?? 0;

    public bool IsSmoking => smoke && engineDamage >= smokeThreshold;

    public virtual void OnCollision(Collision collision)
    {
        if (!IsActiveAndEnabled || collision is null || collision.ContactCount == 0)
        {
            return;
        }

        EnsurePools();
        float impulse = collision.Impulse.Length();
        var contact = collision.GetContact(0);
        var vehicle = CarController;

        if (sparks && _sparks is not null)
        {
            int count = (int)MathF.Ceiling(sparksPerHit * Math.Clamp(impulse / fullSparkImpulse, 0.1f, 1f));
            Vector3 carVelocity = vehicle?.Rigid?.Velocity ?? Vector3.Zero;
            Vector3 normal = contact.Normal.LengthSquared() > 1e-6f ? Vector3.Normalize(contact.Normal) : Vector3.UnitY;
            for (int i = 0; i < count; i++)
            {
                Vector3 spread = RandomDirection() * 0.8f;
                Vector3 direction = Vector3.Normalize(normal + spread + new Vector3(0f, 0.4f, 0f));
                float speedShare = 0.4f + (0.6f * (float)_random.NextDouble());
                Vector3 velocity = (direction * sparkSpeed * speedShare) + (carVelocity * 0.3f);
                _sparks.Emit(contact.Point, velocity, sparkLife * (0.6f + (0.8f * (float)_random.NextDouble())), sparkSize);
            }
        }

        if (vehicle is not null)
        {
            // Only knocks to the front half reach the engine bay.
            Vector3 local = vehicle.Transform.InverseTransformPoint(contact.Point);
            float frontness = Math.Clamp((local.Z / MathF.Max(0.5f, engineBay.Z)) + 0.2f, 0f, 1.2f);
            engineDamage = Math.Clamp(engineDamage + (impulse * damagePerImpulse * frontness), 0f, 1f);
        }
    }

    /// <summary>The engine bay is whole again.</summary>
    public void Repair()
    {
        engineDamage = 0f;
        _smoke?.Clear();
    }

    protected override void OnStart()
    {
        base.OnStart();
        EnsurePools();
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        var damage = CarController?.Damage;
        if (damage is not null)
        {
            bool repaired = damage.repaired;
            if (repaired && !_wasRepaired)
            {
                Repair();
            }

            _wasRepaired = repaired;
        }

        if (_smoke is not null && IsSmoking && CarController is { } vehicle)
        {
            _smokeClock += dt * smokePerSecond * (0.5f + engineDamage);
            Vector3 bay = vehicle.Transform.TransformPoint(engineBay);
            while (_smokeClock >= 1f)
            {
                _smokeClock -= 1f;
                Vector3 drift = (RandomDirection() * 0.25f) + new Vector3(0f, 0.6f, 0f);
                _smoke.Emit(bay + (RandomDirection() * 0.15f), drift, 1.8f, 0.06f);
            }
        }

        _sparks?.Step(dt);
        _smoke?.Step(dt);
    }

    protected override void OnDestroyed()
    {
        EngineObject.Destroy(_sparkObject);
        EngineObject.Destroy(_smokeObject);
    }

    private void EnsurePools()
    {
        if (_sparks is not null || !EngineObject.IsLive(SceneObject))
        {
            return;
        }

        _random = new Random(InstanceId);
        _sparks = new ParticlePool(Math.Max(1, maximumSparks), Name + " Sparks") { Gravity = 9.81f, Drag = 0.5f, Stretch = 0.012f };
        _smoke = new ParticlePool(Math.Max(1, maximumSmoke), Name + " Smoke") { Gravity = -0.4f, Drag = 0.5f, Growth = 7f, Stretch = 0f };
        var sparkMaterial = new Material("Sparks", new ColorRgba(1f, 0.8f, 0.4f, 1f)) { EmissiveColor = sparkColor, ShaderName = "Unlit" };
        var smokeMaterial = new Material("Smoke", smokeColor) { Smoothness = 0f };

        // The pools live in world space, beside the vehicle rather than under it, so that
        // particles already in flight do not follow the car.
        _sparkObject = PoolObject("Sparks", _sparks.Mesh, sparkMaterial);
        _smokeObject = PoolObject("Smoke", _smoke.Mesh, smokeMaterial);
    }

    private SceneObject PoolObject(string name, Mesh mesh, Material material)
    {
        var o = new SceneObject((CarController?.Name ?? Name) + " " + name);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.CastShadows = false;
        return o;
    }

    private Vector3 RandomDirection()
    {
        var v = new Vector3((float)_random.NextDouble() - 0.5f, (float)_random.NextDouble() - 0.5f, (float)_random.NextDouble() - 0.5f);
        return v.LengthSquared() < 1e-6f ? Vector3.UnitY : Vector3.Normalize(v);
    }
}
