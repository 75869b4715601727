/*
 * Turns an event record into the strings and numbers of a tile or header. A Copy method fills the
 * plain fields once, while the alpha, percentage and time texts read the attached record again on
 * each access. Callers therefore fill first and then read the texts, and a text built on a copied
 * field stays as it was at the last fill. Without a record or league the remaining time counts as
 * zero.
 */
using System.Globalization;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;

namespace Qorvanguard.Game.Events;

/// <summary>
/// The texts and numbers an event tile or header shows, copied from an event record, its league and its mode
/// settings, with ready-made label texts.
/// </summary>
public sealed class UIEvent
{
    // The card shown for an event whose settings name no icon of its own.
    public const string DefaultCardImage = "event_default";
    const string Ended = "EVENT ENDED";

    public string? name;
    public string? description;
    public int requiredLevel;
    public string? difficulty;
    public int amount;
    public string? amountCurrency;
    public string? icon;
    public string? entryCurrencyIcon;
    public int characterRating;
    public float timeLeft;
    public float progression;
    EventData? _eventData;
    public string Extra_1_Header = "";
    public string? Extra_1_Des = "";
    public string Extra_2_Header = "";
    public string? Extra_2_Des = "";

    public EventData? eventData { get => _eventData; set => _eventData = value; }

    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    double Remaining => _eventData?.league?.timeRemaining ?? 0;

    /// <summary>
    /// Half transparent once the league's time has run out; an event without a league stays fully
    /// opaque.
    /// </summary>
    public float alpha => _eventData?.league != null && Remaining <= 0 ? 0.5f : 1f;

    /// <summary>
    /// Read live from the record, unlike progression, which holds the value of the last fill.
    /// </summary>
    public float percentage => _eventData?.progress ?? 0f;

    public string timeLeftTxt
    {
        get
        {
            // Reading this text also refreshes the timeLeft field. Negative time is held at zero
            // below, and fractions are dropped: 93784 seconds gives "Time Left:01 D: 02 : 03 :
            // 04".
            timeLeft = _eventData != null ? (float)Remaining : 0f;
            var t = TimeSpan.FromSeconds(Math.Max(0, Math.Floor(timeLeft)));
            return "Time Left:" + string.Format(C, "{0:D2} D: {1:D2} : {2:D2} : {3:D2}", (int)t.TotalDays, t.Hours, t.Minutes, t.Seconds);
        }
    }

    public string timeLeftF1Txt
    {
        get
        {
            if (_eventData == null) return "";
            // The cast drops the fraction, so 0.9 seconds left already reads as ended. With no
            // record the text is empty instead.
            long whole = (long)Remaining;
            return whole < 1 ? Ended : FormattedTime(whole);
        }
    }

    /// <summary>
    /// A status other than upcoming or started, or no record at all, falls to the ended text
    /// whatever time remains.
    /// </summary>
    public string timestatusTxt => _eventData?.Status switch
    {
        KX_LeagueStatus.UpComing => "STARTS IN : " + FormattedTime((long)Remaining),
        KX_LeagueStatus.Started => "ENDS IN : " + FormattedTime((long)Remaining),
        _ => Ended,
    };

    public string entryTxt => "Entry:" + amount.ToString(C);
    public string characterRatingTXT => "CHARACTER RATING: " + characterRating.ToString(C);
    public string reqiredLevelTxt => Extra_1_Header + " : " + Extra_1_Des;
    public string difficultyTxt => Extra_2_Header + " : " + Extra_2_Des;
    public string costTxt => "COST:" + amount.ToString(C);

    /// <summary>
    /// Clamped before scaling, so progress beyond 1 shows 100 %. Halves go to the even number:
    /// 0.125 gives 12 % and 0.375 gives 38 %.
    /// </summary>
    public string percentTxt => Math.Round(Math.Clamp((double)progression, 0, 1) * 100, MidpointRounding.ToEven).ToString(C) + " %";

    /// <summary>The quick fill the alliance events screen uses: the league's name and time with fixed sample values.</summary>
    public void Copy(EventData e)
    {
        name = e.league?.name;
        requiredLevel = 7;
        difficulty = "Easy";
        amount = 20;
        _eventData = e;
        timeLeft = (float)(e.league?.timeRemaining ?? 0);
    }

    /// <summary>
    /// The target keeps its own record and Extra texts, so its alpha, percentage and time texts go
    /// on following that record; reading timeLeftTxt then replaces the copied timeLeft.
    /// </summary>
    public void Copy(UIEvent other)
    {
        name = other.name;
        description = other.description;
        requiredLevel = other.requiredLevel;
        difficulty = other.difficulty;
        amount = other.amount;
        amountCurrency = other.amountCurrency;
        icon = other.icon;
        entryCurrencyIcon = other.entryCurrencyIcon;
        characterRating = other.characterRating;
        timeLeft = other.timeLeft;
        progression = other.progression;
    }

    /// <summary>The full fill from the record, its league and its mode settings.</summary>
    public void Copy_1(EventData e)
    {
        var l = e.league;
        name = l?.name;
        description = l?.description;
        // Only the first eligibility rule is looked at; if it has no readable whole number under
        // "value", requiredLevel keeps what it had.
        if (l?.eligiblityConfigs is { Count: > 0 } rules && rules[0].data is { } d && d.TryGetValue("value", out var v) && EventConfig.TryInteger(v, out var level))
            requiredLevel = level;
        difficulty = "EASY";
        if (e.extra != null)
        {
            bool first = true;
            // The first entry fills the first pair and each later one overwrites the second, so
            // with three entries the third is shown. A value that is not a string becomes null and
            // prints as nothing.
            foreach (var (header, value) in e.extra)
            {
                if (first) { Extra_1_Header = header; Extra_1_Des = value as string; first = false; }
                else { Extra_2_Header = header; Extra_2_Des = value as string; }
            }
        }
        // Stands only when the record has no mode settings; otherwise their cost replaces it
        // below, even a cost of 0.
        amount = 20;
        progression = e.progress;
        if (e.modeData is { } m)
        {
            entryCurrencyIcon = m.costType == eCurrency.Gems ? "Gem" : "Gold";
            amount = m.Cost;
        }
        timeLeft = (float)(l?.timeRemaining ?? 0);
        // A null or empty iconName fails the pattern and gives "eventcards/event_default".
        icon = "eventcards/" + (e.modeData is { iconName.Length: > 0 } withIcon ? withIcon.iconName : DefaultCardImage);
        _eventData = e;
    }
}
