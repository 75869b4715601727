namespace Qorvanguard.Game.Versus;

/// <summary>
/// One defender slot as the packed squad text holds it: the fighter's roster id, the slot's status, the fighter's
/// level and rating, each followed by "^0;". The game's slots and the stand-in's fixture players both pack here.
/// </summary>
public readonly record struct DefenderSlot(int Id, int Status, int Level, int Rating)
{
    public const string Separator = "^0;";
    /// <summary>The roster's id of no fighter and the locked status: what an empty slot carries.</summary>
    public const int NoFighter = -1, Locked = 0;

    public static DefenderSlot Empty => new(NoFighter, Locked, 0, 0);

    public bool IsEmpty => Id == NoFighter;

    public string Pack() =>
        VersusText.I(Id) + Separator + VersusText.I(Status) + Separator + VersusText.I(Level) + Separator + VersusText.I(Rating) + Separator;

    /// <summary>The slot of a packed text; a <see cref="FormatException"/> when it is not one.</summary>
    public static DefenderSlot Read(string text)
    {
        const string what = "defender slot";
        var p = VersusText.Split(text, Separator);
        VersusText.Require(p, 4, what);
        return new(VersusText.Int(p, 0, what), VersusText.Int(p, 1, what), VersusText.Int(p, 2, what), VersusText.Int(p, 3, what));
    }
}

/// <summary>
/// A player's packed "pvpSquadData" text, which other players' clients read: his name, level, trophies, unlocked
/// slot count, the packed slots, the squad's income, country and display name, each followed by "^11;". Country and
/// display name are null when an older text ends before them, the income when it ends before that.
/// </summary>
public sealed record SquadRecord(string Name, int Level, int Trophies, int UnlockedSlots, string Squad, string? Income, string? Country, string? DisplayName)
{
    public const string Separator = "^11;";
    public const string SlotSeparator = "^1;";
    public const int MaxSlots = 8;

    public string Pack() =>
        VersusText.Clean(Name) + Separator + VersusText.I(Level) + Separator + VersusText.I(Trophies) + Separator + VersusText.I(UnlockedSlots) + Separator +
        Squad + Separator + (Income ?? "") + Separator + VersusText.Clean(Country) + Separator + VersusText.Clean(DisplayName) + Separator;

    /// <summary>The record of a packed text; a <see cref="FormatException"/> when it is too long or not one.</summary>
    public static SquadRecord Read(string text)
    {
        const string what = "versus squad";
        VersusText.Cap(text, what);
        var p = VersusText.Split(text, Separator);
        VersusText.Require(p, 5, what);
        return new(p[0], VersusText.Int(p, 1, what), VersusText.Int(p, 2, what), VersusText.Int(p, 3, what), p[4],
            p.Length >= 6 ? p[5] : null, p.Length >= 7 ? p[6] : null, p.Length >= 8 ? p[7] : null);
    }

    public static string PackSlots(IEnumerable<DefenderSlot> slots) => string.Concat(slots.Select(s => s.Pack() + SlotSeparator));

    /// <summary>The slots' texts of a packed squad, in order; an empty text stands for a slot left as it was.</summary>
    public static string[] SlotTexts(string squad) => VersusText.Split(squad, SlotSeparator);
}
