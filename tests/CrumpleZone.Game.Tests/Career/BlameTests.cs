using CrumpleZone.Game.Career;

namespace CrumpleZone.Game.Tests.Career;

/// <summary>Who dealt a knock between two cars.</summary>
public sealed class BlameTests
{
    [Theory]
    // attacker velocity (x), victim velocity (x); the attacker stands at 0, the victim 5 m along +X
    [InlineData(15f, 0f, 1f)]
    [InlineData(0f, -15f, 0f)]
    [InlineData(10f, -10f, 0.5f)]
    [InlineData(12f, -4f, 0.75f)]
    [InlineData(-5f, -15f, 0f)]
    [InlineData(0.2f, 0f, 0.5f)]
    public void The_car_that_closed_the_gap_dealt_the_knock_in_the_share_of_its_own_speed(float attacker, float victim, float share)
    {
        float got = Blame.AttackerShare(Vector3.Zero, new Vector3(attacker, 0f, 0f), new Vector3(5f, 0f, 0f), new Vector3(victim, 0f, 0f));

        Assert.Equal(share, got, 3);
    }

    [Fact]
    public void Sideways_and_vertical_motion_deal_nothing()
    {
        Assert.Equal(0.5f, Blame.AttackerShare(Vector3.Zero, new Vector3(0f, -9f, 20f), new Vector3(5f, 0f, 0f), Vector3.Zero), 3);
    }
}
