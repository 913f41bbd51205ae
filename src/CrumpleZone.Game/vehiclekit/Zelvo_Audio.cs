namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// The vehicle's sounds: an engine loop whose pitch follows the RPM and whose loudness follows the
/// throttle, a tyre skid that swells with wheel slip, the crash on every collision, and a scrape
/// while the body slides along what it hit. The crash is in layers, all louder for a bigger
/// impulse: the thud of the body's weight, sheet metal crunching (which takes over from the
/// thud as the hit gets harder), and breaking glass on a hard hit or when a lamp breaks. A hard
/// hit is far louder than the engine at full throttle, as a real one is. The sources sit on
/// children made on the first frame; every frame only sets pitches and volumes.
/// </summary>
public class Zelvo_Audio : Zelvo_Component, IZelvo_CollisionReceiver
{
    /// <summary>Engine pitch at idle revs (0.7 by default); pitch 1 plays the loop's 60 Hz tone.</summary>
    public float minEnginePitch = 0.7f;

    /// <summary>Engine pitch at the engine's top revs (2.4 by default).</summary>
    public float maxEnginePitch = 2.4f;

    /// <summary>Engine volume at idle with no throttle, 0 to 1 (0.12 by default).</summary>
    public float idleEngineVolume = 0.12f;

    /// <summary>Engine volume at full throttle or top revs, 0 to 1 (0.36 by default).</summary>
    public float maxEngineVolume = 0.36f;

    /// <summary>Slip at which the skid is at full volume.</summary>
    public float fullSkidSlip = 0.8f;

    /// <summary>
    /// Skid volume at <see cref="fullSkidSlip"/> and beyond, 0 to 1 (0.7 by default); silent below a slip
    /// of 0.15.
    /// </summary>
    public float maxSkidVolume = 0.7f;

    /// <summary>Impulse, in newton seconds, below which a touch makes no thud, and at which it is at full volume.</summary>
    public float minimumCrashImpulse = 1500f;

    /// <summary>
    /// Impulse, newton seconds, at which the thud reaches <see cref="maxCrashVolume"/> (40 000 by default).
    /// </summary>
    public float fullCrashImpulse = 40000f;

    /// <summary>
    /// Loudest thud, 0 to 1 (1 by default); a thud just over the threshold plays at a quarter of it.
    /// </summary>
    public float maxCrashVolume = 1f;

    /// <summary>Within this distance, in metres, the crash is heard at full loudness (the engine's is 4 m).</summary>
    public float crashMinDistance = 8f;

    /// <summary>The metal crunch's volume at a full-volume hit, 0 to 1 (1 by default); a light knock gets a tenth of it.</summary>
    public float maxMetalVolume = 1f;

    /// <summary>Share of the full impulse from which a hit breaks glass (0.2 by default).</summary>
    public float glassShare = 0.2f;

    /// <summary>The glass layer's loudest, 0 to 1 (0.7 by default).</summary>
    public float maxGlassVolume = 0.7f;

    /// <summary>Sliding speed, in metres per second, at which the scrape is at full volume (12 by default).</summary>
    public float fullScrapeSpeed = 12f;

    /// <summary>The scrape's loudest, 0 to 1 (0.8 by default).</summary>
    public float maxScrapeVolume = 0.8f;

    /// <summary>How fast volumes and pitch follow their targets, per second.</summary>
    public float response = 10f;

    /// <summary>The looping engine source, on a child made on the first frame.</summary>
    public AudioSource? engineSound;

    /// <summary>The looping skid source, on a child made on the first frame.</summary>
    public AudioSource? skidSound;

    /// <summary>The source the crash thuds play on, on a child made on the first frame.</summary>
    public AudioSource? crashSound;
    /// <summary>The scrape loop's source, made on the first frame.</summary>
    public AudioSource? scrapeSound;

    private readonly Zelvo_ScrapeTracker _scrape = new();
    private int _brokenLamps;

    /// <summary>The slide the scrape follows.</summary>
    public Zelvo_ScrapeTracker Scrape => _scrape;

    /// <summary>After the damage model and the particles.</summary>
    public int CollisionOrder => 20;

    /// <summary>
    /// Plays the thud for the collision's impulse (see <see cref="CrashVolume"/>); called by the controller
    /// after the damage and the particles.
    /// </summary>
    public virtual void OnCollision(Collision collision)
    {
        if (!IsActiveAndEnabled || collision is null)
        {
            return;
        }

        EnsureSources();
        float impulse = collision.Impulse.Length();
        float share = ImpulseShare(impulse);
        if (CarController is { } car)
        {
            _scrape.Begin(car, collision);
        }

        int broken = BrokenLamps();
        bool lampBroke = broken > _brokenLamps;
        _brokenLamps = broken;
        if (crashSound is null || (share <= 0f && !lampBroke))
        {
            return;
        }

        // The thud is the weight of a knock; the harder the hit, the more it is metal tearing.
        if (share > 0f)
        {
            crashSound.PlayOneShot(VehicleSounds.CrashThud, CrashVolume(impulse) * (1f - (0.4f * share)));
            crashSound.PlayOneShot(VehicleSounds.CrashMetal, MetalVolume(impulse));
        }

        float glass = GlassVolume(impulse, lampBroke);
        if (glass > 0f)
        {
            crashSound.PlayOneShot(VehicleSounds.CrashGlass, glass);
        }
    }

    /// <summary>How far an impulse is between the least that sounds (0) and a full-volume hit (1); 0 below the least.</summary>
    public float ImpulseShare(float impulse)
    {
        if (!(impulse > minimumCrashImpulse))
        {
            return 0f;
        }

        return Math.Clamp((impulse - minimumCrashImpulse) / MathF.Max(1f, fullCrashImpulse - minimumCrashImpulse), 0f, 1f);
    }

