/*
 * Turns a CrashRecord into one byte array and back; CrashReplayLibrary moves those bytes to and
 * from disk or memory. Write and ReadChecked are mirror images, field for field: body names, cars
 * with their starting vertices, frames with a pose per body, then collisions with their dents. The
 * layout carries no field tags, so a change to one method needs the same change in the other and a
 * new Version. Read wraps ReadChecked and turns its refusals into null and a sentence. The new
 * record is handed out only after the last check has passed, so a refusal leaves the caller
 * nothing half filled.
 */
using System.Security.Cryptography;
using System.Text;
using CrumpleZone.Game.Damage;

namespace CrumpleZone.Game.Replay;

/// <summary>
/// Saves a crash record to a file in the game's data folder and reads one back. The file is
/// binary, little-endian, headed by a magic word and a version and closed by a SHA-256 of
/// everything before it, so a file changed by a single bit is refused; everything in it is then
/// checked (counts against the record's limits, every number finite, every index in range,
/// nothing left over), so a truncated, foreign or hostile file is refused with a sentence saying
/// why and never half-read into the game.
/// </summary>
public static class CrashReplayFile
{
    /// <summary>The folder under the data folder the game keeps replays in.</summary>
    public const string FolderName = "replays";

    /// <summary>The one replay the game saves and loads: the last crash.</summary>
    public const string LastCrashName = "last-crash.czreplay";

    /// <summary>No replay file is read past this size.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Counted in chars, not encoded bytes. Clip applies it on writing and Name on reading, so the
    /// two must keep sharing it.
    /// </summary>
    private const int MaxNameLength = 128;
    /// <summary>
    /// Limit for one car, not for the whole file.
    /// </summary>
    private const int MaxMeshes = 64;
    private const int MaxVerticesPerMesh = 1_000_000;
    /// <summary>
    /// Raise this whenever the order, type or meaning of a written field changes; ReadChecked
    /// accepts exactly this number.
    /// </summary>
    private const int Version = 2;
    /// <summary>
    /// The length of a SHA-256 digest, which fills the tail of the file.
    /// </summary>
    private const int ChecksumBytes = 32;
    private static readonly byte[] Magic = "CZREPLAY"u8.ToArray();

    /// <summary>The full path of a replay the game names, inside the data folder.</summary>
    public static string PathOf(string dataFolder, string gameName = LastCrashName) => Path.Combine(dataFolder, FolderName, gameName);

    /// <summary>The record as the bytes of a replay file.</summary>
    internal static byte[] Write(CrashRecord record)
    {
        using var stream = new MemoryStream();
        // The writer is disposed before the bytes are collected below, so everything is flushed by
        // then; leaveOpen keeps the stream usable after that.
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            // A byte array is written raw, without a length prefix, so the version starts right at
            // offset Magic.Length.
            w.Write(Magic);
            w.Write(Version);
            w.Write(record.BodyCount);
            for (int b = 0; b < record.BodyCount; b++)
            {
                w.Write(Clip(record.BodyNames[b]));
            }

            w.Write(record.CarCount);
            for (int c = 0; c < record.CarCount; c++)
            {
                w.Write(Clip(record.CarNames[c]));
                var start = record.Base[c];
                w.Write(start.Length);
                foreach (var verts in start)
                {
                    w.Write(verts.Length);
                    foreach (var v in verts)
                    {
                        WriteVector(w, v);
                    }
                }
            }

            w.Write(record.FrameCount);
            for (int f = 0; f < record.FrameCount; f++)
            {
                w.Write(record.TimeOf(f));
                var input = record.InputOf(f);
                w.Write(input.Throttle);
                w.Write(input.Brake);
                w.Write(input.Steer);
                w.Write(input.Handbrake);
                // No pose count is stored per frame: the reader relies on the body count from the
                // head of the file.
                for (int b = 0; b < record.BodyCount; b++)
                {
                    var pose = record.PoseOf(f, b);
                    WriteVector(w, pose.Position);
                    w.Write(pose.Rotation.X);
                    w.Write(pose.Rotation.Y);
                    w.Write(pose.Rotation.Z);
                    w.Write(pose.Rotation.W);
                }
            }

            w.Write(record.CollisionCount);
            for (int i = 0; i < record.CollisionCount; i++)
            {
                var c = record.CollisionAt(i);
                w.Write(c.Time);
                w.Write(c.Car);
                w.Write(c.Impulse);
                WriteVector(w, c.Point);
                // Only the count is stored, not FirstDent, which is an index into the record's own
                // dent list. The reader hands each collision its dents again through AddCollision.
                w.Write(c.DentCount);
                for (int d = 0; d < c.DentCount; d++)
                {
                    var dent = record.DentAt(c.FirstDent + d);
                    w.Write(dent.Mesh);
                    WriteVector(w, dent.Dent.Contact);
                    WriteVector(w, dent.Dent.Step);
                    w.Write(dent.Dent.Radius);
                    w.Write(dent.Dent.Impulse);
                    w.Write(dent.Dent.Limit);
                }
            }
        }

