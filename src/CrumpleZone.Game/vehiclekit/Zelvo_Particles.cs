namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// The vehicle's particle effects: a shower of sparks where the body strikes something, its size
/// following the impulse, and a stream of them for as long as the body scrapes along it; on a hard hit a puff of dust and falling chips of debris; and smoke from
/// the engine bay once hard knocks to the front have added up. All are small pools drawn as
/// dynamic meshes in world space, emitting fewer particles at lower quality levels; nothing is
/// allocated per frame or per collision. A repair clears the smoke.
/// </summary>
public class Zelvo_Particles : Zelvo_Component, IZelvo_CollisionReceiver
{
    /// <summary>Throw sparks where the body strikes something (on by default).</summary>
    public bool sparks = true;

    /// <summary>Most sparks in flight at once; the pool's size, fixed on the first frame.</summary>
    public int maximumSparks = 160;

    /// <summary>Impulse, in newton seconds, that throws the most sparks a hit can throw.</summary>
    public float fullSparkImpulse = 20000f;

    /// <summary>
    /// Sparks one hit throws at <see cref="fullSparkImpulse"/> and above, fewer at lower quality levels.
    /// </summary>
    public int sparksPerHit = 40;

    /// <summary>Fastest launch speed of a spark, m/s, on top of a share of the car's (7 by default); each takes 40 to 100 % of it.</summary>
    public float sparkSpeed = 7f;

    /// <summary>Mean life of a spark, seconds (0.45 by default); each lives 0.6 to 1.4 times it.</summary>
    public float sparkLife = 0.45f;

    /// <summary>Size of a spark, metres (0.02 by default).</summary>
    public float sparkSize = 0.02f;

    /// <summary>Streak length per metre per second of a spark's speed: the blur of its motion.</summary>
    public float sparkStretch = 0.03f;

    /// <summary>Colour of a spark; above 1 so it glows.</summary>
    public ColorRgba sparkColor = new(4f, 2.2f, 0.6f, 1f);

    /// <summary>Sparks a second while scraping at <see cref="fullScrapeSpeed"/> (fewer when slower; 160 by default).</summary>
    public float scrapeSparksPerSecond = 160f;

    /// <summary>Sliding speed, metres per second, at which a scrape throws the most sparks (12 by default).</summary>
    public float fullScrapeSpeed = 12f;

    /// <summary>
    /// Smoke from the engine bay once it is damaged past <see cref="smokeThreshold"/> (on by default).
    /// </summary>
    public bool smoke = true;

    /// <summary>Most smoke puffs in the air at once; the pool's size, fixed on the first frame.</summary>
    public int maximumSmoke = 48;

    /// <summary>Engine-bay damage, 0 to 1, from which the bay smokes.</summary>
    public float smokeThreshold = 0.45f;

    /// <summary>Damage gained from one hit at the front, per newton second of impulse.</summary>
    public float damagePerImpulse = 1f / 25000f;

    /// <summary>Puffs per second from a bay at the threshold; more as the damage grows.</summary>
    public float smokePerSecond = 14f;

    /// <summary>Colour of the smoke.</summary>
    public ColorRgba smokeColor = new(0.22f, 0.22f, 0.23f, 0.55f);

    /// <summary>Impulse, in newton seconds, from which a hit also throws dust and debris.</summary>
    public float debrisImpulse = 9000f;

    /// <summary>Dust puffs a hit at <see cref="debrisImpulse"/> or more throws.</summary>
    public int dustPerHit = 10;

    /// <summary>Debris chips a hit at <see cref="debrisImpulse"/> or more throws.</summary>
    public int debrisPerHit = 14;

    /// <summary>Colour of the dust.</summary>
    public ColorRgba dustColor = new(0.55f, 0.52f, 0.47f, 0.5f);

    /// <summary>Colour of the debris chips.</summary>
    public ColorRgba debrisColor = new(0.12f, 0.12f, 0.13f, 1f);

    /// <summary>Where the engine sits, in the vehicle's own frame.</summary>
    public Vector3 engineBay = new(0f, 0.9f, 1.4f);

    /// <summary>Accumulated damage to the engine bay, 0 to 1.</summary>
    public float engineDamage;

