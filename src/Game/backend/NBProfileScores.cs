using System.Globalization;

namespace Qorvanguard.Game.Backend;

/// <summary>A user's named scores (rating, experience …) as the service last reported them.</summary>
public sealed class NBProfileScores
{
    public readonly Dictionary<string, double> scores = new(StringComparer.Ordinal);
    public readonly NBUser parent;

    public NBProfileScores(NBUser parent) { this.parent = parent; }

    /// <summary>Replaces every score with the object's: numbers as they are, texts read in the invariant form.</summary>
    public void set(Dictionary<string, object?>? scoreObject)
    {
        scores.Clear();
        if (scoreObject == null) return;
        foreach (var (name, value) in scoreObject)
            if (NBJson.TryNumber(value, out var v)) scores[name] = v;
    }

    /// <summary>Applies change texts as the service would: "+n" adds, "-n" subtracts, anything else replaces.</summary>
    public void ApplyChanges(IEnumerable<KeyValuePair<string, string>> changes)
    {
        foreach (var (name, text) in changes)
        {
            bool relative = text.StartsWith('+') || text.StartsWith('-');
            var number = double.Parse(relative ? text[1..] : text, NumberStyles.Float, CultureInfo.InvariantCulture);
            if (!relative) { scores[name] = number; continue; }
            // A score not held yet starts from 0, as it does on the service.
            scores.TryGetValue(name, out var old);
            scores[name] = text[0] == '+' ? old + number : old - number;
        }
    }

    public void UpdateScores(IDictionary<string, string> changes, string? league_id, string? TAG, string? requestId = null) =>
        new ProfileScoreUpdateRequest(this, changes, league_id, TAG, requestId).Execute();
}
