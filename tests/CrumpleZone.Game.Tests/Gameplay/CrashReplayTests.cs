/*
 * Checks that a recorded crash replays the live car's dents bit for bit, survives a trip through a
 * file, and is refused with a reason when the file is damaged. The constructor builds one
 * damageable car and a loose crate, and attaches the recorder and controls to an object of their
 * own. CrashSeveralTimes makes dents, Stored copies the live vertices and SameBits compares them
 * with a replay. Saving and loading through the controls end some frames after the call, so those
 * tests run frames until Busy clears.
 */
using System.Runtime.InteropServices;
using CrumpleZone.Game.Replay;
using CrumpleZone.Game.Scenes;

namespace CrumpleZone.Game.Tests.Gameplay;

public sealed class CrashReplayTests : DamageTest
{
    private readonly DamageRig _rig;
    private readonly CrashRecorder _recorder;
    private readonly CrashReplayControls _controls;
    private readonly PhysicsBody _crate;

    public CrashReplayTests()
    {
        _rig = DamageRig.Build(d => d.maximumDamage = 0.3f);
        var host = new SceneObject("Crash Tools");
        CrashTools.Attach(host);
        _recorder = host.GetComponent<CrashRecorder>()!;
        _controls = host.GetComponent<CrashReplayControls>()!;
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(3f, 5f, 0f);
        crate.AddComponent<BoxCollider>();
        // The crate is a moving body that is not a car. It starts 5 m up, so its live pose differs
        // from its earliest recorded ones once frames have run.
        _crate = crate.AddComponent<PhysicsBody>();
        Frames(2);
    }

    /// <summary>
    /// Comparing raw bytes is stricter than comparing floats, which treats 0 and -0 as equal.
    /// ToArray copies, so a snapshot does not change when the mesh is dented later.
    /// </summary>
    private static byte[] Bits(Vector3[] verts) => MemoryMarshal.AsBytes(verts.AsSpan()).ToArray();

    private static readonly Vector3[] HitPoints = [DamageRig.FrontCentre, new(-0.5f, 0f, 2f), new(0.5f, 1f, 2f), DamageRig.WheelPlace];

    /// <summary>Several crashes a few frames apart, then frames enough for them to be sampled.</summary>
    private void CrashSeveralTimes(int crashes, float impulse = 60000f)
    {
        for (int i = 0; i < crashes; i++)
        {
            // The point shifts by 1 cm and the impulse grows by 1000 with each crash, so a return
            // to the same hit point is not the same crash. The third one, i = 2, strikes the third
            // point moved 0.02 along X with 62000 by default.
            _rig.Crash(Loop, HitPoints[i % HitPoints.Length] + new Vector3(0.01f * i, 0f, 0f), impulse + (1000f * i));
            Frames(4);
        }

        Frames(4);
    }

    /// <summary>
    /// Gives one byte array per mesh, in the order of damagedMeshData. These are the vertices the
    /// damage component keeps, not the ones in the visible meshes.
    /// </summary>
    private byte[][] Stored() => _rig.Damage.damagedMeshData!.Select(r => Bits(r.meshVerts)).ToArray();

    /// <summary>
    /// Relies on the replay numbering a car's meshes in the same order as Stored does; car 0 is the
    /// rig's car.
    /// </summary>
    private static void SameBits(byte[][] expected, CrashReplay replay, int car = 0)
    {
        for (int m = 0; m < expected.Length; m++)
        {
            Assert.True(expected[m].AsSpan().SequenceEqual(Bits(replay.Working(car, m))), $"mesh {m} differs");
        }
    }

    [Fact]
    public void A_recorded_crash_replayed_twice_forms_the_very_vertices_the_live_crash_did()
    {
        var before = Stored();
        CrashSeveralTimes(5);
        var live = Stored();
        // Without a visible change here, the comparisons below would pass even if the replay
        // applied no dents.
        Assert.False(before[0].AsSpan().SequenceEqual(live[0]));

        var replay = new CrashReplay(_recorder.Record);
        Assert.Equal(5, _recorder.Record.CollisionCount);
        // A new replay stands at the undamaged start before Show has been called.
        SameBits(before, replay);
        replay.Show(replay.Record.EndTime);
        SameBits(live, replay);

        // Back to the start and through again, in small steps this time.
        replay.Show(replay.Record.StartTime);
        SameBits(before, replay);
        // Steps of 0.01 s are shorter than a 1/60 s frame, so the replay moves through the
        // collisions gradually instead of in one jump. Running 0.1 s past the end keeps rounding
        // in t from leaving out the last collision.
        for (double t = replay.Record.StartTime; t <= replay.Record.EndTime + 0.1; t += 0.01)
        {
            replay.Show(t);
        }

        SameBits(live, replay);
    }