    private ParticlePool? _sparks;
    private ParticlePool? _smoke;
    private ParticlePool? _debris;
    private ParticlePool? _dust;
    private SceneObject? _dustObject;
    private SceneObject? _sparkObject;
    private SceneObject? _smokeObject;
    private SceneObject? _debrisObject;
    private Random _random = new(7);
    private float _smokeClock;
    private float _scrapeClock;
    private readonly Zelvo_ScrapeTracker _scrape = new();
    private bool _wasRepaired = true;
    private bool _replaying;
    private float _liveEngineDamage;
    private IZelvo_DamageView? _damage;

    /// <summary>Sparks in flight now.</summary>
    public int LiveSparks => _sparks?.AliveCount ?? 0;

    /// <summary>Smoke puffs in the air now.</summary>
    public int LiveSmoke => _smoke?.AliveCount ?? 0;

    /// <summary>
    /// The engine bay smokes: smoke is on and the bay's damage has reached <see cref="smokeThreshold"/>.
    /// </summary>
    public bool IsSmoking => smoke && engineDamage >= smokeThreshold;

    /// <summary>After the damage model has taken the hit.</summary>
    public int CollisionOrder => 10;

    /// <summary>
    /// Throws sparks at the first contact, dust and debris on a hard hit, and adds engine-bay damage for a
    /// hit at the front; called by the controller after the damage.
    /// </summary>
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
        if (sparks && vehicle is not null)
        {
            _scrape.Begin(vehicle, collision);
        }

