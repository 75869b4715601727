/*
 * Asks for the definitions at a fixed path and leaves the reply to its response object, which
 * reports through events.
 */
namespace Qorvanguard.Game.Backend;

/// <summary>GET "achievements": the app's achievement definitions.</summary>
public sealed class AllAchievementsRequest(string? TAG) : BaseRequest("achievements", TAG)
{
    public override string GetURL() => "achievements";

    public override bool ProcessResponse(string? output)
    {
        new AllAchievementsResponse(this).Parse(output);
        return true;
    }
}
