using System.Globalization;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Player.Owned;

/// <summary>What an owned character is busy with (a defence squad, a scouting run, a running mode).</summary>
public class CharacterStatusData
{
    /// <summary>Raised on every change of a character that a screen shows.</summary>
    public static event Action<PlayerCharacterData>? OnCharacterStatusChanged;

    readonly PlayerCharacterData? _parent;

    public eGameMode gameMode;
    public bool bIsActive;
    public bool bIsLocked;
    public long timeEnd;
    public long timeOffset;
    public string customData = "";

    public CharacterStatusData(PlayerCharacterData? parent)
    {
        Reset();
        _parent = parent;
    }

    public static bool IsBusyMode(eGameMode mode) => mode is eGameMode.STORY or eGameMode.ALLIANCE_DEFENSE or eGameMode.VERSUS_RIVAL
        or eGameMode.VERSUS_DEFENSE or eGameMode.SCOUTING or eGameMode.VERSUS_RIVAL_QUICKFIGHT;

    internal static void Raise(PlayerCharacterData? character)
    {
        if (character != null) OnCharacterStatusChanged?.Invoke(character);
    }

    internal static void ResetForTests() => OnCharacterStatusChanged = null;

    public void Reset()
    {
        gameMode = eGameMode.NONE;
        bIsActive = false;
        bIsLocked = false;
        timeEnd = -1;
        timeOffset = 0;
        customData = "";
        Raise(_parent);
    }

    /// <summary>
    /// Marks the character busy in a mode. The custom data travels inside the character's packed text, whose
    /// separators it must not hold; such a text is refused before anything changes.
    /// </summary>
    public void Set(eGameMode mode, long time, long offset, string? cdata)
    {
        cdata ??= "";
        if (cdata.Contains(',') || cdata.Contains('^'))
            throw new ArgumentException("custom data must hold neither ',' nor '^'", nameof(cdata));
        gameMode = mode;
        timeEnd = time;
        timeOffset = offset;
        customData = cdata;
        if (IsBusyMode(mode)) bIsActive = true;
        Raise(_parent);
    }

    /// <summary>mode^active^locked^end^custom^offset.</summary>
    public string Pack() => string.Join("^",
        ((int)gameMode).ToString(CultureInfo.InvariantCulture), bIsActive ? "1" : "0", bIsLocked ? "1" : "0",
        timeEnd.ToString(CultureInfo.InvariantCulture), customData, timeOffset.ToString(CultureInfo.InvariantCulture));

    /// <summary>Reads the record; fewer than five values or a bad number throws and changes nothing. No event.</summary>
    public void Load(string text)
    {
        var v = text.Split('^');
        if (v.Length < 5) throw new FormatException("a status record needs 5 values: " + text);
        var mode = (eGameMode)OwnedText.Int(v[0]);
        bool active = OwnedText.Int(v[1]) == 1;
        bool locked = OwnedText.Int(v[2]) == 1;
        long end = OwnedText.Long(v[3]);
        long offset = v.Length > 5 ? OwnedText.Long(v[5]) : timeOffset;
        gameMode = mode;
        bIsActive = active && IsBusyMode(mode);
        bIsLocked = locked;
        timeEnd = end;
        customData = v[4];
        timeOffset = offset;
    }
}
