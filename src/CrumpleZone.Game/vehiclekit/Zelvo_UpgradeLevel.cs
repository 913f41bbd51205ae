namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// Base of the engine, brake and handling upgrades: a level from 0 to 5 that moves the part's
/// stock figures, captured once, towards stock × <see cref="efficiency"/> at level 5.
/// </summary>
public abstract class Zelvo_UpgradeLevel : Zelvo_Component
{
    /// <summary>Highest level.</summary>
    public const int MaximumLevel = 5;

    /// <summary>Strength of the upgrade: level 5 multiplies the stock figure by this.</summary>
    public float efficiency = 1.2f;

    private int _level;

    /// <summary>The level; a value above 5 is not stored and the level stays.</summary>
    public int Level
    {
        get => _level;
        set
        {
            if (value <= MaximumLevel)
            {
                _level = value;
            }
        }
    }

    /// <summary>How far the level has come, 0 stock to 1 full.</summary>
    protected float Share => Math.Clamp(_level / (float)MaximumLevel, 0f, 1f);

    /// <summary>The multiplier of the stock figure at the current level.</summary>
    protected float Multiplier => 1f + ((efficiency - 1f) * Share);

    /// <summary>Captures the stock figures (once) and applies the level.</summary>
    public void Initialize() => UpdateStats();

    /// <summary>Applies the current level to the vehicle.</summary>
    public abstract void UpdateStats();

    /// <summary>Level 0 and the stock figures back on the vehicle.</summary>
    public void Restore()
    {
        _level = 0;
        UpdateStats();
    }
}
