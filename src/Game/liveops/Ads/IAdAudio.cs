namespace Qorvanguard.Game.Liveops.Ads;

/// <summary>The audio manager's two mute switches, as the facade uses them while an advertisement plays.</summary>
public interface IAdAudio
{
    bool MuteMusic { get; set; }
    bool MuteSFX { get; set; }
}
