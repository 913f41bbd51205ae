using CrumpleZone.Game.Career;
using CrumpleZone.Game.Content;
using CrumpleZone.Game.State;
using Xunit.Abstractions;

namespace CrumpleZone.Game.Tests.Career;

/// <summary>
/// The economy as a player meets it: an average player's first hour, played through the real
/// payout rules and the real bank (money and bests in the store), has to reach the dearest car's
/// price between the 30th and the 45th minute. The player drives the hatchback they start with, buys
/// nothing, and gets better at each event the way players do: quickly at first, then levelling off.
/// </summary>
public sealed class EarningCurveTests : IDisposable
{
    private readonly CatalogueRig _rig = new(EconomyTable.CarPrices.Select(static c => c.Price).ToArray());
    private readonly ITestOutputHelper _output;

    public EarningCurveTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>One round of play, about a quarter of an hour: the proving ground's events, then two derbies in the yard.</summary>
    private static IEnumerable<(string What, float Seconds)> Round()
    {
        yield return ("free drive", 90f);
        for (int i = 0; i < 3; i++)
        {
            yield return ("crash test", 35f);
        }

        for (int i = 0; i < 3; i++)
        {
            yield return ("jump", 40f);
        }

        for (int i = 0; i < 3; i++)
        {
            yield return ("lap", 60f);
        }

        yield return ("to the yard", 60f);
        yield return ("derby", 150f);
        yield return ("derby", 150f);
        yield return ("to the proving ground", 60f);
    }

    // What an average player does on the k-th try of each event (k from 0): better each time, towards a plateau.
    private static float Learn(float first, float plateau, int k) => plateau + ((first - plateau) * MathF.Pow(0.6f, k));

    private static readonly int[] DerbyPlaces = [5, 4, 4, 3, 3, 4, 3, 2, 3, 3];

    /// <summary>Plays the hour; returns the money after each minute (index 0 is the start).</summary>
    private static List<int> PlayAnHour()
    {
        var curve = new List<int> { Brint.GetMoney() };
        var tries = new Dictionary<string, int>();
        float clock = 60f; // the garage first: a look round the showroom
        var wreck = new SceneObject("Wreck Bonus").AddComponent<WreckBonus>();
        while (clock < 3600f)
        {
            foreach (var (what, seconds) in Round())
            {
                tries.TryGetValue(what, out int k);
                tries[what] = k + 1;
                switch (what)
                {
                    case "free drive":
                        // A few knocks into the parked cars and a handful of cones and barrels.
                        wreck.PayForCar(1000 + k, 4f);
                        wreck.PayForCar(2000 + k, 2f);
                        for (int p = 0; p < 8; p++)
                        {
                            wreck.PayForProp((k * 100) + p);
                        }

                        break;
                    case "crash test":
                        // The front crushes as the crash lab's barrier line says: a metre per 85 km/h above 8 km/h.
                        float impact = Learn(62f, 82f, k);
                        CareerRecords.Bank(CareerEvent.CrashTest, impact, Payouts.CrashTest(impact, (impact - 8f) / 85f));
                        break;
                    case "jump":
                        // Flat out, the hatchback comes down nose first and scrapes: most landings are rough.
                        float metres = Learn(12f, 18f, k);
                        CareerRecords.Bank(CareerEvent.Jump, metres, Payouts.Jump(metres, k % 3 == 2 ? Payouts.Landing.Clean : Payouts.Landing.Rough));
                        break;
                    case "lap":
                        float lap = Learn(40f, 31f, k);
                        CareerRecords.Bank(CareerEvent.Lap, lap, Payouts.Lap(lap));
                        break;
                    case "derby":
                        float points = Learn(70f, 220f, k);
                        CareerRecords.Bank(CareerEvent.Derby, points, Payouts.Derby(DerbyPlaces[k % DerbyPlaces.Length], points));
                        break;
                }

                float end = clock + seconds;
                while (curve.Count * 60f <= end && curve.Count <= 60)
                {
                    curve.Add(Brint.GetMoney());
                }

                clock = end;
            }
        }

        return curve;
    }

    [Fact]
    public void An_average_player_can_buy_the_dearest_car_after_30_to_45_minutes_of_events()
    {
        var curve = PlayAnHour();
        int dearest = EconomyTable.DearestCar;
        int minute = curve.FindIndex(money => money >= dearest);
        _output.WriteLine("minute: money  " + string.Join("  ", curve.Select(static (m, i) => (i, m)).Where(static p => p.i % 5 == 0).Select(static p => $"{p.i}: {p.m}")));
        _output.WriteLine($"the dearest car ({dearest}) is within reach at minute {minute}");

        Assert.True(minute is >= 30 and <= 45, $"the dearest car is within reach at minute {minute}, not between 30 and 45");
        // Events keep paying after that: the curve does not flatten out once the bests stop improving.
        Assert.True(curve[60] - curve[45] > (curve[15] - curve[0]) / 2, $"the last quarter of the hour earned {curve[60] - curve[45]}, the first {curve[15] - curve[0]}");
    }
}
