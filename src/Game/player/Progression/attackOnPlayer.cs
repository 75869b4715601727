using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;

namespace Qorvanguard.Game.Player.Progression;

/// <summary>
/// The computer factions' captures of the player's nodes, per territory in the order first attacked, feeding the
/// story attack badge until the player opens the territory.
/// </summary>
public class attackOnPlayer
{
    public const string _seperator = "^9999;";

    readonly List<attackTerritory> _lstAttackTerritory = [];
    int _badgecnt;

    public List<attackTerritory> LstAttackTerritory => _lstAttackTerritory;

    /// <summary>Attacked territories not yet opened.</summary>
    public int BadgeCnt => _badgecnt;

    public void SetAttackOnPlayer(eTerritories territory, eFactionNames attacker, eNodes nodeId)
    {
        var entry = Find(territory);
        if (entry is null)
        {
            entry = new attackTerritory(territory);
            _lstAttackTerritory.Add(entry);
            _badgecnt++;
            RefreshBadges();
        }
        entry.Set(attacker, nodeId);
    }

    /// <summary>The player opened the territory from the map.</summary>
    public void ResetBadge(eTerritories territory)
    {
        var entry = Find(territory);
        if (entry is null) return;
        if (_badgecnt > 0) _badgecnt--;
        entry.Clear();
        _lstAttackTerritory.Remove(entry);
        RefreshBadges();
        GameManager.RequestSave(false, false);
    }

    /// <summary>Every entry stops counting.</summary>
    public void ResetBadge()
    {
        foreach (var t in _lstAttackTerritory) t.IgnoreFromBadge = true;
        _badgecnt = 0;
    }

    public bool WasPlayerTerritoryAttacked(eTerritories territory) => Find(territory) != null;

    /// <summary>Drops every entry; the badge goes with them.</summary>
    public void Clear()
    {
        foreach (var t in _lstAttackTerritory) t.Clear();
        _lstAttackTerritory.Clear();
        _badgecnt = 0;
    }

    attackTerritory? Find(eTerritories territory) => _lstAttackTerritory.Find(t => t.TerritoryID == territory);

    static void RefreshBadges() =>
        PanelMenuNavigation.RaiseRefreshNavigation(PanelMenuNavigation.NavigationState.STORY, PanelMenuNavigation.NavigationSubState.STORE_MAIN);

    public string Pack() => string.Join(_seperator, _lstAttackTerritory.Select(t => t.Pack()));

    /// <summary>An empty text keeps the record; a malformed entry is skipped (logged). The badge is recounted.</summary>
    public void Load(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        _lstAttackTerritory.Clear();
        foreach (var segment in PackedText.Split(text, _seperator))
        {
            if (segment.Length == 0) continue;
            var entry = new attackTerritory();
            if (entry.Load(segment)) _lstAttackTerritory.Add(entry);
            else PackedText.Malformed(nameof(attackTerritory), segment);
        }
        _badgecnt = _lstAttackTerritory.Count(t => !t.IgnoreFromBadge);
    }
}
