using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>Hides its object on devices below <see cref="minQuality"/>.</summary>
public sealed class LowEndDisable : GameBehaviour
{
    public int minQuality = 4;

    protected override void Awake()
    {
        if (QualityLevel.m_iQualityLevel < minQuality) GameObject.SetActive(false);
    }
}
