using System.Text.Json;
using System.Text.Json.Serialization;

namespace Qorvanguard.Game.Online;

/// <summary>A user's backend profile scores; the profile keeps its trophies in <see cref="rank"/>.</summary>
public class KX_ProfileScores
{
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    public int rank;
    public int level;
    public double xp;
    public double x3;

    /// <summary>The scores read from the text; null for an empty text. Malformed text throws.</summary>
    public static KX_ProfileScores? Create(string? json) =>
        string.IsNullOrWhiteSpace(json) ? null : JsonSerializer.Deserialize<KX_ProfileScores>(json, Options);

    public string ToJson() => JsonSerializer.Serialize(this, Options);
}