    [Fact]
    public void Ten_minutes_of_driving_and_crashing_stay_within_the_record_and_the_dents_still_replay_exactly()
    {
        long allocated = 0;
        // 60 * 600 frames are ten minutes. A crash every 20 frames makes three a second and 1800
        // in all, far more than the record keeps.
        for (int frame = 0; frame < 60 * 600; frame++)
        {
            _crate.Transform.Position = new Vector3(frame * 0.01f, 1f, 0f);
            if (frame % 20 == 0)
            {
                _rig.Crash(Loop, HitPoints[frame / 20 % HitPoints.Length], 40000f + (frame % 7 * 1000f));
            }

            long start = GC.GetAllocatedBytesForCurrentThread();
            // The recorder is stepped by hand between two readings of the thread's allocation
            // counter, so the crash and the crate's move do not count towards the total.
            _recorder.Step(1f / 60f);
            // The first two seconds are left out, so that one-time set-up allocations do not fail
            // the test.
            if (frame > 120)
            {
                allocated += GC.GetAllocatedBytesForCurrentThread() - start;
            }
        }

        var record = _recorder.Record;
        Assert.Equal(0, allocated);
        Assert.InRange(record.FrameCount, CrashRecord.FrameCapacity - 3, CrashRecord.FrameCapacity);
        Assert.InRange(record.EndTime - record.StartTime, CrashRecord.WindowSeconds - 0.1, CrashRecord.WindowSeconds);
        // At three crashes a second, 55 to 61 collisions are what about 20 s of recording holds.
        Assert.InRange(record.CollisionCount, 55, 61);
        Assert.True(record.CollisionAt(0).Time >= record.StartTime);

        // The collisions that fell out of the window live on in the cars' start state.
        var replay = new CrashReplay(record);
        replay.Show(record.EndTime);
        // The live car carries the dents of all 1800 crashes, so this matches only if those from
        // before the window are still accounted for.
        SameBits(Stored(), replay);
    }

    [Fact]
    public void Watching_a_replay_leaves_the_live_car_and_scene_exactly_as_they_were()
    {
        CrashSeveralTimes(4);
        Frames(30);
        var stored = Stored();
        // The visible meshes are copied apart from the stored vertices, because the replay draws
        // on the visible ones and must give them back.
        var shown = _rig.Damage.meshFilters.Select(f => Bits(f!.Mesh.Vertices)).ToArray();
        var carPose = (_rig.Root.Transform.Position, _rig.Root.Transform.Rotation);
        var cratePose = (_crate.Transform.Position, _crate.Transform.Rotation, _crate.Velocity);
        float timeScale = Time.TimeScale;

        Assert.True(_controls.Open(_recorder.Record));
        Assert.Equal(0f, Time.TimeScale);
        _controls.Seek(_recorder.Record.StartTime + 0.2);
        // The replay poses the scene's own objects, so the live crate has really moved and Close
        // has something to undo.
        Assert.NotEqual(cratePose.Position, _crate.Transform.Position);
        _controls.Slower();
        _controls.Slower();
        _controls.Slower();
        // Three presses reach the lowest speed, and the speed stays at that limit.
        Assert.Equal(CrashReplayControls.MinimumSpeed, _controls.Speed);
        Frames(10);
        _controls.Advance(0.5f);
        _controls.Seek(_recorder.Record.EndTime);
        Assert.True(shown[0].AsSpan().SequenceEqual(Bits(_rig.Body.Mesh.Vertices)));
        _controls.Seek(_recorder.Record.StartTime);
        // At the end of the recording the visible mesh looks as it did before opening, but at the
        // start the dents are gone. Closing from here therefore has to restore the mesh, not just
        // leave it alone.
        Assert.False(shown[0].AsSpan().SequenceEqual(Bits(_rig.Body.Mesh.Vertices)));
        _controls.Close();

        Assert.Equal(stored, Stored());
        Assert.Equal(shown, _rig.Damage.meshFilters.Select(f => Bits(f!.Mesh.Vertices)).ToArray());
        Assert.Equal(carPose, (_rig.Root.Transform.Position, _rig.Root.Transform.Rotation));
        Assert.Equal(cratePose, (_crate.Transform.Position, _crate.Transform.Rotation, _crate.Velocity));
        Assert.Equal(timeScale, Time.TimeScale);
        Assert.True(_rig.Damage.Enabled);
        Assert.False(_recorder.Paused);
    }