        Throw(contact.Point, contact.Normal, impulse, vehicle?.Rigid?.Velocity ?? Vector3.Zero);
        engineDamage = Math.Clamp(engineDamage + EngineDamageOf(contact.Point, impulse), 0f, 1f);
    }

    /// <summary>
    /// The engine-bay damage a hit of <paramref name="impulse"/> newton seconds at the world
    /// <paramref name="point"/> adds with the vehicle where it stands now: only knocks to the front
    /// half reach the bay.
    /// </summary>
    public float EngineDamageOf(Vector3 point, float impulse)
    {
        var vehicle = CarController;
        return vehicle is null ? 0f : EngineDamageAt(vehicle.Transform.InverseTransformPoint(point), impulse);
    }

    /// <summary>The engine-bay damage a hit at <paramref name="localPoint"/>, in the vehicle's own frame, adds.</summary>
    public float EngineDamageAt(Vector3 localPoint, float impulse)
    {
        float frontness = Math.Clamp((localPoint.Z / MathF.Max(0.5f, engineBay.Z)) + 0.2f, 0f, 1.2f);
        return impulse * damagePerImpulse * frontness;
    }

    /// <summary>True while a replay shows the vehicle's effects on its own clock.</summary>
    public bool Replaying => _replaying;

    /// <summary>
    /// A replay opens: the effects in the air now leave the picture and the replay's own run on
    /// its clock (<see cref="StepReplay"/>, <see cref="ReplayHit"/>) until <see cref="EndReplay"/>.
    /// </summary>
    public void BeginReplay()
    {
        if (_replaying)
        {
            return;
        }

        EnsurePools();
        _replaying = true;
        _liveEngineDamage = engineDamage;
        ClearPools();
    }

    /// <summary>The replay closes: the replay's effects go and the engine bay is as it was when it opened.</summary>
    public void EndReplay()
    {
        if (!_replaying)
        {
            return;
        }

        _replaying = false;
        engineDamage = _liveEngineDamage;
        ClearPools();
    }

    /// <summary>The replay passes a recorded hit: its sparks, dust and debris, where and as hard as it was.</summary>
    public void ReplayHit(Vector3 point, Vector3 normal, float impulse)
    {
        if (_replaying)
        {
            Throw(point, normal, impulse, Vector3.Zero);
        }
    }

    /// <summary>The replay's clock moved on by <paramref name="dt"/> seconds: smoke from the bay as damaged then, and every effect in the air moves.</summary>
    public void StepReplay(float dt)
    {
        if (_replaying && dt > 0f)
        {
            Emit(dt);
        }
    }

    /// <summary>The replay went back in time: nothing of a later moment stays in the air.</summary>
    public void ClearReplay()
    {
        if (_replaying)
        {
            ClearPools();
        }
    }

    private void ClearPools()
    {
        _sparks?.Clear();
        _smoke?.Clear();
        _debris?.Clear();
        _dust?.Clear();
    }

    // Sparks at the contact, dust and debris on a hard hit.
    private void Throw(Vector3 point, Vector3 contactNormal, float impulse, Vector3 carVelocity)
    {
        if (sparks && _sparks is not null)
        {
            int count = (int)MathF.Ceiling(sparksPerHit * Math.Clamp(impulse / fullSparkImpulse, 0.1f, 1f) * QualitySettings.ParticleShare);
            Vector3 normal = contactNormal.LengthSquared() > 1e-6f ? Vector3.Normalize(contactNormal) : Vector3.UnitY;
            for (int i = 0; i < count; i++)
            {
                Vector3 spread = RandomDirection() * 0.8f;
                Vector3 direction = Vector3.Normalize(normal + spread + new Vector3(0f, 0.4f, 0f));
                float speedShare = 0.4f + (0.6f * (float)_random.NextDouble());
                Vector3 velocity = (direction * sparkSpeed * speedShare) + (carVelocity * 0.3f);
                float heat = (float)_random.NextDouble();
                var tint = new ColorRgba(1f, 0.75f + (0.25f * heat), 0.45f + (0.55f * heat * heat), 1f);
                _sparks.Emit(point, velocity, sparkLife * (0.6f + (0.8f * (float)_random.NextDouble())), sparkSize, tint);
            }
        }

        if (impulse >= debrisImpulse && _dust is not null && _debris is not null)
        {
            Vector3 normal = contactNormal.LengthSquared() > 1e-6f ? Vector3.Normalize(contactNormal) : Vector3.UnitY;
            float share = QualitySettings.ParticleShare;
            int dust = (int)MathF.Ceiling(dustPerHit * share);
            for (int i = 0; i < dust; i++)
            {
                Vector3 velocity = (normal * 1.2f) + (RandomDirection() * 1.4f) + new Vector3(0f, 0.5f, 0f);
                _dust.Emit(point + (RandomDirection() * 0.2f), velocity, 1.2f + (float)_random.NextDouble(), 0.18f, dustColor);
            }

            int chips = (int)MathF.Ceiling(debrisPerHit * share);
            for (int i = 0; i < chips; i++)
            {
                Vector3 velocity = (normal * 2.5f) + (RandomDirection() * 2.5f) + new Vector3(0f, 2.5f, 0f);
                _debris.Emit(point, velocity, 1.2f, 0.018f + (0.025f * (float)_random.NextDouble()), debrisColor);
            }
        }
    }

    /// <summary>The engine bay is whole again.</summary>
    public void Repair()
    {
        engineDamage = 0f;
        _smoke?.Clear();
    }

    /// <summary>First frame: makes the particle pools.</summary>
    protected override void OnStart()
    {
        base.OnStart();
        EnsurePools();
    }

    /// <summary>
    /// Each frame: clears the smoke once the car is repaired, emits smoke from a damaged bay, and steps
    /// every pool.
    /// </summary>
    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (_damage is not EngineObject { IsAlive: true })
        {
            _damage = CarController?.GetSubComponent<IZelvo_DamageView>();
        }

        var damage = _damage;
        if (damage is not null)
        {
            bool repaired = damage.Repaired;
            if (repaired && !_wasRepaired)
            {
                Repair();
            }

            _wasRepaired = repaired;
        }

        // A replay runs the effects on its own clock; the game's stands still meanwhile.
        if (!_replaying)
        {
            EmitScrapeSparks(dt);
            Emit(dt);
        }
    }

    private void Emit(float dt)
    {
        if (_smoke is not null && IsSmoking && CarController is { } vehicle)
        {
            _smokeClock += dt * smokePerSecond * (0.5f + engineDamage) * QualitySettings.ParticleShare;
            Vector3 bay = vehicle.Transform.TransformPoint(engineBay);
            while (_smokeClock >= 1f)
            {
                _smokeClock -= 1f;
                Vector3 drift = (RandomDirection() * 0.25f) + new Vector3(0f, 0.6f, 0f);
                _smoke.Emit(bay + (RandomDirection() * 0.15f), drift, 2.2f, 0.12f, smokeColor.WithAlpha(1f));
            }
        }

        _sparks?.Step(dt);
        _smoke?.Step(dt);
        _debris?.Step(dt);
        _dust?.Step(dt);
    }

    /// <summary>True while the body slides along something, throwing sparks.</summary>
    public bool IsScraping => _scrape.Scraping;

    private void EmitScrapeSparks(float dt)
    {
        _scrape.Follow(CarController);
        if (!_scrape.Scraping || _sparks is null || dt <= 0f)
        {
            _scrapeClock = 0f;
            return;
        }

        // Torn off the sliding skin, the sparks fly on the way it slides, up off the surface.
        float share = Math.Clamp(_scrape.SlideSpeed / MathF.Max(0.1f, fullScrapeSpeed), 0.15f, 1f);
        _scrapeClock += dt * scrapeSparksPerSecond * share * QualitySettings.ParticleShare;
        Vector3 slide = _scrape.SlideVelocity;
        Vector3 normal = _scrape.Normal;
        while (_scrapeClock >= 1f)
        {
            _scrapeClock -= 1f;
            Vector3 velocity = (slide * (0.35f + (0.4f * (float)_random.NextDouble()))) + (normal * 1.2f) + (RandomDirection() * 1.5f) + new Vector3(0f, 1f, 0f);
            float heat = (float)_random.NextDouble();
            var tint = new ColorRgba(1f, 0.7f + (0.3f * heat), 0.4f + (0.5f * heat * heat), 1f);
            _sparks.Emit(_scrape.Point, velocity, sparkLife * (0.4f + (0.6f * (float)_random.NextDouble())), sparkSize, tint);
        }
    }

    /// <summary>Destroys the pools' objects with the component.</summary>
    protected override void OnDestroyed()
    {
        EngineObject.Destroy(_sparkObject);
        EngineObject.Destroy(_smokeObject);
        EngineObject.Destroy(_debrisObject);
        EngineObject.Destroy(_dustObject);
    }

    private void EnsurePools()
    {
        if (_sparks is not null || !EngineObject.IsLive(SceneObject))
        {
            return;
        }

        _random = new Random(InstanceId);
        _sparks = new ParticlePool(Math.Max(1, maximumSparks), Name + " Sparks") { Gravity = 9.81f, Drag = 0.5f, Stretch = sparkStretch, FadeIn = 0.01f, FadeOut = 0.6f };
        _smoke = new ParticlePool(Math.Max(1, maximumSmoke), Name + " Smoke") { Gravity = -0.4f, Drag = 0.5f, Growth = 5f, Stretch = 0f, FadeIn = 0.15f, FadeOut = 0.55f, SortFromCamera = true };
        _debris = new ParticlePool(32, Name + " Debris") { Gravity = 9.81f, Drag = 0.8f, Stretch = 0f, FadeIn = 0.01f, FadeOut = 0.2f, SortFromCamera = true };
        _dust = new ParticlePool(24, Name + " Dust") { Gravity = -0.3f, Drag = 0.3f, Growth = 3.5f, Stretch = 0f, FadeIn = 0.1f, FadeOut = 0.6f, SortFromCamera = true };
        var sparkMaterial = new Material("Sparks", new ColorRgba(1f, 0.8f, 0.4f, 1f)) { EmissiveColor = sparkColor, Surface = SurfaceKind.Sparks };
        var smokeMaterial = new Material("Smoke", ColorRgba.White.WithAlpha(smokeColor.A * 0.7f)) { Smoothness = 0f, Surface = SurfaceKind.Smoke };
        var debrisMaterial = new Material("Debris", ColorRgba.White.WithAlpha(0.999f)) { Smoothness = 0f, Surface = SurfaceKind.Smoke };

        // The pools live in world space, beside the vehicle rather than under it, so that
        // particles already in flight do not follow the car.
        _sparkObject = PoolObject("Sparks", _sparks.Mesh, sparkMaterial);
        _smokeObject = PoolObject("Smoke", _smoke.Mesh, smokeMaterial);
        _debrisObject = PoolObject("Debris", _debris.Mesh, debrisMaterial);
        _dustObject = PoolObject("Dust", _dust.Mesh, smokeMaterial);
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
