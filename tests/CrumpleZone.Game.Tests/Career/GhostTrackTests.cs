/*
 * Checks that a GhostTrack survives the trip through Encode and Decode, gives sensible poses at
 * any time asked for, and is refused with a reason when its text is bad. Lap supplies the sample
 * track that the tests encode, replay or spoil.
 */
using CrumpleZone.Game.Career;

namespace CrumpleZone.Game.Tests.Career;

/// <summary>The best lap's ghost as the store keeps it and as it replays.</summary>
public sealed class GhostTrackTests
{
    private static GhostTrack Lap()
    {
        var track = new GhostTrack { interval = 0.1f };
        for (int i = 0; i < 50; i++)
        {
            // Steps such as 1.37 and a third have no exact float value, so a text form that
            // rounded them would fail the exact comparison.
            track.poses.Add((new Vector3(i * 1.37f, 0.05f + (i * 1e-3f), -i / 3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.07f)));
        }

        return track;
    }

    [Fact]
    public void A_track_reads_back_bit_for_bit_from_its_text()
    {
        var track = Lap();
        string text = track.Encode();

        var back = GhostTrack.Decode(text, out string? problem);

        Assert.Null(problem);
        Assert.NotNull(back);
        Assert.StartsWith(GhostTrack.Prefix, text, StringComparison.Ordinal);
        Assert.Equal(track.interval, back.interval);
        Assert.Equal(track.poses, back.poses);
    }

    [Fact]
    public void Between_two_poses_the_ghost_is_between_them_and_after_the_end_it_waits_at_the_last()
    {
        var track = Lap();

        // With poses 0.1 s apart, 0.15 s lies halfway between poses 1 and 2.
        var (half, _) = track.PoseAt(0.15f);
        Assert.True(Vector3.Distance(Vector3.Lerp(track.poses[1].Position, track.poses[2].Position, 0.5f), half) < 1e-4f, $"{half}");
        Assert.Equal(track.poses[^1], track.PoseAt(100f));
        Assert.Equal(track.poses[0], track.PoseAt(-1f));
        // Fifty poses span 49 intervals, hence 4.9 s and not 5.
        Assert.Equal(4.9f, track.Duration, 4);
    }

    /// <summary>
    /// The cases follow the order of the checks. Twenty zero bytes also hold a zero interval, yet
    /// the length is the reason expected, so length is judged first. Four bytes are an interval
    /// with no poses, which passes the length check and fails on the zero.
    /// </summary>
    public static TheoryData<string, string> BadTexts()
    {
        var data = new TheoryData<string, string>
        {
            { "CZG2:AAAA", "does not start with" },
            { "CZG1:not base64!", "is not base64" },
            { GhostTrack.Prefix + Convert.ToBase64String(new byte[4 * 5]), "whole number of poses" },
            { GhostTrack.Prefix + Convert.ToBase64String(BitConverter.GetBytes(0f)), "interval" },
        };
        var nan = Lap();
        nan.poses[3] = (new Vector3(float.NaN, 0f, 0f), Quaternion.Identity);
        // Encode writes the NaN out without complaint; it is Decode that refuses it.
        data.Add(nan.Encode(), "not finite");
        return data;
    }

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_text_this_version_did_not_write_is_refused_with_the_reason(string text, string reason)
    {
        Assert.Null(GhostTrack.Decode(text, out string? problem));
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }
}
