using System.Numerics;
using CrumpleZone.Desktop.Audio;
using CrumpleZone.Engine.Audio;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Physics;
using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.VehicleKit;
using Xunit.Abstractions;

namespace CrumpleZone.Desktop.Tests.Audio;

/// <summary>
/// How loud a crash is against the engine, measured on what the mixer hands the sound device:
/// a hatchback held off the ground at full throttle (the engine at its loudest), heard from where
/// the chase camera stands, and the RMS of the mixed output over the engine alone against the
/// RMS of the first 0.3 s after a hit, the engine still running.
/// </summary>
public sealed class CrashLoudnessTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private const int Chunk = 512;

    // A car stopped from 56 km/h by a wall: its mass times this change of velocity.
    private const float HardHitSpeed = 56f / 3.6f;

    private readonly GameLoop _loop;
    private readonly ITestOutputHelper _output;

    public CrashLoudnessTests(ITestOutputHelper output)
    {
        _output = output;
        EngineStatics.Reset();
        _loop = new GameLoop();
    }

    public void Dispose()
    {
        _loop.Dispose();
        EngineStatics.Reset();
    }

    [Fact]
    public void A_hard_hit_is_at_least_10_dB_over_the_engine_at_full_throttle_and_louder_hits_are_louder()
    {
        var (car, sources) = CarAtFullThrottle();
        float hard = car.Rigid!.Mass * HardHitSpeed;
        double engine = Decibels(MixSeconds(sources, 1f));

        // A tap, a knock, a hard hit and one as hard as a heavy car's at 100 km/h: each in a fresh second of engine sound.
        float[] impulses = [car.Audio!.minimumCrashImpulse * 1.5f, hard * 0.35f, hard, hard * 2.8f];
        var levels = new double[impulses.Length];
        for (int i = 0; i < impulses.Length; i++)
        {
            MixSeconds(sources, 1.5f);
            car.Audio.OnCollision(Hit(car, impulses[i]));
            levels[i] = Decibels(MixSeconds(sources, 0.3f));
            _output.WriteLine($"impulse {impulses[i]:0} N s: {levels[i]:0.0} dBFS, {levels[i] - engine:+0.0;-0.0} dB over the engine");
        }

        _output.WriteLine($"engine at full throttle: {engine:0.0} dBFS (volume {car.Audio.engineSound!.Volume:0.00}, pitch {car.Audio.engineSound.Pitch:0.00})");
        Assert.True(levels[2] - engine >= 10.0, $"a hard hit ({hard:0} N s) is {levels[2] - engine:0.0} dB over the engine");
        Assert.True(levels[0] < levels[1] && levels[1] < levels[2] && levels[2] < levels[3], "harder hits are not louder: " + string.Join(", ", levels.Select(l => l.ToString("0.0"))));
    }

    [Fact]
    public void A_hard_hit_sounds_metal_and_glass_and_a_tap_breaks_no_glass()
    {
        var (car, _) = CarAtFullThrottle();
        var audio = car.Audio!;
        float hard = car.Rigid!.Mass * HardHitSpeed;

        Assert.True(audio.MetalVolume(hard) > audio.CrashVolume(hard) * 0.6f, "the metal layer does not carry a hard hit");
        Assert.True(audio.GlassVolume(hard, lampBroke: false) > 0.3f, "a hard hit breaks no glass");
        Assert.Equal(0f, audio.GlassVolume(audio.minimumCrashImpulse * 1.5f, lampBroke: false));
        Assert.True(audio.GlassVolume(audio.minimumCrashImpulse * 1.5f, lampBroke: true) > 0f, "a lamp broke without a sound of glass");
        Assert.Equal(0f, audio.MetalVolume(audio.minimumCrashImpulse * 0.5f));
    }

    private (Zelvo_CarController Car, List<AudioSource> Sources) CarAtFullThrottle()
    {
        var car = EngineObject.Instantiate(CompactHatchback.Create()).GetComponent<Zelvo_CarController>()!;
        _loop.RunFrames(2, Dt);
        car.Rigid!.IsKinematic = true;
        car.Inputs!.OverrideInputs(new Zelvo_Inputs { throttleInput = 1f });

        // Where the chase camera stands: behind and above.
        var ears = new SceneObject("ears");
        ears.AddComponent<AudioListener>();
        ears.Transform.Position = car.Transform.TransformPoint(new Vector3(0f, 2f, -6f));
        ears.Transform.LookAt(car.Transform.Position);
        _loop.RunSeconds(3f, Dt);

        var audio = car.Audio!;
        Assert.True(audio.engineSound!.Volume > audio.maxEngineVolume * 0.95f, $"the engine is not at full throttle (volume {audio.engineSound.Volume})");
        var sources = _loop.FindAll<AudioSource>(includeInactive: false);
        AudioSource.MixedByDevice = true;
        return (car, sources);
    }

    private static Collision Hit(Zelvo_CarController car, float impulse) => new()
    {
        Impulse = new Vector3(0f, 0f, -impulse),
        Contacts = [new ContactPoint(car.Transform.TransformPoint(new Vector3(0f, 0.5f, 2f)), -Vector3.UnitZ, null, null, 0f)],
    };

    // What the device would get over that many seconds, through the mixer's own mix and clamp.
    private float[] MixSeconds(List<AudioSource> sources, float seconds)
    {
        var ears = _loop.FindFirst<AudioListener>()!.Transform;
        int chunks = (int)MathF.Ceiling(seconds * AudioMixer.SampleRate / Chunk);
        var mix = new float[Chunk * 2];
        var pcm = new short[Chunk * 2];
        var all = new float[chunks * Chunk * 2];
        for (int c = 0; c < chunks; c++)
        {
            AudioMixer.Mix(sources, ears, 1f, mix);
            AudioMixer.ToPcm(mix, pcm);
            for (int i = 0; i < pcm.Length; i++)
            {
                all[(c * pcm.Length) + i] = pcm[i] / (float)short.MaxValue;
            }
        }

        return all;
    }

    private static double Decibels(float[] samples)
    {
        double sum = 0;
        foreach (float s in samples)
        {
            sum += s * (double)s;
        }

        return 10 * Math.Log10(Math.Max(sum / samples.Length, 1e-12));
    }
}
