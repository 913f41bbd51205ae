namespace CrumpleZone.Game.Career;

/// <summary>What banking one result did.</summary>
/// <param name="Pay">The payout as banked, the new-best line included.</param>
/// <param name="NewBest">Whether the result beat the best kept before.</param>
/// <param name="PreviousBest">The best before this result, or none.</param>
/// <param name="Best">The best now, or none.</param>
public readonly record struct BankReceipt(Payout Pay, bool NewBest, float? PreviousBest, float? Best);
