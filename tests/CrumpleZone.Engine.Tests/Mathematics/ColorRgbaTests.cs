/*
 * Checks the colour type's tolerant equality, byte conversion, interpolation and easing. The later
 * tests compare whole colours through that equality, so they accept tiny rounding errors in a
 * channel.
 */
using CrumpleZone.Engine.Mathematics;

namespace CrumpleZone.Engine.Tests.Mathematics;

public sealed class ColorRgbaTests
{
    [Theory]
    [InlineData(0f, true)]
    [InlineData(5e-6f, true)]
    [InlineData(2e-5f, false)]
    [InlineData(0.01f, false)]
    public void Colours_are_equal_when_the_squared_difference_is_below_1e_10(float offset, bool equal)
    {
        // The colours differ in alpha alone. An offset of 5e-6 squares to 2.5e-11, under the 1e-10
        // limit, while 2e-5 squares to 4e-10 and makes them unequal.
        var a = new ColorRgba(0.2f, 0.4f, 0.6f, 0.8f);
        var b = new ColorRgba(0.2f, 0.4f, 0.6f, 0.8f + offset);

        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
        Assert.Equal(equal, a.Equals((object)b));
    }

    [Fact]
    public void Byte_channels_map_to_zero_to_one()
    {
        // 51 / 255 is 0.2, and leaving out the alpha byte gives an opaque colour.
        Assert.Equal(new ColorRgba(1f, 0f, 0.2f, 1f), ColorRgba.FromBytes(255, 0, 51));
        Assert.Equal(0.5f, ColorRgba.FromBytes(0, 0, 0, 255).WithAlpha(0.5f).A);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    public void Lerp_clamps_its_factor(float t, float expectedRed)
    {
        var c = ColorRgba.Lerp(ColorRgba.Black, ColorRgba.White, t);

        Assert.Equal(new ColorRgba(expectedRed, expectedRed, expectedRed, 1f), c);
    }

    [Fact]
    public void Easing_a_colour_moves_every_channel()
    {
        // The share moved is 0.1 * 5 = 0.5, so each channel ends halfway between transparent black
        // and the goal.
        var eased = Mathx.Ease(ColorRgba.Clear, new ColorRgba(1f, 0.5f, 0f, 1f), 0.1f, 5f);

        Assert.Equal(new ColorRgba(0.5f, 0.25f, 0f, 0.5f), eased);
    }
}