    [Fact]
    public void A_saved_replay_reads_back_to_the_same_frames_collisions_and_dents()
    {
        CrashSeveralTimes(3);
        var record = _recorder.Record;

        var loaded = CrashReplayFile.Read(CrashReplayFile.Write(record), out string error);

        Assert.Equal("", error);
        Assert.NotNull(loaded);
        Assert.Equal(record.FrameCount, loaded!.FrameCount);
        Assert.Equal(record.BodyCount, loaded.BodyCount);
        for (int f = 0; f < record.FrameCount; f++)
        {
            // Times, inputs and poses are compared without a tolerance, so the file must keep
            // their full precision.
            Assert.Equal(record.TimeOf(f), loaded.TimeOf(f));
            Assert.Equal(record.InputOf(f), loaded.InputOf(f));
            for (int b = 0; b < record.BodyCount; b++)
            {
                Assert.Equal(record.PoseOf(f, b), loaded.PoseOf(f, b));
            }
        }

        Assert.Equal(record.CollisionCount, loaded.CollisionCount);
        for (int i = 0; i < record.CollisionCount; i++)
        {
            var (a, z) = (record.CollisionAt(i), loaded.CollisionAt(i));
            Assert.Equal((a.Time, a.Car, a.Impulse, a.Point, a.DentCount), (z.Time, z.Car, z.Impulse, z.Point, z.DentCount));
            for (int d = 0; d < a.DentCount; d++)
            {
                // Dents are looked up from each record's own FirstDent, so the two records need
                // not store them at the same index.
                Assert.Equal(record.DentAt(a.FirstDent + d), loaded.DentAt(z.FirstDent + d));
            }
        }

        // The record from the file is bound to the live one before a replay is built from it; a
        // failed bind puts its reason into the assertion message.
        Assert.True(CrashReplayLibrary.Bind(loaded, record, out error), error);
        var replay = new CrashReplay(loaded);
        replay.Show(loaded.EndTime);
        SameBits(Stored(), replay);
    }

    [Fact]
    public void A_body_that_joins_after_the_last_sampled_frame_is_saved_where_it_is_and_the_replay_loads()
    {
        CrashSeveralTimes(2);
        var wheel = new SceneObject("Wheel");
        wheel.Transform.Position = new Vector3(1f, 0.4f, 2f);
        wheel.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 1.2f, 0f);
        var record = _recorder.Record;

        // A torn-off wheel found in the frame a hard crash saves the replay, before the next sample.
        Assert.True(record.AddBody(wheel.Transform, "Wheel"));
        var loaded = CrashReplayFile.Read(CrashReplayFile.Write(record), out string error);

