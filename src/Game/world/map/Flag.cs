using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.World;

/// <summary>
/// A 3D flag whose change is an animation: a burst where it stood, the flag lifted away, the new cloth after
/// 1.5 s dropped back in 0.25 s, the burst gone 0.5 s later (2 s in all).
/// </summary>
public sealed class Flag : GameBehaviour
{
    public const float Lift = 2f, SwapAfter = 1.5f, DropTime = 0.25f, BurstAfter = 0.5f;

    public GameObject? m_DestroyVFX;
    /// <summary>The cloth, wearing the flag's picture (its colour when the picture is missing).</summary>
    public ShapeRenderer? Rend;
    public string? Texture { get; private set; }
    Routine? change;

    public bool Visibility
    {
        get => GameObject.ActiveInHierarchy;
        set => GameObject.SetActive(value);
    }

    public void SetTexture(string? texture)
    {
        if (Rend is null) return;
        Texture = texture;
        Rend.Texture = FlagColors.Picture(texture);
        Rend.Color = Rend.Texture is null ? MapColor.To(FlagColors.Of(texture)) : Color.White;
    }

    public void Change(string? texture)
    {
        StopRoutine(change);
        change = StartRoutine(DelayedFlagChange(texture));
    }

    IEnumerator DelayedFlagChange(string? texture)
    {
        yield return PrepareExit();
        yield return PrepareEnter(texture);
    }

    IEnumerator PrepareExit()
    {
        if (m_DestroyVFX is not null) m_DestroyVFX.Transform.Position = Transform.Position;
        yield return WaitEndOfFrame.Instance;
        m_DestroyVFX?.SetActive(true);
    }

    IEnumerator PrepareEnter(string? texture)
    {
        var rest = Transform.LocalPosition;
        Transform.LocalPosition = rest + new Vector3(0f, Lift, 0f);
        yield return WaitSeconds.For(SwapAfter);
        SetTexture(texture);
        var t = TweenPosition.Begin(GameObject, DropTime, rest);
        t.Ease = Ease.EaseIn;
        yield return WaitSeconds.For(BurstAfter);
        m_DestroyVFX?.SetActive(false);
    }
}
