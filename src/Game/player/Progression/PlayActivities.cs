using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store.Offers;
using Qorvanguard.Game.Store;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Player.Progression;

/// <summary>
/// How the player plays, for the offer rules and the scouting screens. Its saved form is the engine's JSON of
/// the public fields; the last-activity records, the time away and the static counters live for one run.
/// </summary>
[Serializable]
public class PlayActivities
{
    public const int secsInaHour = 3600;
    public const int secsInaDay = 86400;
    const string InvalidJson = "<color=red> Load Activity : Invalid JSON </color>";

    /// <summary>Story fights won since the app started (the name is the offer rules').</summary>
    public static int storeFightWins;
    public static int eventFightWins;
    public static int versusFightWins;
    public static int allianceFightWins;

    public LimiterCollection triggerLimiters = new();
    public long lastCloseTime;
    public long NumberOfWin;
    public long NumberOfLoss;
    public long NumberOfFights;
    int m_returnDays;
    long m_returnSecs;
    PlayActivity? m_lossActivity;
    PlayActivity? m_winActivity;
    PlayActivity? m_fightActivity;
    public List<ScoutActivity> scoutActivities = [];
    bool returnDateDone;

    public int returnDays => m_returnDays;
    public long returnSecs => m_returnSecs;
    public PlayActivity lossActivity => m_lossActivity ??= new PlayActivity();
    public PlayActivity winActivity => m_winActivity ??= new PlayActivity();
    public PlayActivity fightActivity => m_fightActivity ??= new PlayActivity();

    public static string ToJson(PlayActivities? record) => record is null ? "" : FieldJson.ToJson(record);

    /// <summary>An empty text gives a new record, and so does one that does not read (logged).</summary>
    public static PlayActivities FromJson(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return new PlayActivities();
        PlayActivities? read;
        try { read = FieldJson.FromJson<PlayActivities>(text); }
        catch (JsonException) { read = null; }
        if (read is null)
        {
            Debug.Log(InvalidJson);
            return new PlayActivities();
        }
        read.triggerLimiters ??= new LimiterCollection();
        read.triggerLimiters.limiters ??= [];
        read.scoutActivities ??= [];
        return read;
    }

    /// <summary>
    /// The time away since the app was last active, counted towards every offer lock. It counts once per record,
    /// and a clock that went backwards counts as no time away.
    /// </summary>
    public void CalcReturnDate()
    {
        if (returnDateDone) return;
        returnDateDone = true;
        if (lastCloseTime <= 0)
        {
            m_returnDays = 0;
            return;
        }
        m_returnSecs = Math.Max(0, GameManager.TimeInSeconds - lastCloseTime);
        m_returnDays = (int)(m_returnSecs / secsInaDay);
        triggerLimiters.DeduceLock(m_returnSecs);
        GameManager.ProgressionData?.storeActivities.offers.Deduce(m_returnSecs);
    }

    public float GetScoutOffset(eScoutNode node) => scoutActivities.Find(s => s.node == node)?.offset ?? 0f;

    public void SetScoutOffset(eScoutNode node, float offset)
    {
        var entry = scoutActivities.Find(s => s.node == node);
        if (entry is null) scoutActivities.Add(new ScoutActivity { node = node, offset = offset });
        else entry.offset += offset;
    }

    public void ClearScoutOffset(eScoutNode node)
    {
        int i = scoutActivities.FindIndex(s => s.node == node);
        if (i >= 0) scoutActivities.RemoveAt(i);
    }

    public static void CountFight(eGameMode mode)
    {
        switch (mode)
        {
            case eGameMode.STORY: storeFightWins++; break;
            case eGameMode.EVENT or eGameMode.ALLIANCE_EVENT or eGameMode.VERSUS_EVENT or eGameMode.PITRUN or eGameMode.BOUNTY or eGameMode.ALLEGIANCE_EVENT:
                eventFightWins++;
                break;
            case eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_DEFENSE or eGameMode.VERSUS_RIVAL_QUICKFIGHT: versusFightWins++; break;
            case eGameMode.ALLIANCE_RIVAL: allianceFightWins++; break;
        }
    }

    /// <summary>The offer controller's reset: limiters and totals; scout offsets, close time and last activities stay.</summary>
    public void Clear()
    {
        triggerLimiters.Clear();
        NumberOfWin = 0;
        NumberOfLoss = 0;
        NumberOfFights = 0;
    }

    internal static void ResetCountersForTests()
    {
        storeFightWins = 0;
        eventFightWins = 0;
        versusFightWins = 0;
        allianceFightWins = 0;
    }
}
