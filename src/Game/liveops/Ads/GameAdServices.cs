using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Liveops.Ads;

/// <summary>The running game's audio manager as the ad facade mutes it: the mutes it sets are never saved as the player's.</summary>
sealed class GameAdAudio(AudioManager audio) : IAdAudio
{
    public AudioManager Manager { get; } = audio;

    public bool MuteMusic
    {
        get => Manager.MuteMusic;
        set => Manager.HoldForAd(music: true, value);
    }

    public bool MuteSFX
    {
        get => Manager.MuteSFX;
        set => Manager.HoldForAd(music: false, value);
    }
}

/// <summary>The loaded player's wallet and the save hub, as the facade's default reward handler credits and saves.</summary>
sealed class GameAdWallet(Player.PlayerData player) : IAdRewardWallet
{
    public Player.PlayerData Player { get; } = player;

    public void AttemptCredit(eCurrency currency, int amount, string source) =>
        Player.Wallet.AttemptCredit(currency, amount, null, false, null, source);

    public void Save() => GameManager.SaveData?.Save(false, false);
}
