namespace Qorvanguard.Game.Combat;

/// <summary>
/// The player's combo meter (a level that grows with the damage dealt) and special meter (whole charges that pay
/// for special moves). Listeners get it by reference and only read it.
/// </summary>
public sealed class PlayerCombo
{
    /// <summary>Seconds a full bar takes to drain when the decay runs.</summary>
    const float DrainSeconds = 4f;

    public int Combo;
    public int ComboSpecial;
    public int ComboHit;
    public float ComboTime;
    public float IncrementCount;
    public float IncrementSpecial;
    public readonly float IncrementMax;

    public PlayerCombo(float max) => IncrementMax = max;

    public float IncrementFactor => IncrementMax > 0f ? IncrementCount / IncrementMax : 0f;
    public float IncrementSpecialFactor => IncrementMax > 0f ? IncrementSpecial / IncrementMax : 0f;

    public void Reset(bool full)
    {
        IncrementCount = 0f;
        Combo = 1;
        ComboHit = 0;
        ComboTime = 0f;
        if (!full) return;
        ComboSpecial = 0;
        IncrementSpecial = 0f;
    }

    public void Hit(float damage, bool special)
    {
        ComboHit++;
        Increment(damage, special);
    }

    /// <summary>Damage toward the next levels and, unless a timed special runs, toward the next charges.</summary>
    public void Increment(float damage, bool special)
    {
        AddCombo(damage);
        if (special || IncrementMax <= 0f) return;
        IncrementSpecial += damage;
        while (IncrementSpecial >= IncrementMax)
        {
            IncrementSpecial -= IncrementMax;
            ComboSpecial++;
        }
    }

    /// <summary>A special's damage feeds the combo only; the special spends every charge.</summary>
    public void Special(float damage)
    {
        AddCombo(damage);
        ComboSpecial = 0;
        IncrementSpecial = 0f;
    }

    public void SpecialFill(int amount)
    {
        ComboSpecial = amount;
        IncrementSpecial = 0f;
    }

    public void ResetTime(float time) => ComboTime = time;

    /// <summary>The decay step: true once a draining bar has emptied; the level itself never falls here.</summary>
    public bool UpdateTime(float dt)
    {
        if (Combo <= 1 && IncrementCount <= 0f) return false;
        if (ComboTime > 0f)
        {
            ComboTime -= dt;
            return false;
        }
        if (IncrementCount > 0f)
        {
            IncrementCount -= IncrementMax / DrainSeconds * dt;
            return IncrementCount <= 0f;
        }
        return false;
    }

    // A zero maximum would loop for ever: such a meter gains no levels.
    void AddCombo(float damage)
    {
        IncrementCount += damage;
        if (IncrementMax <= 0f) return;
        while (IncrementCount >= IncrementMax)
        {
            IncrementCount -= IncrementMax;
            Combo++;
        }
    }
}
