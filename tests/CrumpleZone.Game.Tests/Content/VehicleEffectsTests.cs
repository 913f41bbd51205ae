/*
 * Checks what a vehicle shows and sounds like: decals and neon, sound clips, sparks and smoke,
 * wheel blur and wall scraping. Tests that need a running car spawn a hatchback, step the loop in
 * fixed frames and read the flags and counters of its components; crashes are made-up collisions
 * handed straight to OnCollision, so no real impact has to be staged. The others work on freshly
 * created designs, bare components, clips or particle pools without running a frame. xUnit builds
 * a new instance for each test case, so no loop or car carries over from one to the next.
 */
using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.Damage;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Content;

public sealed class VehicleEffectsTests : IDisposable
{
    /// <summary>
    /// Sixty frames of this length make one second, which is how the frame counts below are to be
    /// read.
    /// </summary>
    private const float Dt = 1f / 60f;
    private readonly TestLoop _test = new();
    private readonly GameLoop _loop;

    public VehicleEffectsTests()
    {
        _loop = _test.Loop;
    }

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Two frames run before the car is handed out, so a test finds it already stepped by the loop
    /// rather than merely instantiated.
    /// </summary>
    private Zelvo_CarController SpawnHatchback()
    {
        var car = EngineObject.Instantiate(CompactHatchback.Create());
        _loop.RunFrames(2, Dt);
        return car.GetComponent<Zelvo_CarController>()!;
    }

    /// <summary>
    /// The point is in world space, so callers turn a place on the car into the world first. The
    /// impulse is given as a positive size and always pushes towards world -Z, whichever end of the
    /// car the point is on.
    /// </summary>
    private static Collision Hit(Vector3 point, float impulse) => new()
    {
        Impulse = new Vector3(0f, 0f, -impulse),
        Contacts = [new ContactPoint(point, -Vector3.UnitZ, null, null, 0f)],
    };

    [Fact]
    public void Cars_built_apart_share_their_decal_and_neon_textures_but_not_their_materials()
    {
        var first = CompactHatchback.Create().GetComponentInChildren<Zelvo_DecalManager>(includeInactive: true)!;
        var second = Saloon.Create().GetComponentInChildren<Zelvo_DecalManager>(includeInactive: true)!;

        // The second car is read with the first one's indices, so it needs at least as many
        // decals.
        for (int i = 0; i < first.decals.Length; i++)
        {
            Assert.NotSame(first.decals[i], second.decals[i]);
            Assert.Same(first.decals[i]!.Texture, second.decals[i]!.Texture);
        }

        // Without this count, one texture used for every decal would also pass the loop above.
        Assert.Equal(4, first.decals.Select(d => d!.Texture).Distinct().Count());
        var neon = CompactHatchback.Create().GetComponentInChildren<Zelvo_NeonManager>(includeInactive: true)!;
        Assert.Same(DecalTextures.NeonGlow(), neon.neonMaterial!.Texture);
    }

    public static TheoryData<string> Clips() => new() { "engine", "skid", "thud" };

