namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// The vehicle's sounds: an engine loop whose pitch follows the RPM and whose loudness follows the
/// throttle, a tyre skid that swells with wheel slip, and a crash thud on every collision, louder
/// for a bigger impulse. The sources sit on children made on the first frame; every frame only
/// sets pitches and volumes.
/// </summary>
public class Zelvo_Audio : Zelvo_Component, IZelvo_CollisionReceiver
{
    /// <summary>Engine pitch at idle revs (0.7 by default); pitch 1 plays the loop's 60 Hz tone.</summary>
    public float minEnginePitch = 0.7f;

    /// <summary>Engine pitch at the engine's top revs (2.4 by default).</summary>
    public float maxEnginePitch = 2.4f;

    /// <summary>Engine volume at idle with no throttle, 0 to 1 (0.25 by default).</summary>
    public float idleEngineVolume = 0.25f;

    /// <summary>Engine volume at full throttle or top revs, 0 to 1 (0.75 by default).</summary>
    public float maxEngineVolume = 0.75f;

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
    /// Impulse, newton seconds, at which the thud reaches <see cref="maxCrashVolume"/> (30 000 by default).
    /// </summary>
    public float fullCrashImpulse = 30000f;

    /// <summary>
    /// Loudest thud, 0 to 1 (1 by default); a thud just over the threshold plays at a quarter of it.
    /// </summary>
    public float maxCrashVolume = 1f;

    /// <summary>How fast volumes and pitch follow their targets, per second.</summary>
    public float response = 10f;

    /// <summary>The looping engine source, on a child made on the first frame.</summary>
    public AudioSource? engineSound;

    /// <summary>The looping skid source, on a child made on the first frame.</summary>
    public AudioSource? skidSound;

    /// <summary>The source the crash thuds play on, on a child made on the first frame.</summary>
    public AudioSource? crashSound;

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
        float volume = CrashVolume(impulse);
        if (volume > 0f && crashSound is not null)
        {
            crashSound.PlayOneShot(VehicleSounds.CrashThud, volume);
        }
    }

    /// <summary>The thud's volume for an impulse: nothing below the threshold, rising to the full volume.</summary>
    public float CrashVolume(float impulse)
    {
        if (!(impulse > minimumCrashImpulse))
        {
            return 0f;
        }

        float share = Math.Clamp((impulse - minimumCrashImpulse) / MathF.Max(1f, fullCrashImpulse - minimumCrashImpulse), 0f, 1f);
        return maxCrashVolume * (0.25f + (0.75f * share));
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
    }

    private void EnsureSources()
    {
        if (engineSound is not null && skidSound is not null && crashSound is not null)
        {
            return;
        }

        engineSound ??= Source("EngineSound", VehicleSounds.EngineLoop, true, idleEngineVolume);
        skidSound ??= Source("SkidSound", VehicleSounds.SkidLoop, true, 0f);
        crashSound ??= Source("CrashSound", null, false, 1f);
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
