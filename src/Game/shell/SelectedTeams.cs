using System.Globalization;
using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The last squad of every game mode, and of every event league, under the key "{mode};{tag}". Stored in the save
/// as the section "SelectedTeams": a JSON object of arrays of character ids, in squad order.
/// </summary>
public class SelectedTeams : ISaveTextSection
{
    readonly PersistentData owner;

    public Dictionary<string, List<ePlayerCharacter>> Teams { get; private set; } = new(StringComparer.Ordinal);

    public SelectedTeams(PersistentData owner)
    {
        this.owner = owner;
        Events.EventManager.OnEventManagerInitialized += OnEventManagerInitialized;
    }

    public static string Key(eGameMode mode, string? tag) => ((int)mode).ToString(CultureInfo.InvariantCulture) + ";" + tag;

    static bool Stored(eGameMode mode) => mode is not (eGameMode.NONE or eGameMode.VERSUS_DEFENSE);

    /// <summary>The stored squad itself (not a copy), or null.</summary>
    public List<ePlayerCharacter>? GetTeam(eGameMode mode, string? tag) =>
        Stored(mode) && Teams.TryGetValue(Key(mode, tag), out var team) ? team : null;

    public void SetTeam(eGameMode mode, List<ePlayerCharacter>? characters, string? tag)
    {
        if (!Stored(mode) || characters is not { Count: > 0 }) return;
        var key = Key(mode, tag);
        // The squad may be the stored list itself: read it before emptying.
        var members = characters.FindAll(c => c != ePlayerCharacter.None);
        if (Teams.TryGetValue(key, out var team)) team.Clear();
        else Teams[key] = team = [];
        team.AddRange(members);
    }

    public void AddToTeam(eGameMode mode, ePlayerCharacter character, string? tag)
    {
        if (!Stored(mode) || character == ePlayerCharacter.None) return;
        var key = Key(mode, tag);
        if (!Teams.TryGetValue(key, out var team)) Teams[key] = [character];
        else if (!team.Contains(character)) team.Add(character);
    }

    /// <summary>Makes the stored squad the current squad; a mode without one leaves the current squad empty.</summary>
    public void SelectTeam(eGameMode mode, string? tag)
    {
        if (!Stored(mode)) return;
        owner.CurrentCharacters.Clear();
        if (GetTeam(mode, tag) is { } team) owner.CurrentCharacters.AddRange(team);
    }

    public string Pack()
    {
        if (Teams.Count == 0) return "";
        var ids = new Dictionary<string, List<int>>(Teams.Count, StringComparer.Ordinal);
        foreach (var (key, team) in Teams) ids[key] = team.ConvertAll(c => (int)c);
        return JsonSerializer.Serialize(ids);
    }

    /// <summary>
    /// Replaces the squads by the saved ones, then restores the STORY squad as the current squad. Text that does not
    /// read is logged and the squads held are kept: the rest of the save still loads.
    /// </summary>
    public void Load(string? text)
    {
        if (!string.IsNullOrEmpty(text))
        {
            try
            {
                var ids = JsonSerializer.Deserialize<Dictionary<string, List<int>>>(text);
                if (ids is not null)
                {
                    var teams = new Dictionary<string, List<ePlayerCharacter>>(ids.Count, StringComparer.Ordinal);
                    foreach (var (key, list) in ids) teams[key] = (list ?? []).ConvertAll(i => (ePlayerCharacter)i);
                    Teams = teams;
                }
            }
            catch (JsonException e)
            {
                EngineLog.Warning("SelectedTeams >> the saved teams do not read, keeping the teams held: " + e.Message);
            }
        }
        if (Teams.TryGetValue(Key(eGameMode.STORY, null), out var story))
        {
            owner.CurrentCharacters.Clear();
            owner.CurrentCharacters.AddRange(story);
        }
    }

    /// <summary>Drops the squads of leagues that no longer run; squads without a tag stay.</summary>
    public void OnEventManagerInitialized()
    {
        if (Teams.Count == 0) return;
        foreach (var key in Teams.Keys.ToList())
        {
            var parts = key.Split(';');
            if (parts.Length < 2 || parts[1].Length == 0) continue;
            var e = GameManager.EventManager?.GetEventWRTLeagueID(parts[1]);
            if (e is null || e.Status != Online.KX_AsyncMultiplayer.KX_LeagueStatus.Started) Teams.Remove(key);
        }
    }
}
