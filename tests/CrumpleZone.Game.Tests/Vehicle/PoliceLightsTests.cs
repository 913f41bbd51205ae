/*
 * Checks the strobe of the police lights against the game clock: red flashes in even seconds, blue
 * in odd ones, and all lamps fade when the siren is off. Each test gets one red and one blue lamp,
 * both dark at first, and reads their Intensity after running frames. Intensity is eased towards a
 * target rather than set outright, so a lamp still glows for a moment after its turn and results
 * depend on the frame length.
 */
using CrumpleZone.Game.Vehicle;

namespace CrumpleZone.Game.Tests.Vehicle;

public sealed class PoliceLightsTests : IDisposable
{
    private const float Dt = 0.01f;
    private readonly KitTestLoop _kit = new();
    private readonly Zelvo_PoliceLights _police;
    private readonly Light _red;
    private readonly Light _blue;

    public PoliceLightsTests()
    {
        _red = Lamp("Red");
        _blue = Lamp("Blue");
        _police = new SceneObject("PoliceLights").AddComponent<Zelvo_PoliceLights>();
        // Each list has one empty slot, in a different place, so every run also checks that null
        // entries are passed over.
        _police.redLights = [_red, null];
        _police.blueLights = [null, _blue];
    }

    public void Dispose() => _kit.Dispose();

    private static Light Lamp(string name)
    {
        var light = new SceneObject(name).AddComponent<Light>();
        light.Intensity = 0f;
        return light;
    }

    [Fact]
    public void With_the_siren_on_red_strobes_in_even_seconds_and_blue_in_odd_ones()
    {
        _police.SetSiren(true);
        float redPeakEven = 0f, redPeakOdd = 0f, bluePeakEven = 0f, bluePeakOdd = 0f;
        float lastBlue = 0f;
        // 400 frames of 0.01 s make four seconds, which gives each colour two turns.
        for (int frame = 0; frame < 400; frame++)
        {
            _kit.Loop.RunFrames(1, Dt);
            // The cast drops the fraction, so 1.99 s still counts as second 1, an odd one.
            bool even = ((long)Time.TimeSinceStart) % 2 == 0;
            if (even)
            {
                redPeakEven = MathF.Max(redPeakEven, _red.Intensity);
                bluePeakEven = MathF.Max(bluePeakEven, _blue.Intensity);
                // Blue may still glow from the odd second before, so it is not required to be
                // dark, only never to rise; the small allowance absorbs rounding.
                Assert.True(_blue.Intensity <= lastBlue + 1e-6f, $"blue rose to {_blue.Intensity} at {Time.TimeSinceStart:F2} s");
            }
            else
            {
                redPeakOdd = MathF.Max(redPeakOdd, _red.Intensity);
                bluePeakOdd = MathF.Max(bluePeakOdd, _blue.Intensity);
            }

            lastBlue = _blue.Intensity;
        }

        Assert.True(redPeakEven > 0.7f, $"red peak in even seconds {redPeakEven}");
        Assert.True(bluePeakOdd > 0.7f, $"blue peak in odd seconds {bluePeakOdd}");
        // Red can carry some brightness into an odd second while it fades, so the test sets an
        // upper bound instead of asking for zero.
        Assert.True(redPeakOdd < 0.7f, $"red peak in odd seconds {redPeakOdd}");
    }

    [Theory]
    [InlineData(0.025, 0.25f, 0f)]
    [InlineData(0.075, 0f, 0f)]
    [InlineData(0.175, 0.25f, 0f)]
    [InlineData(1.025, 0f, 0f)]
    [InlineData(1.075, 0f, 0.25f)]
    public void One_frame_eases_each_lamp_towards_its_target_for_that_tick(double time, float red, float blue)
    {
        // Frames of 0.005 s ease a quarter of the way (0.005 x 50); the moments lie mid-tick.
        const float step = 0.005f;
        // Stops one step short, so that the measured frame lands on the wanted time: for 0.025 the
        // loop ends at 0.020. The 1e-4 keeps rounding in the clock from adding a frame.
        while (Time.TimeSinceStart + step < time - 1e-4)
        {
            _kit.Loop.RunFrames(1, step);
        }

        // Both lamps start from dark and the siren comes on only now, so the result is a single
        // easing step: a target of 1 gives 0.25 and a target of 0 gives 0.
        _red.Intensity = 0f;
        _blue.Intensity = 0f;
        _police.SetSiren(true);
        _kit.Loop.RunFrames(1, step);

        Assert.True(Math.Abs(Time.TimeSinceStart - time) < 1e-3, $"clock at {Time.TimeSinceStart}");
        Assert.Equal(red, _red.Intensity, 4);
        Assert.Equal(blue, _blue.Intensity, 4);
    }

    [Fact]
    public void With_the_siren_off_every_lamp_fades_out()
    {
        _red.Intensity = 1f;
        _blue.Intensity = 1f;
        // Twenty frames that each halve the brightness (0.01 x 50) leave about a millionth of it,
        // far below the limit.
        _kit.Loop.RunSeconds(0.2f, Dt);

        Assert.True(_red.Intensity < 0.001f && _blue.Intensity < 0.001f);
        _police.SetSiren(false);
        Assert.Equal(Zelvo_PoliceLights.SirenMode.Off, _police.sirenMode);
    }
}
