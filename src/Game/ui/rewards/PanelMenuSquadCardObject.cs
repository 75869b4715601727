using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Rewards;

/// <summary>
/// The large card of a reveal: a new character grows from three times its size over half the reveal time; a
/// duplicate turns over in four quarter steps (a horizontal |cos| squeeze). Under it the card count counts up to
/// the new total with "+N".
/// </summary>
public sealed class PanelMenuSquadCardObject : GameBehaviour
{
    public PanelMenuSquadObject? card;
    public GameObject? cardRoot;
    public UILabel? labelAdded;
    public UILabel? labelCards;
    public UIProgressBar? barCards;

    bool skip;
    public bool Revealing { get; private set; }
    public bool RevealedNew { get; private set; }

    public void Skip() => skip = true;

    /// <summary>Reveals the character; <paramref name="before"/> cards were held before the chest, <paramref name="added"/> came with it.</summary>
    public IEnumerator Reveal(ePlayerCharacter id, bool isNew, int before, int added, float time)
    {
        Revealing = true;
        RevealedNew = isNew;
        skip = false;
        GameObject.SetActive(true);
        card?.InitSquad((int)id, true, false);
        card?.EnableSquadLoot(true);
        var t = (cardRoot ?? GameObject).Transform;
        int required = GameManager.PlayerData?.GetCharacter(id)?.CardsRequired ?? 0;
        SetCount(before, added, required);
        if (isNew)
        {
            t.LocalScale = new Vector3(3f, 3f, 1f);
            TweenScale.Begin(t.GameObject, time / 2f, Vector3.One).Ease = Ease.EaseOut;
            yield return SkippableHold.Wait(time / 2f, () => skip);
        }
        else
        {
            // Four quarter steps: face down, edge on, face up, settled.
            for (int step = 1; step <= 4 && !skip; step++)
            {
                float end = step * time / 4f, at = (step - 1) * time / 4f;
                while (at < end && !skip)
                {
                    t.LocalScale = new Vector3(MathF.Max(0.02f, MathF.Abs(MathF.Cos(at / time * MathF.PI * 2f))), 1f, 1f);
                    yield return null;
                    at += Time.DeltaTime;
                }
            }
        }
        t.GameObject.GetComponent<TweenScale>()?.Stop();
        t.LocalScale = Vector3.One;
        yield return CountUp(before, added, required);
        Revealing = false;
    }

    IEnumerator CountUp(int before, int added, int required)
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Tally", true);
        float at = 0f;
        while (at < 0.5f && !skip)
        {
            SetCount(before + (int)(added * at / 0.5f), added, required);
            yield return null;
            at += Time.DeltaTime;
        }
        // The looping tally fades out however the count ended, skipped or not.
        AudioManager.Instance?.FadeAudio(eAudioSource.UI_STATE, 0.25f);
        SetCount(before + added, added, required);
    }

    void SetCount(int count, int added, int required)
    {
        if (labelAdded is not null) labelAdded.Text = added > 0 ? "+" + added.ToString(CultureInfo.InvariantCulture) : "";
        if (labelCards is not null) labelCards.Text = count.ToString(CultureInfo.InvariantCulture) + (required > 0 ? " / " + required.ToString(CultureInfo.InvariantCulture) : "");
        // Nothing required and nothing held reads as a full bar, not an empty one.
        if (barCards is not null) barCards.Value = required <= 0 ? 1f : Math.Clamp(count / (float)required, 0f, 1f);
    }

    public void Hide() => GameObject.SetActive(false);
}