    /// <summary>
    /// Names other than the first two fall through to the thud, so a new entry in Clips needs an
    /// arm of its own here.
    /// </summary>
    private static AudioClip ClipNamed(string name) => name switch
    {
        "engine" => VehicleSounds.EngineLoop,
        "skid" => VehicleSounds.SkidLoop,
        _ => VehicleSounds.CrashThud,
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Sound_clips_are_finite_in_range_and_audible(string name)
    {
        var clip = ClipNamed(name);
        var samples = clip.Samples;

        Assert.True(clip.Length > 0.2f);
        double energy = 0;
        foreach (float s in samples)
        {
            Assert.True(float.IsFinite(s));
            Assert.InRange(s, -1f, 1f);
            energy += s * s;
        }

        // The root mean square measures loudness over the whole clip, so a single spike cannot
        // pass for sound. A steady sine with a peak of 0.08 gives about 0.057 and passes, one of
        // 0.07 gives about 0.049 and fails.
        double rms = Math.Sqrt(energy / samples.Length);
        Assert.True(rms > 0.05, $"{name} is too quiet: rms {rms}");
    }

    [Theory]
    [InlineData("engine")]
    [InlineData("skid")]
    public void Loops_wrap_without_a_click(string name)
    {
        var s = ClipNamed(name).Samples;
        // When a loop repeats, the first sample follows the last, so this difference is the step
        // heard at the seam.
        float jump = MathF.Abs(s[^1] - s[0]);
        float typicalStep = 0f;
        for (int i = 1; i < s.Length; i++)
        {
            // This keeps the largest step between neighbours, not an average: the seam may be as
            // steep as the steepest place inside the clip, but no steeper.
            typicalStep = MathF.Max(typicalStep, MathF.Abs(s[i] - s[i - 1]));
        }

        Assert.True(jump <= typicalStep, $"the seam of {name} jumps {jump}, the largest step inside is {typicalStep}");
    }

    [Fact]
    public void Crash_thud_is_silent_for_a_touch_and_louder_for_a_bigger_impulse()
    {
        var audio = new SceneObject("audio").AddComponent<Zelvo_Audio>();
        // The asserts go by position: nothing, exactly the minimum, twice the minimum, exactly
        // full, ten times full, and not a number. The minimum itself is still silent, and full
        // must be more than twice the minimum for the volumes to keep rising.
        float[] impulses = [0f, audio.minimumCrashImpulse, audio.minimumCrashImpulse * 2f, audio.fullCrashImpulse, audio.fullCrashImpulse * 10f, float.NaN];
        float[] volumes = impulses.Select(audio.CrashVolume).ToArray();

        Assert.Equal(0f, volumes[0]);
        Assert.Equal(0f, volumes[1]);
        Assert.True(volumes[2] > 0f);
        Assert.True(volumes[3] > volumes[2]);
        Assert.Equal(audio.maxCrashVolume, volumes[3], 1e-5f);
        // Exact equality shows that the volume stops growing at the full impulse; a NaN impulse
        // must give silence rather than a NaN volume.
        Assert.Equal(volumes[3], volumes[4]);
        Assert.Equal(0f, volumes[5]);
    }

    [Fact]
    public void Engine_sound_rises_in_pitch_with_the_rpm()
    {
        var car = SpawnHatchback();
        var audio = car.Audio!;
        var engine = car.Engine!;

        engine.engineRPM = engine.minEngineRPM;
        for (int i = 0; i < 60; i++)
        {
            // The rpm is written again before each frame, so a change made to it during one frame
            // does not add up over the second.
            engine.engineRPM = engine.minEngineRPM;
            _loop.RunFrames(1, Dt);
        }

        // The pitch is copied now because the same sound source is read again after the rpm has
        // gone up.
        float idlePitch = audio.engineSound!.Pitch;
        for (int i = 0; i < 60; i++)
        {
            engine.engineRPM = engine.maxEngineRPM;
            _loop.RunFrames(1, Dt);
        }

        Assert.True(audio.engineSound.IsPlaying);
        Assert.True(audio.engineSound.Pitch > idlePitch + 1f, $"pitch {audio.engineSound.Pitch} against idle {idlePitch}");
    }

    [Fact]
    public void A_crash_throws_sparks_that_die_out()
    {
        var car = SpawnHatchback();
        var particles = car.Particles!;
        Assert.Equal(0, particles.LiveSparks);

        particles.OnCollision(Hit(car.Transform.TransformPoint(new Vector3(0f, 0.5f, 2f)), 20000f));
        _loop.RunFrames(1, Dt);
        Assert.True(particles.LiveSparks > 10);

        // Two seconds must outlast every spark, and the next test relies on the same span to start
        // its second hit from none.
        _loop.RunSeconds(2f, Dt);
        Assert.Equal(0, particles.LiveSparks);
    }

    [Fact]
    public void A_harder_hit_throws_more_sparks()
    {
        var car = SpawnHatchback();
        var particles = car.Particles!;
        var point = car.Transform.TransformPoint(new Vector3(0f, 0.5f, 2f));

        particles.OnCollision(Hit(point, 2000f));
        // The count is read before any frame runs, so it holds what the collision call itself
        // threw out.
        int soft = particles.LiveSparks;
        _loop.RunSeconds(2f, Dt);
        particles.OnCollision(Hit(point, 20000f));
        int hard = particles.LiveSparks;

        Assert.True(hard > soft, $"{hard} sparks from the hard hit, {soft} from the soft one");
    }

    [Fact]
    public void Heavy_knocks_to_the_front_make_the_engine_bay_smoke_and_repair_clears_it()
    {
        var car = SpawnHatchback();
        var particles = car.Particles!;
        var front = car.Transform.TransformPoint(new Vector3(0f, 0.5f, 1.9f));

        for (int i = 0; i < 5; i++)
        {
            // Damage and particles are each told of the knock, since calling one handler directly
            // does not reach the other.
            car.Damage!.OnCollision(Hit(front, 30000f));
            particles.OnCollision(Hit(front, 30000f));
            ImmediateDamageFrames(1);
        }

        ImmediateDamageFrames(30);
        Assert.True(particles.IsSmoking);
        Assert.True(particles.LiveSmoke > 0);

        // The damage component reports the car whole again once its repair pass is done.
        Assert.False(car.Damage!.repaired);
        // The component is switched off first, so its own frame step cannot overwrite the flag set
        // by hand. Only the smoking state is checked afterwards, as puffs already in the air may
        // still be fading.
        car.Damage!.Enabled = false;
        car.Damage!.repaired = true;
        ImmediateDamageFrames(1);
        Assert.False(particles.IsSmoking);
    }

    // Frames with the damage passes in their immediate form, so each pass is done within its frame.
    private void ImmediateDamageFrames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            // The switch is set ahead of each frame, so a value written during the frame before
            // does not carry over.
            Zelvo_SceneManager.Instance.mutlithreadingSupported = false;
            _loop.RunFrames(1, Dt);
        }
    }

    [Fact]
    public void Knocks_to_the_tail_leave_the_engine_bay_alone()
    {
        var car = SpawnHatchback();
        var particles = car.Particles!;
        var tail = car.Transform.TransformPoint(new Vector3(0f, 0.5f, -1.9f));

        for (int i = 0; i < 5; i++)
        {
            // Only the particles hear of these knocks, so they must tell the tail from the engine
            // bay by the contact point. It mirrors the front one, at -1.9 instead of 1.9, with the
            // same impulse.
            particles.OnCollision(Hit(tail, 30000f));
        }

        _loop.RunSeconds(0.5f, Dt);
        Assert.False(particles.IsSmoking);
        Assert.Equal(0, particles.LiveSmoke);
    }

    [Fact]
    public void Stepping_particles_allocates_nothing()
    {
        var pool = new ParticlePool(64, "sparks");
        for (int i = 0; i < 64; i++)
        {
            pool.Emit(Vector3.Zero, new Vector3(i * 0.1f, 3f, 1f), 5f, 0.02f);
        }

        // One step goes ahead of the measurement, so work done only the first time is not counted.
        pool.Step(Dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            pool.Step(Dt);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // All 64 must still be alive after 101 steps, about 1.7 seconds, which proves the measured
        // steps moved a full pool and not an empty one.
        Assert.Equal(64, pool.AliveCount);
    }

    [Fact]
    public void Particles_fall_under_gravity_and_a_full_pool_reuses_its_oldest_slot()
    {
        var pool = new ParticlePool(2, "sparks") { Drag = 1f };
        pool.Emit(new Vector3(0f, 10f, 0f), Vector3.Zero, 5f, 0.02f);
        for (int i = 0; i < 60; i++)
        {
            pool.Step(Dt);
        }

        // Free fall at 9.81 m/s² covers about 4.9 m in a second, so the 4 m asked for leaves room
        // for the step size but not for strong slowing.
        Assert.True(pool.Mesh.Bounds.Max.Y < 10f - 4f, $"after a second the spark is at {pool.Mesh.Bounds.Max.Y}");

        // The pool holds two: the first of these takes the free slot, the second has to replace
        // the falling spark. Were that one still there, at about 5 m, the top of the bounds would
        // stay far above 1 m.
        pool.Emit(Vector3.Zero, Vector3.Zero, 5f, 0.02f);
        pool.Emit(Vector3.Zero, Vector3.Zero, 5f, 0.02f);
        pool.Step(Dt);
        Assert.Equal(2, pool.AliveCount);
        Assert.True(pool.Mesh.Bounds.Max.Y < 1f, "the third spark took over the first one's slot");
    }

    /// <summary>
    /// The blur rises linearly from 250 to 800 rpm: 525 gives (525 - 250) / (800 - 250) = 0.5. The
    /// negative case shows that a wheel turning backwards blurs by its absolute speed, and that the
    /// result stops at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(250f, 0f)]
    [InlineData(525f, 0.5f)]
    [InlineData(800f, 1f)]
    [InlineData(-5000f, 1f)]
    public void Wheel_blur_fades_in_between_its_two_speeds(float rpm, float expected)
    {
        var blur = new SceneObject("blur").AddComponent<Zelvo_WheelBlur>();

        Assert.Equal(expected, blur.BlurAt(rpm), 1e-4f);
    }

    [Fact]
    public void Wheel_blur_fits_a_disc_to_every_wheel_and_hides_it_at_rest()
    {
        var car = SpawnHatchback();
        var blur = car.OtherAddonsManager!.WheelBlur;

        Assert.NotNull(blur);
        foreach (var wheel in car.AllWheelColliders)
        {
            var disc = wheel.wheelModel!.Find("WheelBlur");
            Assert.NotNull(disc);
            // At rest the disc stays under the wheel with its renderer off, so it is found by name
            // even while hidden.
            Assert.False(disc!.SceneObject.GetComponent<MeshRenderer>()!.Enabled);
        }

        Assert.Equal(0f, blur!.BlurOf(0));
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(0.5f, false)]
    public void A_body_sliding_along_a_wall_scrapes_with_sparks_and_sound_until_it_leaves_the_wall(float speed, bool scrapes)
    {
        var car = SpawnHatchback();
        var body = car.Rigid!;
        // A kinematic body is not pushed about by gravity or contacts, so the speed set by hand is
        // the one the scrape sees.
        body.IsKinematic = true;
        var shell = Zelvo_GetBounds.GetBiggestMesh(car.Transform)!.SharedMesh!.Bounds;
        var wall = new SceneObject("Wall");
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 3f, 40f);
        // The wall is 1 m thick, so its near face lies 0.5 m from its centre, at shell.Min.X +
        // 0.02: it reaches 2 cm into the car's left side. Its 40 m length leaves room for half a
        // second of sliding at 10 m/s.
        wall.Transform.Position = car.Transform.TransformPoint(new Vector3(shell.Min.X - 0.48f, 1f, 0f));
        // The wall was moved by its transform, and the physics queries must see the new place
        // before the scrape looks for it.
        PhysicsQueries.SyncTransforms();
        var side = new Collision
        {
            Collider = box,
            SceneObject = wall,
            Impulse = new Vector3(3000f, 0f, 0f),
            Contacts = [new ContactPoint(car.Transform.TransformPoint(new Vector3(shell.Min.X, shell.Center.Y, 0f)), Vector3.UnitX, null, null, 0f)],
        };

        body.Velocity = car.Transform.Forward * speed;
        car.Particles!.OnCollision(side);
        car.Audio!.OnCollision(side);
        int sparksAfterHit = car.Particles.LiveSparks;
        for (int i = 0; i < 30; i++)
        {
            body.Velocity = car.Transform.Forward * speed;
            _loop.RunFrames(1, Dt);
        }

        Assert.Equal(scrapes, car.Particles.IsScraping);
        Assert.Equal(scrapes, car.Audio.Scrape.Scraping);
        Assert.Equal(scrapes, car.Audio.scrapeSound!.Volume > 0.1f);
        // More sparks than right after the hit can only come from the slide, since the hit is
        // reported once.
        Assert.Equal(scrapes, car.Particles.LiveSparks > sparksAfterHit);

        // Following the slide is one sweep a frame, and allocates nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            car.Audio.Scrape.Follow(car);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Moving the wall 3 m off leaves a gap of 2.98 m while the car keeps its speed, so the
        // scrape must end for want of a wall and not for want of motion.
        wall.Transform.Position += new Vector3(-3f, 0f, 0f);
        PhysicsQueries.SyncTransforms();
        body.Velocity = car.Transform.Forward * speed;
        _loop.RunFrames(2, Dt);
        Assert.False(car.Particles.IsScraping);
        Assert.False(car.Audio.Scrape.Scraping);
    }
}
