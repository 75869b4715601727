/*
 * Shows the number of cards just bought as a brief pop. A single static instance is built by
 * Initialize, which ShowAnimation calls when there is none or it has been destroyed, and is then
 * reused for later purchases. ShowAnimation activates it and starts the Animate routine, which
 * deactivates it at its end; Hide does so at once.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>The short count shown after a card purchase: the card fades in with the count, pops, and fades out (0.75 s).</summary>
public sealed class PanelMenuCardReward : GameBehaviour
{
    public const string Template = "Prefabs/UI/Menu/PanelMenuCardReward";

    public static GameObject? instanciateObject;
    public static PanelMenuCardReward? instance;

    public UIWidget? widgetSquad;
    public UILabel? labelCount;

    public string CountText => labelCount?.Text ?? "";

    public static void Initialize()
    {
        if (UIManager.Instance is not { } ui || ui.Transform.ChildCount == 0) return;
        if (Resources.Load<GameObject>(Template) is not { } template) return;
        instanciateObject = Instantiate(template, ui.Transform.GetChild(0));
        instance = instanciateObject.GetComponent<PanelMenuCardReward>();
        if (instance?.widgetSquad is { } card)
        {
            int h = (int)UIManager.RelativeSize.Y;
            float w = UIManager.RelativeSize.X;
            int n = (int)PanelMenuNavigation.NavigationState.MAX + 1;
            // The height is cut into n + 1 whole-unit slots and the card sits at the middle of the
            // fourth from the top: with h 768 and n 5, c is 128 and y is 384 - 512 + 64 = -64.
            int c = h / (n + 1);
            card.Transform.LocalPosition = new Vector3(-w * 0.5f + 56, h / 2 - 4 * c + c / 2, 0);
            card.Alpha = 0;
        }
        instanciateObject.SetActive(false);
    }

    public static void ShowAnimation(int count)
    {
        if (instance is not { IsDestroyed: false }) Initialize();
        // If a first Initialize finds no UI manager or template, both fields stay null and nothing
        // is shown.
        if (instance is not { } shown || instanciateObject is null) return;
        instanciateObject.SetActive(true);
        shown.StartRoutine(shown.Animate(count));
    }

    public static void Hide() => instanciateObject?.SetActive(false);

    IEnumerator Animate(int count)
    {
        if (labelCount is not null) labelCount.Text = count.ToString(CultureInfo.InvariantCulture);
        var card = widgetSquad?.GameObject;
        if (card is not null) TweenAlpha.Begin(card, 0.1f, 1f);
        // This wait and the last one outlast their 0.1 s fades, so the pop starts on a fully shown
        // card and the object is switched off only once faded out.
        yield return WaitSeconds.For(0.125f);
        if (card is not null)
        {
            card.Transform.LocalScale = new Vector3(1.35f, 1.35f, 1f);
            TweenScale.Begin(card, 0.125f, Vector3.One);
            PanelMenuPlayer.RaiseExperienceEffect(card.Transform.Position);
        }
        yield return WaitSeconds.For(0.5f);
        if (card is not null) TweenAlpha.Begin(card, 0.1f, 0f);
        yield return WaitSeconds.For(0.125f);
        GameObject.SetActive(false);
    }

    internal static void ResetForTests()
    {
        instanciateObject = null;
        instance = null;
    }
}
