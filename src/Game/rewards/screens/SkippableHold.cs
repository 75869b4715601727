using System.Collections;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>The presentations' hold: it ends when its time has run out or the skip flag is up; 0 or less waits for the flag alone.</summary>
public static class SkippableHold
{
    public static IEnumerator Wait(float time, Func<bool> skipped)
    {
        if (time <= 0f)
        {
            while (!skipped()) yield return null;
            yield break;
        }
        float left = time;
        while (!skipped() && left > 0f)
        {
            yield return null;
            left -= Time.DeltaTime;
        }
    }
}
