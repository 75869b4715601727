using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// The maker's league service beside the game backend: POST "/kxgamesapi/fetchRunningLeague" and
/// ".../fetchUpcomingLeague" with a JSON body, answered with "status", "count" and "leagues", or "status" "error"
/// with an "error" object. Served from the same fixture leagues and clock as the backend's league routes.
/// </summary>
public static class LeagueServiceRoutes
{
    public const string RunningPath = "/kxgamesapi/fetchRunningLeague", UpcomingPath = "/kxgamesapi/fetchUpcomingLeague";
    const int MaxBody = 64 * 1024, MaxCount = 20, NoLeagueCode = -60001;

    public static async Task<string> Answer(HttpRequest request, bool running, DateTimeOffset now, EventCalendar? events = null)
    {
        try
        {
            using var buffer = new MemoryStream();
            var chunk = new byte[8192];
            int n;
            while ((n = await request.Body.ReadAsync(chunk).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + n > MaxBody) return Error(413, "E_REQUEST_TOO_LARGE", "The request is too large");
                buffer.Write(chunk, 0, n);
            }
            using var doc = JsonDocument.Parse(buffer.ToArray());
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Error(400, "E_BAD_REQUEST", "The request is a JSON object");
            string? Text(string key) => root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            var gameId = Text("gameId");
            if (string.IsNullOrEmpty(gameId) || string.IsNullOrEmpty(Text("uniqueId")) || string.IsNullOrEmpty(Text("version")))
                return Error(400, "E_BAD_REQUEST", "\"gameId\", \"uniqueId\" and \"version\" are required");
            var existing = new List<string>();
            if (root.TryGetProperty("existingLeagues", out var map) && map.ValueKind == JsonValueKind.Object)
                foreach (var p in map.EnumerateObject().Take(50))
                    if (p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() is { } encoded)
                        existing.Add(encoded.Split("|||")[0]);
            int count = 2;
            if (!running && root.TryGetProperty("count", out var c) && c.ValueKind == JsonValueKind.Number && c.TryGetInt32(out var asked))
                count = Math.Clamp(asked, 0, MaxCount);
            var leagues = count == 0 ? [] : LeagueRoutes.ServiceLeagues(now, running, count, existing, gameId, events);
            // No league to give is answered with the league error the backend gives for a league it has not: a client
            // drops an "ok" reply that counts no leagues without a word, so the game's events would wait for ever.
            if (leagues.Count == 0) return Error(NoLeagueCode, "E_NO_LEAGUE_DATA_FOUND", "No league data found");
            return WireJson.Write(new WireObject().Set("status", "ok").Set("count", leagues.Count).Set("leagues", leagues));
        }
        catch (JsonException) { return Error(400, "E_BAD_REQUEST", "The request is not JSON"); }
        // A body the server cannot read (a chunk size past any number, a framing the parser refuses) is the client's fault.
        catch (IOException) { return Error(400, "E_BAD_REQUEST", "The request body could not be read"); }
    }

    static string Error(int code, string codeStr, string message) =>
        WireJson.Write(new WireObject().Set("status", "error").Set("error", new WireObject().Set("code", code).Set("message", message).Set("code_str", codeStr)));
}
