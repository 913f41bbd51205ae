namespace CrumpleZone.Game.Career;

/// <summary>
/// What one result pays, line by line as the result screen lists it ("3rd place", "damage dealt
/// 212 pts", "new best"); each line is a whole number of the table's payout step, so the lines add
/// up to the total shown.
/// </summary>
public sealed class Payout
{
    private readonly List<(string Label, int Amount)> _lines = new();

    /// <summary>The lines, in the order they were added.</summary>
    public IReadOnlyList<(string Label, int Amount)> Lines => _lines;

    /// <summary>The sum of the lines.</summary>
    public int Total { get; private set; }

    /// <summary>Adds a line of <paramref name="amount"/> dollars, rounded to the payout step; a line that rounds to nothing is left out.</summary>
    public Payout Add(string label, float amount)
    {
        int step = Content.EconomyTable.PayoutStep;
        int rounded = (int)MathF.Round(Math.Max(0f, amount) / step) * step;
        if (rounded > 0)
        {
            _lines.Add((label, rounded));
            Total += rounded;
        }

        return this;
    }

    /// <summary>The lines as one line each: "3rd place  $ 1000".</summary>
    public override string ToString() => string.Join("\n", _lines.Select(static l => l.Label + "  " + CareerEvent.Money(l.Amount)));
}
