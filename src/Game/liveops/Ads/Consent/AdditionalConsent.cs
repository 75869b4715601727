namespace Qorvanguard.Game.Liveops.Ads.Consent;

/// <summary>
/// Reads the Additional Consent text ("version~id.id.id", version 2 adding "~dv." and the disclosed ids): a provider
/// has consent when its id is one of the consented ids, compared whole, never as a part of a longer id.
/// </summary>
public static class AdditionalConsent
{
    public static bool HasConsent(string? additionalConsent, string? providerId)
    {
        if (string.IsNullOrEmpty(additionalConsent) || string.IsNullOrEmpty(providerId)) return false;
        var sections = additionalConsent.Split('~');
        if (sections.Length < 2) return false;
        foreach (var id in sections[1].Split('.'))
            if (string.Equals(id.Trim(), providerId, StringComparison.Ordinal)) return true;
        return false;
    }
}
