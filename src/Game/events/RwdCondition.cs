/*
 * Parses one reward test from text and evaluates it against a number. The text constructor fills
 * field, operator and limits. RwdData then drops conditions whose IsValid is false, stamps a
 * cooperative id and looks up targetRef where they apply, and later calls IsEligible with the
 * rank, score or percentage that fits the field. Compare holds the operator table and works only
 * on its arguments.
 */
namespace Qorvanguard.Game.Events;

/// <summary>
/// One test of an event reward on the player's rank ("top"), score ("score") or percentage of the board ("per"),
/// read from "field;operator;limit". A condition tied to a cooperative target answers by that target alone.
/// </summary>
public sealed class RwdCondition
{
    /// <summary>
    /// ParseOperator yields none through range; max has no text form, so it can only be set from
    /// code.
    /// </summary>
    public enum eOperator { none = -1, gt = 0, gte = 1, lt = 2, lte = 3, equ = 4, range = 5, max = 6 }

    public string coop_id = "";
    public string field = "";
    public eOperator operation = eOperator.none;
    public double limit, limit_min, limit_max;
    public CooperativeTarget? targetRef;

    public RwdCondition() { }

    /// <summary>Never fails: a text it cannot read gives an invalid condition.</summary>
    public RwdCondition(string? text)
    {
        // An early return leaves operation at none, which makes IsValid false.
        if (string.IsNullOrEmpty(text)) return;
        var parts = text.Split(';');
        if (parts.Length < 3) return;
        field = parts[0].Trim();
        var op = ParseOperator(parts[1]);
        var value = parts[2].Trim();
        if (op == eOperator.range)
        {
            if (value.Length > 0)
            {
                // Both bounds are inclusive: "score;<>;10|20" gives limit_min 10 and limit_max 20,
                // so 10 and 20 pass and 21 fails.
                var bounds = value.Split('|');
                if (bounds.Length >= 2)
                {
                    if (!EventConfig.TrySingle(bounds[0], out var lo) || !EventConfig.TrySingle(bounds[1], out var hi)) return;
                    limit_min = lo;
                    limit_max = hi;
                }
            }
        }
        else
        {
            if (!EventConfig.TrySingle(value, out var l)) return;
            limit = l;
        }
        // Assigned last, so a number that cannot be read leaves the condition invalid even though
        // field is already filled.
        operation = op;
    }

    public string CoopID { get => coop_id; set => coop_id = value ?? ""; }
    public string Field => this.field;
    public eOperator Operation => operation;
    public double Limit => limit;
    public double LimitMin => limit_min;
    public double LimitMax => limit_max;
    public bool IsTopRanking => this.field == "top";
    public bool IsScoreRanking => this.field == "score";
    public bool IsPercentRanking => this.field == "per";
    public bool IsCoopRanking => coop_id.Length > 0;
    public bool IsValid => operation != eOperator.none && (IsTopRanking || IsScoreRanking || IsPercentRanking);

    public bool IsEligible(double value)
    {
        // The passed value is ignored here, and a cooperative id whose target was not found
        // answers false.
        if (IsCoopRanking) return targetRef != null && targetRef.IsAchieved;
        return Compare(operation, value, limit, limit_min, limit_max);
    }

    /// <summary>
    /// "&lt;&gt;" means a range between two bounds, not "not equal".
    /// </summary>
    public static eOperator ParseOperator(string? text) => text?.Trim() switch
    {
        ">" => eOperator.gt,
        ">=" => eOperator.gte,
        "<" => eOperator.lt,
        "<=" => eOperator.lte,
        "==" => eOperator.equ,
        "<>" => eOperator.range,
        _ => eOperator.none,
    };

    /// <summary>The comparison every event condition shares; none passes everything, max nothing.</summary>
    public static bool Compare(eOperator op, double value, double limit, double min, double max) => op switch
    {
        eOperator.gt => value > limit,
        eOperator.gte => value >= limit,
        eOperator.lt => value < limit,
        eOperator.lte => value <= limit,
        eOperator.equ => value == limit,
        eOperator.range => min <= value && value <= max,
        eOperator.none => true,
        _ => false,
    };
}
