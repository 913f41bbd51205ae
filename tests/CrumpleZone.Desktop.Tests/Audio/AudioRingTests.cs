/*
 * Pins down how AudioRing counts and queues stereo audio: Write and Read return frames, while the
 * arrays hold two samples per frame.
 */
using CrumpleZone.Desktop.Audio;

namespace CrumpleZone.Desktop.Tests.Audio;

public sealed class AudioRingTests
{
    private static short[] Frames(int count, int start) =>
        Enumerable.Range(start, count * 2).Select(i => (short)i).ToArray();

    [Fact]
    public void Samples_come_out_in_order_across_the_wrap()
    {
        var ring = new AudioRing(8);
        var output = new short[12];

        Assert.Equal(6, ring.Write(Frames(6, 0)));
        Assert.Equal(6, ring.Read(output));
        // After six frames in and out of eight, these five fill the last two places and go on into
        // the first three.
        Assert.Equal(5, ring.Write(Frames(5, 100)));
        var wrapped = new short[10];
        ring.Read(wrapped);

        Assert.Equal(Frames(6, 0), output);
        Assert.Equal(Frames(5, 100), wrapped);
    }

    [Fact]
    public void A_full_ring_takes_no_more_and_an_empty_one_plays_silence()
    {
        // Samples start at 1 so none can pass for silence, and the -1 filling below shows that
        // Read really writes zeros after the four queued frames.
        var ring = new AudioRing(4);

        Assert.Equal(4, ring.Write(Frames(6, 1)));
        Assert.Equal(4, ring.QueuedFrames);

        var output = Enumerable.Repeat((short)-1, 12).ToArray();
        Assert.Equal(4, ring.Read(output));
        Assert.Equal(Frames(4, 1), output[..8]);
        Assert.All(output[8..], s => Assert.Equal(0, s));
        Assert.Equal(0, ring.QueuedFrames);
    }

    [Fact]
    public void The_capacity_must_be_a_power_of_two()
    {
        Assert.Throws<ArgumentException>(() => new AudioRing(6));
    }
}
