namespace CrumpleZone.Game.Career;

/// <summary>What the store holds for one event.</summary>
/// <param name="Best">The best result so far, or none before the first.</param>
/// <param name="Paid">Everything the event has paid, dollars.</param>
/// <param name="LastPaid">What the last result paid (the wreck bonus: the last visit's total), dollars.</param>
/// <param name="Runs">How many results it has banked (the wreck bonus: visits that paid).</param>
public readonly record struct CareerRecord(float? Best, int Paid, int LastPaid, int Runs);
