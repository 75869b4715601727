using System.Globalization;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Player.Progression;

/// <summary>When the rate-us prompt may show again: from a player level, and not before a pause has passed.</summary>
public class RateUsProgressionData
{
    /// <summary>The remote switch that asks again after each new build.</summary>
    public const string AskOnUpdateVariable = "RATE_US_ASK_ON_UPDATE";

    /// <summary>The level meaning "never again".</summary>
    public const int Never = -1;

    int _levelNext;
    long _timeShown;
    string _version;
    int _timesShown;

    /// <summary>A new record belongs to the running build, as a reset one does, so its text reads back the same.</summary>
    public RateUsProgressionData() => _version = BuildVersion;

    public int LevelNext => _levelNext;
    public long TimeShown => _timeShown;
    public string Version => _version;
    public int TimesShown => _timesShown;

    static GAME_VERSION_DATA? Settings => GameVariables.Instance?.GameVersionData;

    static string BuildVersion => DeviceInfoManager.GetBuildVersion() ?? "";

    /// <summary>Run when the app first enters the menu: a record never set takes the first prompt level.</summary>
    public void Initialize()
    {
        if (_levelNext == 0) _levelNext = Settings?.RATE_LEVEL_INIT ?? new GAME_VERSION_DATA().RATE_LEVEL_INIT;
    }

    public bool GetRateAvailable(int level)
    {
        if (_levelNext == Never || level < _levelNext) return false;
        long frequency = Settings?.RATE_FREQUENCY ?? new GAME_VERSION_DATA().RATE_FREQUENCY;
        return GameManager.ConvertToUnixTimestamp(GameManager.DateTimeNow) - _timeShown >= frequency;
    }

    public void OnShown() => _timesShown++;

    public void SetRateLevel(int level)
    {
        _levelNext = level;
        _timeShown = level < 0 ? 0 : GameManager.ConvertToUnixTimestamp(GameManager.DateTimeNow);
        _version = BuildVersion;
    }

    public void Reset()
    {
        _levelNext = 0;
        _timeShown = 0;
        _timesShown = 0;
        _version = BuildVersion;
    }

    public string Pack() => string.Format(CultureInfo.InvariantCulture, "{0},{1},{2},{3}", _levelNext, _timeShown, _version, _timesShown);

    /// <summary>An empty text resets; a text with too few fields, or numbers that do not read, changes nothing.</summary>
    public void Load(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            Reset();
            return;
        }
        var p = text.Split(',');
        if (p.Length < 2 || !int.TryParse(p[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int level)
            || !long.TryParse(p[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long time)) return;
        int times = _timesShown;
        if (p.Length > 3 && !int.TryParse(p[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out times)) return;
        _levelNext = level;
        _timeShown = time;
        if (p.Length > 2) _version = p[2];
        _timesShown = times;
        if (string.IsNullOrEmpty(_version)) _version = BuildVersion;
        if (PluginsManager.GetVariableValue(AskOnUpdateVariable) == "1" && _version != BuildVersion) Reset();
    }
}
