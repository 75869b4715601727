using Qorvanguard.Engine;

namespace Qorvanguard.Game.World;

/// <summary>The trader behind his counter; he plays "Success" when a trade completes.</summary>
public sealed class TraderController : GameBehaviour
{
    public const string ANIM_SUCCESS = "Success";

    public static event Action? OnTradeCompleteEvent;
    public static void RaiseTradeComplete() => OnTradeCompleteEvent?.Invoke();

    public StateColorAnimator? tradeAnim;

    public void Init() => OnTradeCompleteEvent += OnTradeComplete;
    public void Destroy() => OnTradeCompleteEvent -= OnTradeComplete;

    public void OnTradeComplete() => tradeAnim?.Play(ANIM_SUCCESS);

    internal static void ResetForTests() => OnTradeCompleteEvent = null;
}
