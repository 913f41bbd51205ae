using System.Buffers.Binary;

namespace CrumpleZone.Game.Career;

/// <summary>
/// A lap as the ghost replays it: the car's pose every <see cref="interval"/> seconds from the
/// start. Kept in the preference store as one string: "CZG1:" and the base64 of the interval and
/// then, per pose, position x, y, z and rotation x, y, z, w as little-endian 32-bit floats.
/// </summary>
public sealed class GhostTrack
{
    /// <summary>The text's prefix: the format and its version.</summary>
    public const string Prefix = "CZG1:";

    /// <summary>More poses than this (an hour at ten a second) make a text that is refused.</summary>
    public const int MaximumPoses = 36000;

    private const int FloatsPerPose = 7;

    /// <summary>Seconds between two poses.</summary>
    public float interval = 0.1f;

    /// <summary>The poses in order.</summary>
    public readonly List<(Vector3 Position, Quaternion Rotation)> poses = new();

    /// <summary>Seconds from the first pose to the last.</summary>
    public float Duration => poses.Count < 2 ? 0f : (poses.Count - 1) * interval;

    /// <summary>The pose at <paramref name="seconds"/> from the start, between the two nearest (the last after the end).</summary>
    public (Vector3 Position, Quaternion Rotation) PoseAt(float seconds)
    {
        if (poses.Count == 0)
        {
            return (Vector3.Zero, Quaternion.Identity);
        }

        float at = Math.Max(0f, seconds) / interval;
        int i = (int)at;
        if (i >= poses.Count - 1)
        {
            return poses[^1];
        }

        float t = at - i;
        var (p0, r0) = poses[i];
        var (p1, r1) = poses[i + 1];
        return (Vector3.Lerp(p0, p1, t), Quaternion.Slerp(r0, r1, t));
    }

    /// <summary>The track as the store keeps it.</summary>
    public string Encode()
    {
        var bytes = new byte[(1 + (poses.Count * FloatsPerPose)) * 4];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteSingleLittleEndian(span, interval);
        int at = 4;
        foreach (var (p, r) in poses)
        {
            foreach (float f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W])
            {
                BinaryPrimitives.WriteSingleLittleEndian(span[at..], f);
                at += 4;
            }
        }

        return Prefix + Convert.ToBase64String(bytes);
    }

    /// <summary>
    /// The track in <paramref name="text"/>, or none (with the reason) when it is not one this
    /// version wrote: another prefix, bad base64, a length that is not whole poses, too many poses,
    /// or a figure that is not finite.
    /// </summary>
    public static GhostTrack? Decode(string text, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        problem = null;
        if (!text.StartsWith(Prefix, StringComparison.Ordinal))
        {
            problem = "it does not start with " + Prefix;
            return null;
        }

        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text[Prefix.Length..]);
        }
        catch (FormatException)
        {
            problem = "it is not base64";
            return null;
        }

        int floats = bytes.Length / 4;
        if (bytes.Length % 4 != 0 || floats < 1 || (floats - 1) % FloatsPerPose != 0 || (floats - 1) / FloatsPerPose > MaximumPoses)
        {
            problem = "its length is not a whole number of poses";
            return null;
        }

        var span = (ReadOnlySpan<byte>)bytes;
        var track = new GhostTrack { interval = BinaryPrimitives.ReadSingleLittleEndian(span) };
        if (!float.IsFinite(track.interval) || track.interval <= 0f)
        {
            problem = "its interval is not a positive number";
            return null;
        }

        Span<float> f = stackalloc float[FloatsPerPose];
        for (int at = 4; at < bytes.Length; at += FloatsPerPose * 4)
        {
            for (int k = 0; k < FloatsPerPose; k++)
            {
                f[k] = BinaryPrimitives.ReadSingleLittleEndian(span[(at + (k * 4))..]);
                if (!float.IsFinite(f[k]))
                {
                    problem = "a pose holds a figure that is not finite";
                    return null;
                }
            }

            // Rotations come back as written; only one that is plainly not a unit one is mended.
            var rotation = new Quaternion(f[3], f[4], f[5], f[6]);
            float length = rotation.LengthSquared();
            rotation = length < 1e-6f ? Quaternion.Identity : MathF.Abs(length - 1f) > 1e-3f ? Quaternion.Normalize(rotation) : rotation;
            track.poses.Add((new Vector3(f[0], f[1], f[2]), rotation));
        }

        return track;
    }
}
