using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Liveops.Ads;

/// <summary>The player's wallet and save, as the facade's default reward handler uses them.</summary>
public interface IAdRewardWallet
{
    /// <summary>Credits without a callback, without waiting for the server and without a reference tag.</summary>
    void AttemptCredit(eCurrency currency, int amount, string source);

    /// <summary>Saves the player data (neither "forced" flag set).</summary>
    void Save();
}
