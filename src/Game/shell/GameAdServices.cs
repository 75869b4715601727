using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// Hands the ad facade (a layer below) the running game's audio manager and the loaded player's wallet; the audio
/// manager and the game manager install it as they wake.
/// </summary>
public static class GameAdServices
{
    static GameAdAudio? audio;
    static GameAdWallet? wallet;

    public static void Install()
    {
        KXAdSupportManager.GameAudio = static () =>
        {
            if (AudioManager.Instance is not { } manager) return null;
            if (audio?.Manager != manager) audio = new GameAdAudio(manager);
            return audio;
        };
        KXAdSupportManager.GameWallet = static () =>
        {
            if (GameManager.PlayerData is not { } player) return null;
            if (wallet?.Player != player) wallet = new GameAdWallet(player);
            return wallet;
        };
    }
}

/// <summary>The audio manager as the ad facade mutes it: the mutes it sets are never saved as the player's.</summary>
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
