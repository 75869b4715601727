using System.Globalization;

namespace Qorvanguard.Game.Ui.Fight;

/// <summary>The texts and small sums the fight screens share: time formats, the refill price, the energy gate.</summary>
public static class FightTexts
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The pre-fight time bonus: "1m 30s", "1m " for a whole minute, "45s", empty under a second.</summary>
    public static string TimeBonus(float seconds)
    {
        if (!(seconds > 0f)) return "";
        int m = (int)MathF.Floor(seconds / 60f), s = (int)MathF.Floor(seconds % 60f);
        return (m >= 1 ? m.ToString(Inv) + "m " : "") + (s >= 1 ? s.ToString(Inv) + "s" : "");
    }

    /// <summary>A fight time as minutes, seconds and sixtieths: 83.25 s reads "1:23:15".</summary>
    public static string TallyTime(float seconds)
    {
        if (!(seconds > 0f)) seconds = 0f;
        int minutes = (int)MathF.Floor(seconds / 60f);
        // The seconds field shows the whole seconds: a rounded 59.6 would read ":60".
        int secs = (int)MathF.Floor(seconds % 60f);
        int sixtieths = (int)MathF.Floor(seconds * 60f) % 60;
        return string.Format(Inv, "{0:0}:{1:00}:{2:00}", minutes, secs, sixtieths);
    }

    /// <summary>Gems for the missing energy; never below 0.</summary>
    public static int RefillPrice(int unitCost, int maxEnergy, int energy) => Math.Max(0, unitCost) * Math.Max(0, maxEnergy - energy);

    /// <summary>A cost above 0 needs at least the cost and at least one unit of energy; a cost of 0 needs nothing.</summary>
    public static bool CanPay(int cost, int energy) => cost <= 0 || (energy >= cost && energy >= 1);

    /// <summary>"{0:n0}" with the thousands separator of the invariant culture.</summary>
    public static string Count(long n) => n.ToString("n0", Inv);

    /// <summary>Writes a label only when its text changes.</summary>
    public static void Set(Engine.UILabel? label, string text)
    {
        if (label is not null && label.Text != text) label.Text = text;
    }

    /// <summary>The fight's statistics as the results and the defeat show them.</summary>
    public static void ShowStats(Combat.ObjectiveManager? obj, Engine.UILabel? time, Engine.UILabel? combo, Engine.UILabel? kills, Engine.UILabel? finishers, Engine.UILabel? specials)
    {
        Set(time, TallyTime(obj?.Time ?? 0f));
        Set(combo, "x" + (obj?.Combo ?? 0).ToString(Inv));
        Set(kills, (obj?.Kills ?? 0).ToString(Inv));
        Set(finishers, (obj?.Finishers ?? 0).ToString(Inv));
        Set(specials, (obj?.SpecialMoves ?? 0).ToString(Inv));
    }

    /// <summary>A message whose one button closes it, titled and worded by localisation keys.</summary>
    public static void ShowOk(string titleKey, string bodyKey) =>
        Shell.PopupManager.GetInstance.ActivatePopUp<Shell.PanelPopupOk>("PanelOk", "Ok", static (_, _, p) => p.ClosePopup(false))
            .ShowPopup(Liveops.LocalizedText.Get(titleKey), Liveops.LocalizedText.Get(bodyKey), "Ok", null);
}