    /// <summary>The metal crunch's volume for an impulse: a faint rattle for a knock, the loudest layer of a hard hit.</summary>
    public float MetalVolume(float impulse)
    {
        float share = ImpulseShare(impulse);
        return share <= 0f ? 0f : maxMetalVolume * (0.15f + (0.85f * MathF.Sqrt(share)));
    }

    /// <summary>The glass layer's volume: rising from <see cref="glassShare"/> of the full impulse, or a lamp's worth when one broke.</summary>
    public float GlassVolume(float impulse, bool lampBroke)
    {
        float share = ImpulseShare(impulse);
        float hard = share > glassShare ? (share - glassShare) / MathF.Max(0.01f, 1f - glassShare) : 0f;
        float glass = maxGlassVolume * MathF.Sqrt(Math.Clamp(hard, 0f, 1f));
        return lampBroke ? MathF.Max(glass, maxGlassVolume * 0.4f) : glass;
    }

    /// <summary>The thud's volume for an impulse: nothing below the threshold, rising to the full volume.</summary>
    public float CrashVolume(float impulse)
    {
        if (!(impulse > minimumCrashImpulse))
        {
            return 0f;
        }

        return maxCrashVolume * (0.25f + (0.75f * ImpulseShare(impulse)));
    }

    /// <summary>First frame: makes the three sources and starts the loops.</summary>
    protected override void OnStart()
    {
        base.OnStart();
        EnsureSources();
    }

    /// <summary>
    /// Each frame: eases the engine's pitch and volume toward the revs and throttle, and the skid's volume
    /// toward the wheels' largest slip.
    /// </summary>
    protected override void OnUpdate()
    {
        var vehicle = CarController;
        if (vehicle is null || engineSound is null || skidSound is null)
        {
            return;
        }

        float dt = Time.DeltaTime;
        float k = Math.Clamp(dt * response, 0f, 1f);

        var engine = vehicle.Engine;
        bool running = engine is { engineRunning: true };
        float rpmShare = engine is null ? 0f : Math.Clamp((engine.engineRPM - engine.minEngineRPM) / MathF.Max(1f, engine.maxEngineRPM - engine.minEngineRPM), 0f, 1f);
        float pitch = minEnginePitch + ((maxEnginePitch - minEnginePitch) * rpmShare);
        float load = Math.Clamp(vehicle.throttleInput_V, 0f, 1f);
        float engineVolume = running ? idleEngineVolume + ((maxEngineVolume - idleEngineVolume) * MathF.Max(load, rpmShare * 0.5f)) : 0f;
        engineSound.Pitch += (pitch - engineSound.Pitch) * k;
        engineSound.Volume += (engineVolume - engineSound.Volume) * k;

        float slip = 0f;
        foreach (var wheel in vehicle.AllWheelColliders)
        {
            var wc = wheel.WheelCollider;
            if (wc is not null && wc.GetGroundHit(out var hit))
            {
                slip = MathF.Max(slip, MathF.Max(MathF.Abs(hit.SidewaysSlip), MathF.Abs(hit.ForwardSlip)));
            }
        }

        float skid = maxSkidVolume * Math.Clamp((slip - 0.15f) / MathF.Max(0.01f, fullSkidSlip - 0.15f), 0f, 1f);
        skidSound.Volume += (skid - skidSound.Volume) * k;

        _brokenLamps = BrokenLamps();
        _scrape.Follow(vehicle);
        if (scrapeSound is not null)
        {
            float scrape = maxScrapeVolume * Math.Clamp(_scrape.SlideSpeed / MathF.Max(0.1f, fullScrapeSpeed), 0f, 1f);
            scrape = _scrape.Scraping ? MathF.Max(scrape, maxScrapeVolume * 0.25f) : 0f;
            scrapeSound.Volume += (scrape - scrapeSound.Volume) * Math.Clamp(dt * response * 2f, 0f, 1f);
            scrapeSound.Pitch = 0.8f + (0.5f * Math.Clamp(_scrape.SlideSpeed / MathF.Max(0.1f, fullScrapeSpeed), 0f, 1.5f));
        }
    }

    private int BrokenLamps()
    {
        int count = 0;
        if (CarController?.Lights is { } lights)
        {
            foreach (var lamp in lights.lights)
            {
                if (lamp is not null && lamp.broken)
                {
                    count++;
                }
            }
        }

        return count;
    }

    private void EnsureSources()
    {
        if (engineSound is not null && skidSound is not null && crashSound is not null && scrapeSound is not null)
        {
            return;
        }

        engineSound ??= Source("EngineSound", VehicleSounds.EngineLoop, true, idleEngineVolume);
        skidSound ??= Source("SkidSound", VehicleSounds.SkidLoop, true, 0f);
        crashSound ??= Source("CrashSound", null, false, 1f);

        // A crash carries further than the engine before it starts to fade.
        crashSound.MinDistance = crashMinDistance;
        scrapeSound ??= Source("ScrapeSound", VehicleSounds.ScrapeLoop, true, 0f);

        // The crash layers are made on the first car's first frame, not in the frame of its first crash.
        _ = VehicleSounds.CrashThud;
        _ = VehicleSounds.CrashMetal;
        _ = VehicleSounds.CrashGlass;
    }

    private AudioSource Source(string name, AudioClip? clip, bool loop, float volume)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(Transform, false);
        var source = o.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.Volume = volume;
        source.SpatialBlend = 1f;
        source.MinDistance = 4f;
        if (clip is not null)
        {
            source.Play();
        }

        return source;
    }
}