        Assert.True(loaded is not null, error);
        // The body just added has the highest index. No frame was sampled with it, yet the loop
        // below expects its present pose in every loaded frame.
        int b = record.BodyCount - 1;
        for (int f = 0; f < loaded!.FrameCount; f++)
        {
            Assert.Equal(new RecordedPose(wheel.Transform.Position, wheel.Transform.Rotation), loaded.PoseOf(f, b));
        }
    }

    /// <summary>
    /// Each row names a fault for Hostile to plant and a piece of the message that must come back,
    /// so a file refused by the wrong check fails the test.
    /// </summary>
    [Theory]
    [InlineData("empty", "not a CrumpleZone replay")]
    [InlineData("magic", "not a CrumpleZone replay")]
    [InlineData("version", "version 99")]
    [InlineData("bodies", "bodies")]
    [InlineData("vertices", "cut short")]
    [InlineData("nan", "not a number")]
    [InlineData("car", "no recorded car")]
    [InlineData("mesh", "no mesh of its car")]
    [InlineData("trailing", "more in it")]
    [InlineData("names", "cut short")]
    public void A_foreign_or_hostile_replay_file_is_refused_with_a_reason(string fault, string reason)
    {
        CrashSeveralTimes(2);
        byte[] good = CrashReplayFile.Write(_recorder.Record);
        byte[] bad = Hostile(good, fault);

        var loaded = CrashReplayFile.Read(bad, out string error);

        Assert.Null(loaded);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Every_truncation_of_a_replay_file_is_refused()
    {
        CrashSeveralTimes(2);
        byte[] good = CrashReplayFile.Write(_recorder.Record);
        // Tries every length below 100 bytes, then steps of about 2 %, such as 20 bytes at length
        // 1000. The minimum of 1 keeps the loop moving from length zero.
        for (int length = 0; length < good.Length; length += Math.Max(1, length / 50))
        {
            Assert.Null(CrashReplayFile.Read(good.AsSpan(0, length), out string error));
            Assert.False(string.IsNullOrWhiteSpace(error));
        }
    }

    [Fact]
    public void Loading_a_bad_replay_file_in_the_game_says_why_and_changes_nothing()
    {
        using var temp = new TempFolder();
        string folder = temp.Path;
        Application.DataFolder = folder;
        CrashSeveralTimes(2);
        var record = _recorder.Record;
        int frames = record.FrameCount;
        var stored = Stored();
        string path = CrashReplayFile.PathOf(folder);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The first 100 bytes of a valid replay stand for a file that was cut off.
        File.WriteAllBytes(path, CrashReplayFile.Write(record)[..100]);

        _controls.LoadSaved();
        FramesUntil(() => !_controls.Busy);
        Frames(1);

        Assert.StartsWith("The saved replay was refused: ", _controls.Message);
        Assert.Null(_controls.Replay);
        Assert.Same(record, _recorder.Record);
        // Recording goes on while the load is awaited, so the frame count may have grown; the
        // record itself must be the same object.
        Assert.True(record.FrameCount >= frames);
        Assert.Equal(stored, Stored());
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_replay_saved_in_the_game_loads_back_and_opens()
    {
        using var temp = new TempFolder();
        string folder = temp.Path;
        Application.DataFolder = folder;
        CrashSeveralTimes(2);
        Assert.True(_controls.Open(_recorder.Record));
        _controls.SaveCurrent();
        FramesUntil(() => !_controls.Busy);
        Assert.Equal("Replay saved.", _controls.Message);
        _controls.Close();
        Assert.True(File.Exists(Path.Combine(folder, "replays", "last-crash.czreplay")));

        _controls.LoadSaved();
        FramesUntil(() => !_controls.Busy);
        Assert.Equal("Replay loaded.", _controls.Message);
        Assert.NotNull(_controls.Replay);
        // A different record object shows that the replay came from the saved copy and not from
        // the recorder.
        Assert.NotSame(_recorder.Record, _controls.Replay!.Record);
        _controls.Close();
    }

    [Fact]
    public void A_replay_file_with_any_one_bit_flipped_is_refused()
    {
        CrashSeveralTimes(2);
        byte[] good = CrashReplayFile.Write(_recorder.Record);
        // The step limits the test to at most 400 positions, whatever the file's length.
        for (int at = 0; at < good.Length; at += 1 + (good.Length / 400))
        {
            byte[] bad = (byte[])good.Clone();
            // The position also picks the bit: byte 11 has bit 3 flipped, which is mask 8.
            bad[at] ^= (byte)(1 << (at % 8));
            Assert.True(CrashReplayFile.Read(bad, out string error) is null, $"a flipped bit at byte {at} of {good.Length} loaded");
            Assert.False(string.IsNullOrWhiteSpace(error));
        }
    }

    public static TheoryData<string> PlantedLinks() => new() { "the temporary file", "the replay file", "the replays folder" };

    /// <summary>
    /// The link points from the replays folder, or from one of the two file names used in saving,
    /// to a place outside the data folder. A linked folder must stop the save with a message. A
    /// linked file must not: the save succeeds and leaves a real file where the link was.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlantedLinks))]
    public void Saving_a_replay_writes_nothing_through_a_link_planted_in_the_data_folder(string planted)
    {
        using var data = new TempFolder();
        using var outside = new TempFolder();
        string replays = Path.Combine(data.Path, "replays");
        string victim = outside.File("victim");
        File.WriteAllText(victim, "keep");
        if (planted == "the replays folder")
        {
            Directory.CreateSymbolicLink(replays, outside.Path);
        }
        else
        {
            Directory.CreateDirectory(replays);
            File.CreateSymbolicLink(Path.Combine(replays, planted == "the replay file" ? "last-crash.czreplay" : "last-crash.czreplay.tmp"), victim);
        }

        InDataFolder(data.Path, () =>
        {
            CrashSeveralTimes(2);
            Assert.True(_controls.Open(_recorder.Record));
            _controls.SaveCurrent();
            FramesUntil(() => !_controls.Busy);
            _controls.Close();
        });

        Assert.Equal("keep", File.ReadAllText(victim));
        // Looks for new files too, since a save through a linked folder would add one beside the
        // victim without changing it.
        Assert.Equal(["victim"], Directory.GetFileSystemEntries(outside.Path).Select(p => Path.GetFileName(p)).ToArray());
        if (planted == "the replays folder")
        {
            Assert.Equal($"The replay could not be saved: '{replays}' is a symbolic link; the game writes no replay there", _controls.Message);
        }
        else
        {
            Assert.Equal("Replay saved.", _controls.Message);
            var saved = new FileInfo(Path.Combine(replays, "last-crash.czreplay"));
            Assert.Null(saved.LinkTarget);
            Assert.NotNull(CrashReplayFile.Read(File.ReadAllBytes(saved.FullName), out _));
        }
    }

    /// <summary>
    /// Pairs what stands at the replay's path with the start of the expected refusal. The first
    /// text selects the case in the test's switch, and the size limit falls to its default branch.
    /// </summary>
    public static TheoryData<string, string> PlacesThatHoldNoReplay() => new()
    {
        { "a link to an endless device", "The replay file is a symbolic link" },
        { "a pipe", "The replay file is not a regular file" },
        { "a folder", "The replay file is a folder, not a file" },
        { "a file past the size limit", "The replay file is too big to be a replay" },
    };

    [Theory]
    [MemberData(nameof(PlacesThatHoldNoReplay))]
    public void Loading_reads_only_a_regular_file_of_a_replays_size(string what, string reason)
    {
        using var data = new TempFolder();
        string path = CrashReplayFile.PathOf(data.Path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (what)
        {
            case "a link to an endless device":
                // This device never reports an end, so reading it to the end would never finish.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "a pipe":
                // Opening a pipe for reading normally waits for a writer, and there is none here.
                // The command needs a Unix-like system.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])!)
                {
                    mkfifo.WaitForExit();
                }

                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            default:
                using (var file = File.Create(path))
                {
                    // Setting the length makes the file one byte too long without writing that
                    // much data.
                    file.SetLength(CrashReplayFile.MaxFileBytes + 1);
                }

                break;
        }

        InDataFolder(data.Path, () =>
        {
            CrashSeveralTimes(1);
            _controls.LoadSaved();
            FramesUntil(() => !_controls.Busy);
            Frames(1);
        });

        Assert.StartsWith("The saved replay was refused: " + reason, _controls.Message);
        Assert.Null(_controls.Replay);
    }

    [Fact]
    public void Without_a_data_folder_a_saved_replay_stays_in_memory_and_loads_back()
    {
        // An empty data folder combined with "replays" gives a relative path, which would land in
        // the working directory. The folder's existence is compared before and after, because it
        // may already be there.
        string stray = Path.GetFullPath("replays");
        bool strayBefore = Directory.Exists(stray);
        InDataFolder("", () =>
        {
            CrashSeveralTimes(2);
            Assert.True(_controls.Open(_recorder.Record));
            _controls.SaveCurrent();
            FramesUntil(() => !_controls.Busy);
            Assert.Equal(CrashReplayLibrary.KeptInMemory, _controls.Message);
            _controls.Close();

            _controls.LoadSaved();
            FramesUntil(() => !_controls.Busy);
            Assert.Equal("Replay loaded.", _controls.Message);
            _controls.Close();
        });

        Assert.Equal(strayBefore, Directory.Exists(stray));
    }

    /// <summary>
    /// The data folder is a process-wide setting, so the previous value is put back even when an
    /// assertion in the body throws.
    /// </summary>
    private static void InDataFolder(string folder, Action body)
    {
        string previous = Application.DataFolder;
        Application.DataFolder = folder;
        try
        {
            body();
        }
        finally
        {
            Application.DataFolder = previous;
        }
    }

    /// <summary>A deliberately made bad file: the fault goes into the content and the checksum is made to match, so the checks behind it are what refuse it.</summary>
    private static byte[] Hostile(byte[] good, string fault)
    {
        if (fault == "empty")
        {
            return [];
        }

        // The last 32 bytes are the SHA-256 of everything before them. They are cut off here and
        // computed anew after the change. The untouched file is passed along too, because some
        // faults need to read it as a valid replay.
        byte[] content = Tamper(good[..^32], good, fault);
        return [.. content, .. System.Security.Cryptography.SHA256.HashData(content)];
    }

    // Offsets in a replay: magic (8), version (4), body count (4), then the body names.
    private static byte[] Tamper(byte[] bytes, byte[] good, string fault)
    {
        int bodyCount = BitConverter.ToInt32(bytes, 12);
        int p = 16;
        for (int b = 0; b < bodyCount; b++)
        {
            // A name is one length byte followed by that many bytes, so "Wheel" takes 6.
            p += 1 + bytes[p];
        }

        // After the names come the car count, the first car's name with its length byte, its mesh
        // count and the first mesh's vertex count. The numbers are 4 bytes each, and the first
        // vertex follows directly.
        int carCount = p;
        int firstName = carCount + 4;
        int meshCount = firstName + 1 + bytes[firstName];
        int vertexCount = meshCount + 4;
        switch (fault)
        {
            case "magic":
                bytes[0] = (byte)'X';
                return bytes;
            case "version":
                BitConverter.GetBytes(99).CopyTo(bytes, 8);
                return bytes;
            case "bodies":
                BitConverter.GetBytes(int.MaxValue).CopyTo(bytes, 12);
                return bytes;
            case "vertices":
                // Claims far more vertices than there are bytes left to hold them.
                BitConverter.GetBytes(900_000).CopyTo(bytes, vertexCount);
                return bytes;
            case "nan":
                // Four bytes past the vertex count lies the X of the first vertex.
                BitConverter.GetBytes(float.NaN).CopyTo(bytes, vertexCount + 4);
                return bytes;
            case "car":
            case "mesh":
            {
                // The first collision's car index and first dent's mesh index sit a fixed way from the end.
                var record = CrashReplayFile.Read(good, out _)!;
                var last = record.CollisionAt(record.CollisionCount - 1);
                // The content ends with the last collision and its dents, so both are found by
                // counting back. A dent takes 4 + 24 + 12 = 40 bytes and the collision's own
                // fields 32, so with three dents the collision starts 152 bytes before the end.
                int dentBytes = last.DentCount * (4 + (6 * 4) + (3 * 4));
                int collisionStart = bytes.Length - dentBytes - (8 + 4 + 4 + 12 + 4);
                // The car index follows the 8-byte time. The first dent's mesh index follows all
                // 32 bytes of the collision's fields, so the mesh fault needs a last collision
                // with at least one dent.
                int at = fault == "car" ? collisionStart + 8 : collisionStart + 8 + 4 + 4 + 12 + 4;
                // The rig records one car, so car 7 does not exist; mesh 63 is likewise beyond the
                // meshes of that car.
                BitConverter.GetBytes(fault == "car" ? 7 : 63).CopyTo(bytes, at);
                return bytes;
            }

            case "trailing":
                return [.. bytes, 0];
            default:
                // Handles "names": byte 16 is the length of the first body's name, which now
                // claims 200 bytes and throws off the reading of what follows.
                bytes[16] = 200;
                return bytes;
        }
    }
}
