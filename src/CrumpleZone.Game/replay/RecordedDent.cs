using CrumpleZone.Game.Damage;

namespace CrumpleZone.Game.Replay;

/// <summary>One dent of a recorded collision: the body mesh it reached and what it did there.</summary>
internal readonly record struct RecordedDent(int Mesh, Dent Dent);
