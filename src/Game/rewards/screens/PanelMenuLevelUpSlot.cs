/*
 * Switches one slot tile between locked and open. A SetSlot overload puts the tile in either state
 * at once, and UnlockSlot animates from locked to open. The locked form must come first, since it
 * writes the number that UnlockSlot only fades in.
 */
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>One versus defence slot on the level-up screen: open with its number, or locked with the level that opens it.</summary>
public sealed class PanelMenuLevelUpSlot : GameBehaviour
{
    public UILabel? labelUnlock;
    public UISprite? spriteLock;
    public UILabel? labelIndex;
    public UISprite? spriteBorder;

    public bool Open { get; private set; }

    public void SetSlot(int index)
    {
        Open = true;
        if (labelUnlock is not null) labelUnlock.Text = "";
        spriteLock?.GameObject.SetActive(false);
        SetIndex(index, 1f);
    }

    public void SetSlot(int level, int index)
    {
        Open = false;
        if (labelUnlock is not null)
        {
            labelUnlock.Text = "LVL " + level.ToString(CultureInfo.InvariantCulture);
            labelUnlock.Alpha = 1f;
        }
        // UnlockSlot leaves the padlock open, faded out, raised to 64 and three times its size,
        // and the open form of SetSlot hides it. All of that is undone here so the tile can be
        // used again.
        if (spriteLock is not null)
        {
            spriteLock.GameObject.SetActive(true);
            RewardLooks.Show(spriteLock, "LockClosed");
            spriteLock.Alpha = 1f;
            spriteLock.Transform.LocalPosition = new Vector3(0f, 28f, 0f);
            spriteLock.Transform.LocalScale = Vector3.One;
        }
        SetIndex(index, 0f);
    }

    /// <summary>The padlock opens, rises and fades as the number comes in.</summary>
    public void UnlockSlot()
    {
        // The state changes at once, ahead of the tweens.
        Open = true;
        if (labelUnlock is not null) TweenAlpha.Begin(labelUnlock.GameObject, 0.5f, 0f);
        if (spriteLock is not null)
        {
            RewardLooks.Show(spriteLock, "LockOpen");
            TweenAlpha.Begin(spriteLock.GameObject, 0.5f, 0f);
            TweenPosition.Begin(spriteLock.GameObject, 0.5f, new Vector3(0f, 64f, 0f));
            TweenScale.Begin(spriteLock.GameObject, 0.5f, new Vector3(3f, 3f, 1f));
        }
        // The number takes one second, twice the padlock's time, so it is still coming in after
        // the padlock has gone.
        if (labelIndex is not null) TweenAlpha.Begin(labelIndex.GameObject, 1f, 1f);
    }

    void SetIndex(int index, float alpha)
    {
        if (labelIndex is null) return;
        // Indexes start at 0 and the shown numbers at 1, so slot 0 reads "1".
        labelIndex.Text = (index + 1).ToString(CultureInfo.InvariantCulture);
        labelIndex.Alpha = alpha;
    }
}
