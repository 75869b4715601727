/*
 * Holds one row of a ranked reward table together with the rules for reading a reward bracket. A
 * bracket carries an operator and a limit but not its lower end, so the caller passes in the
 * previous bracket's limit. Copy fills a row through HashLabel or RankLabel and appends its icons;
 * the text properties then format the stored numbers whenever they are read. UIRewardExtension
 * also calls RankLabel and InBracket directly for event rows.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Op = Qorvanguard.Game.Events.RwdCondition.eOperator;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>One row of a ranked reward table: the bracket's label, background and progress, and what it pays.</summary>
public sealed class UIReward
{
    /// <summary>
    /// In seconds; both time texts pass it through Span before formatting.
    /// </summary>
    public float elapseTime;
    public bool isExpired;
    /// <summary>
    /// Switches thresholdTXT between the score with the threshold and the threshold alone.
    /// </summary>
    public bool isCurrentIndex;
    public string name = "";
    public string bgicon = "";
    public int amount;
    public int playerScore;
    public int threshold;
    public float progression;
    public float Alpha = 1f;
    /// <summary>
    /// Copy appends here without clearing, so filling the same row twice lists its icons twice.
    /// </summary>
    public List<UIItem> icons = [];
    public bool active;
    public bool open;
    /// <summary>
    /// The bracket itself, shared with the caller's list, so marks set on it later show here too.
    /// </summary>
    public RwdData? thisRwdData;

    public UIReward thisItem => this;
    public string amountXTXT => "x" + amount.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// With score 120 and threshold 200 the current row reads "120/200", other rows "200".
    /// </summary>
    public string thresholdTXT => isCurrentIndex
        ? playerScore.ToString(CultureInfo.InvariantCulture) + "/" + threshold.ToString(CultureInfo.InvariantCulture)
        : threshold.ToString(CultureInfo.InvariantCulture);

    /// <summary>"H05 : M03 : S09"; whole days are not shown.</summary>
    public string elapseTimeTxt
    {
        get
        {
            // Hours is the part within a day: 93789 seconds (1 day, 2:03:09) reads "H02 : M03 :
            // S09".
            var t = Span(elapseTime);
            return string.Format(CultureInfo.InvariantCulture, "H{0:D2} : M{1:D2} : S{2:D2}", t.Hours, t.Minutes, t.Seconds);
        }
    }

    /// <summary>"05:03:09", with the days in front from one day up ("01:05:03:09").</summary>
    public string elapseTimeNFTxt
    {
        get
        {
            var t = Span(elapseTime);
            string hms = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", t.Hours, t.Minutes, t.Seconds);
            // The same 93789 seconds reads "01:02:03:09" here, because the day part is put in
            // front.
            return t.Days >= 1 ? string.Format(CultureInfo.InvariantCulture, "{0:D2}:", t.Days) + hms : hms;
        }
    }

    /// <summary>
    /// TimeSpan.FromSeconds throws on NaN and on values out of range, so non-finite input becomes
    /// zero and the rest is clamped, with a second's margin at the top. Negative times show as
    /// zero, and 59.9 shows as 59 because fractions are dropped.
    /// </summary>
    static TimeSpan Span(float seconds) => float.IsFinite(seconds) ? TimeSpan.FromSeconds(Math.Clamp(Math.Floor(seconds), 0, TimeSpan.MaxValue.TotalSeconds - 1)) : TimeSpan.Zero;

    /// <summary>Copy type 1 labels "#…" and lists the chest entries; 2 labels "RANK …" with sample rewards; any other changes nothing.</summary>
    public UIReward Copy(RwdData data, int copyType, int previousLimit)
    {
        if (copyType == 1)
        {
            thisRwdData = data;
            // An operator without a label gives null, which leaves the row's present name in
            // place.
            name = HashLabel(data.operation, data.limit, previousLimit) ?? name;
            foreach (var entry in data.rewards) icons.Add(new UIItem(EnumNames<eChestType>.Name(entry.chest.ChestType)));
        }
        else if (copyType == 2)
        {
            thisRwdData = data;
            name = RankLabel(data.operation, data.limit, previousLimit) ?? name;
            active = true;
            // Only the number of icons follows the bracket; their content depends on position.
            // Four rewards give a card, gold, gems and a blank.
            for (int i = 0; i < data.rewards.Count; i++) icons.Add(Sample(i));
        }
        return this;
    }

    public void Consume() { }

    static string Number(double value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The range starts one past the previous limit: previous 3 and limit 10 give 4. Equal limits
    /// step back instead, so previous 10 and limit 10 give 9 and the lower end stays below the
    /// upper.
    /// </summary>
    static string LowerBound(double limit, int previous) => (limit == previous ? previous - 1 : previous + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// For lte with limit 10 after a previous limit of 3 the label is "#4-#10"; gt with limit 100
    /// gives "# - &gt;100".
    /// </summary>
    public static string? HashLabel(Op op, double limit, int previous) => op switch
    {
        Op.gt => "# - >" + Number(limit),
        Op.equ => "#" + Number(limit),
        Op.gte or Op.lt or Op.lte or Op.range => "#" + LowerBound(limit, previous) + "-#" + Number(limit),
        _ => null,
    };

    /// <summary>
    /// Groups the operators as HashLabel does, so a new operator needs a case in both, and in
    /// InBracket.
    /// </summary>
    public static string? RankLabel(Op op, double limit, int previous) => op switch
    {
        Op.gt => "RANK  > " + Number(limit),
        Op.equ => "RANK " + Number(limit),
        Op.gte or Op.lt or Op.lte or Op.range => "RANK " + LowerBound(limit, previous) + " - " + Number(limit),
        _ => null,
    };

    /// <summary>Whether a rank lies in the bracket; a negative rank never does.</summary>
    public static bool InBracket(Op op, double limit, int previous, int rank)
    {
        if (rank < 0) return false;
        // The four range operators are treated alike, with both ends included. Limits 3 and 10 in
        // succession cover ranks 1 to 3 and 4 to 10, so neighbours do not overlap; rank 0 lies
        // below the first range when its previous limit is 0.
        return op switch
        {
            Op.gt => limit < rank,
            Op.equ => rank == limit,
            Op.gte or Op.lt or Op.lte or Op.range => previous + 1 <= rank && rank <= limit,
            _ => false,
        };
    }

    // The preview rows of copy type 2: a card, gold and gems, then blanks.
    static UIItem Sample(int index)
    {
        switch (index)
        {
            case 0:
                var who = (ePlayerCharacter)1;
                // The balance data may be absent; the card then falls back to white, rating 0 and
                // no weapon icon.
                var stat = BalanceData.PlayerStats?.GetCharacterData(who);
                return new UIItem
                {
                    category = UIProductCategory.CARD,
                    character = who,
                    quantity = 30,
                    color = stat is null ? Color.White : UIManager.GetRarityColor(stat.Rarity),
                    combatRating = stat?.GetCombatRating(1) ?? 0,
                    weapon = stat is null ? "" : UIItem.WeaponSprite(stat.Weapon),
                    name = EnumNames<ePlayerCharacter>.Name(who),
                    imagePath = SampleCardSprite,
                };
            case 1: return new UIItem { category = UIProductCategory.GOLD, imagePath = "coin", quantity = 100 };
            case 2: return new UIItem { category = UIProductCategory.GEM, imagePath = "gem", quantity = 300 };
            default: return new UIItem();
        }
    }

    /// <summary>The picture of the preview card.</summary>
    public const string SampleCardSprite = "CardEpicReward";
}