        // GetBuffer returns the whole backing array, which can be longer than what was written, so
        // it is cut to the stream's length before copying and hashing.
        var content = stream.GetBuffer().AsSpan(0, (int)stream.Length);
        byte[] file = new byte[content.Length + ChecksumBytes];
        content.CopyTo(file);
        SHA256.HashData(content, file.AsSpan(content.Length));
        return file;
    }

    /// <summary>
    /// Reads a replay file's bytes into a new record, or returns null with the reason in
    /// <paramref name="error"/>. Bodies and cars are bound to the scene afterwards, by name.
    /// </summary>
    internal static CrashRecord? Read(ReadOnlySpan<byte> bytes, out string error)
    {
        try
        {
            var record = ReadChecked(bytes.ToArray());
            error = "";
            return record;
        }
        catch (EndOfStreamException)
        {
            // Reached both when the reader runs past the content and when ReadChecked itself finds
            // too few bytes for what is claimed.
            error = "The replay file is cut short.";
        }
        catch (InvalidDataException e)
        {
            error = e.Message;
        }

        return null;
    }

    /// <summary>
    /// Checks run from cheap to costly: size, magic, version, checksum, then the fields in file
    /// order. Throws EndOfStreamException for missing bytes and InvalidDataException, whose message
    /// the player sees, for the rest.
    /// </summary>
    private static CrashRecord ReadChecked(byte[] bytes)
    {
        if (bytes.Length > MaxFileBytes)
        {
            throw new InvalidDataException("The replay file is too big to be a replay.");
        }

        // Tested before the minimum length, so a short foreign file is called foreign, while one
        // that starts with the magic but ends early is called cut short.
        if (bytes.Length < Magic.Length || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            throw new InvalidDataException("The file is not a CrumpleZone replay.");
        }

        if (bytes.Length < Magic.Length + 4 + ChecksumBytes)
        {
            throw new EndOfStreamException();
        }

        // Read ahead of the checksum, so a file of another version is refused by its version
        // number and not reported as damaged.
        int version = BitConverter.ToInt32(bytes, Magic.Length);
        if (version != Version)
        {
            throw new InvalidDataException($"The replay file has version {version}; this game reads version {Version}.");
        }

        int contentLength = bytes.Length - ChecksumBytes;
        Span<byte> sum = stackalloc byte[ChecksumBytes];
        SHA256.HashData(bytes.AsSpan(0, contentLength), sum);
        if (!sum.SequenceEqual(bytes.AsSpan(contentLength)))
        {
            throw new InvalidDataException("The replay file is damaged: its checksum does not match its content.");
        }

        // The stream ends where the checksum begins, so a field that overruns the content throws
        // instead of taking digest bytes as data.
        using var r = new BinaryReader(new MemoryStream(bytes, 0, contentLength, writable: false), Encoding.UTF8);
        r.BaseStream.Position = Magic.Length + 4;

        var record = new CrashRecord();
        int bodies = Count(r, CrashRecord.MaxBodies, "bodies");
        for (int b = 0; b < bodies; b++)
        {
            record.AddBody(null, Name(r));
        }

        int cars = Count(r, CrashRecord.MaxCars, "cars");
        // A vertex takes 12 bytes (three floats), so the content cannot hold more than a twelfth
        // of its length. The budget is shared by all meshes of all cars and is charged before each
        // array is allocated. With 1,200 bytes of content it is 101, so a mesh claiming 1,000,000
        // vertices is refused without allocating its 12 MB.
        long vertexBudget = (contentLength / 12) + 1;
        for (int c = 0; c < cars; c++)
        {
            string name = Name(r);
            var start = new Vector3[Count(r, MaxMeshes, "meshes")][];
            for (int m = 0; m < start.Length; m++)
            {
                int n = Count(r, MaxVerticesPerMesh, "vertices");
                vertexBudget -= n;
                if (vertexBudget < 0)
                {
                    throw new EndOfStreamException();
                }

                start[m] = new Vector3[n];
                for (int v = 0; v < n; v++)
                {
                    start[m][v] = ReadVector(r);
                }
            }

            // The scene's car and undamaged vertices are unknown here; CrashReplayLibrary.Bind
            // fills them in, comparing these starting meshes with the scene's by mesh and vertex
            // counts.
            record.AddCar(null, name, start, null);
        }

        int frames = Count(r, CrashRecord.FrameCapacity, "frames");
        // One buffer, refilled for each frame; a record that held on to the array itself would see
        // later poses in earlier frames.
        var poses = new RecordedPose[bodies];
        // Lets the first frame have any finite time. Equal times in a row pass; only a step
        // backwards is refused.
        double last = double.NegativeInfinity;
        for (int f = 0; f < frames; f++)
        {
            double time = Finite(r.ReadDouble());
            if (time < last)
            {
                throw new InvalidDataException("The replay's frames are out of order.");
            }

            last = time;
            var input = new RecordedInput(Finite(r.ReadSingle()), Finite(r.ReadSingle()), Finite(r.ReadSingle()), Finite(r.ReadSingle()));
            for (int b = 0; b < bodies; b++)
            {
                var position = ReadVector(r);
                var rotation = new Quaternion(Finite(r.ReadSingle()), Finite(r.ReadSingle()), Finite(r.ReadSingle()), Finite(r.ReadSingle()));
                // A rotation must have length 1 within 0.01: 0.995 passes, while an all-zero
                // quaternion, of length 0, is refused.
                if (MathF.Abs(rotation.Length() - 1f) > 1e-2f)
                {
                    throw new InvalidDataException("The replay holds a rotation that is not one.");
                }

                poses[b] = new RecordedPose(position, rotation);
            }

            record.AddFrame(time, input, poses);
        }

        // Allows one second beyond the recording window; without frames there is no span to
        // measure.
        if (frames > 0 && record.EndTime - record.StartTime > CrashRecord.WindowSeconds + 1)
        {
            throw new InvalidDataException("The replay is longer than a replay can be.");
        }

        int collisions = Count(r, CrashRecord.CollisionCapacity, "collisions");
        Span<(int Mesh, Dent Dent)> dents = new (int, Dent)[CrashRecord.DentCapacity];
        int dentsTotal = 0;
        last = double.NegativeInfinity;
        for (int i = 0; i < collisions; i++)
        {
            double time = Finite(r.ReadDouble());
            int car = r.ReadInt32();
            // The car index must be proven here, because the dent loop uses it to index
            // record.Base.
            if (car < 0 || car >= cars || time < last)
            {
                throw new InvalidDataException("The replay holds a collision of no recorded car.");
            }

            last = time;
            float impulse = Finite(r.ReadSingle());
            var point = ReadVector(r);
            // The limit is what earlier collisions left over, so the total stays within
            // DentCapacity and the dents buffer cannot overflow.
            int n = Count(r, CrashRecord.DentCapacity - dentsTotal, "dents");
            dentsTotal += n;
            for (int d = 0; d < n; d++)
            {
                int mesh = r.ReadInt32();
                if (mesh < 0 || mesh >= record.Base[car].Length)
                {
                    throw new InvalidDataException("The replay holds a dent in no mesh of its car.");
                }

                var contact = ReadVector(r);
                var step = ReadVector(r);
                dents[d] = (mesh, new Dent(contact, step, Finite(r.ReadSingle()), Finite(r.ReadSingle()), Finite(r.ReadSingle())));
            }

            // Passes only the first n entries, since the rest of the buffer may still hold dents
            // of an earlier collision.
            record.AddCollision(time, car, impulse, point, dents[..n]);
        }

        // A valid checksum does not prove the fields used up all the content, so leftover bytes
        // are refused here.
        if (r.BaseStream.Position != contentLength)
        {
            throw new InvalidDataException("The replay file has more in it than a replay.");
        }

        return record;
    }

    /// <summary>
    /// Reads a count and refuses it before the caller sizes an array or loop by it. Zero and max
    /// itself are accepted.
    /// </summary>
    private static int Count(BinaryReader r, int max, string what)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > max)
        {
            throw new InvalidDataException($"The replay file claims {n} {what}; a replay has at most {max}.");
        }

        return n;
    }

    private static string Name(BinaryReader r)
    {
        string s = r.ReadString();
        if (s.Length > MaxNameLength)
        {
            throw new InvalidDataException("The replay file holds a name too long for a replay.");
        }

        return s;
    }

    /// <summary>
    /// Cuts long names on writing so that Name accepts them on reading.
    /// </summary>
    private static string Clip(string s) => s.Length > MaxNameLength ? s[..MaxNameLength] : s;

    /// <summary>
    /// Stops NaN and infinities at the point of reading. The checks that follow depend on it:
    /// comparisons with NaN are false, so a NaN time would slip past the order test.
    /// </summary>
    private static float Finite(float f) => float.IsFinite(f) ? f : throw new InvalidDataException("The replay file holds a number that is not a number.");

    private static double Finite(double f) => double.IsFinite(f) ? f : throw new InvalidDataException("The replay file holds a number that is not a number.");

    /// <summary>
    /// C# evaluates arguments left to right, so the reads follow the X, Y, Z order of WriteVector.
    /// </summary>
    private static Vector3 ReadVector(BinaryReader r) => new(Finite(r.ReadSingle()), Finite(r.ReadSingle()), Finite(r.ReadSingle()));

    private static void WriteVector(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }
}
