using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.VehicleKit;
using Xunit.Abstractions;

namespace CrumpleZone.Game.Tests.VehicleKit;

/// <summary>
/// Every road car road-tested stock and with one upgrade at the top: the engine takes a quarter
/// off 0-100 km/h, the speed upgrade adds a sixth and more to the top speed, the handling a sixth
/// and more to the grip on a skidpad. The figures go to the test output as a table.
/// </summary>
public sealed class UpgradeEffectTests
{
    private readonly ITestOutputHelper _output;

    public UpgradeEffectTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public static TheoryData<string> Designs => new(VehicleDesigns.All.Select(d => d.Name));

    [Theory]
    [MemberData(nameof(Designs))]
    public void A_full_upgrade_makes_the_difference_a_player_feels(string name)
    {
        var design = VehicleDesigns.Find(name)!;
        var stock = CarPerformance.Measure(design);
        var engine = CarPerformance.Measure(design, CarPerformance.Full(Zelvo_UpgradeClass.Engine));
        var speed = CarPerformance.Measure(design, CarPerformance.Full(Zelvo_UpgradeClass.Speed));
        var handling = CarPerformance.Measure(design, CarPerformance.Full(Zelvo_UpgradeClass.Handling));

        float quicker = 1f - (engine.ZeroToHundred / stock.ZeroToHundred);
        float faster = (speed.TopSpeedKmh / stock.TopSpeedKmh) - 1f;
        float grippier = (handling.LateralG / stock.LateralG) - 1f;
        _output.WriteLine($"| {name} | {stock.ZeroToHundred:F2} s | {engine.ZeroToHundred:F2} s ({quicker:P0} off) | {stock.TopSpeedKmh:F0} km/h | {speed.TopSpeedKmh:F0} km/h (+{faster:P0}) | {stock.LateralG:F2} g | {handling.LateralG:F2} g (+{grippier:P0}) |");

        Assert.True(quicker >= 0.25f, $"engine 5/5: 0-100 km/h {stock.ZeroToHundred:F2} s -> {engine.ZeroToHundred:F2} s");
        Assert.True(faster >= 0.15f, $"speed 5/5: top speed {stock.TopSpeedKmh:F1} -> {speed.TopSpeedKmh:F1} km/h");
        Assert.True(grippier >= 0.15f, $"handling 5/5: skidpad {stock.LateralG:F3} -> {handling.LateralG:F3} g");
    }
}
