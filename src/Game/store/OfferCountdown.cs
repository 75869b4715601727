using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Store;

/// <summary>The store popups' offer countdown: the product's time left, brought up to date a little under once a second.</summary>
public static class OfferCountdown
{
    /// <summary>The product's timer: a live countdown by the popup's routine while it is up, else the time left as it stands.</summary>
    public static void Show(GameBehaviour popup, string routine, UIProduct p, UILabel? label, GameObject? timer)
    {
        if (p.hasTimer)
        {
            if (popup.IsActiveAndEnabled)
            {
                popup.StopRoutine(routine);
                popup.StartRoutine(routine);
            }
            else if (label is not null) label.Text = p.timeLeftTxt;
        }
        timer?.SetActive(p.hasTimer);
    }

    /// <summary>Read through delegates, as a popup can be filled with another product while the routine runs.</summary>
    public static IEnumerator Run(Func<UIProduct?> product, Func<UILabel?> label)
    {
        while (true)
        {
            if (product() is { } p)
            {
                p.UpdateOffer(GameManager.TimeInSeconds);
                if (label() is { } l) l.Text = p.timeLeftTxt;
            }
            yield return WaitSeconds.For(0.9f);
        }
    }
}
