/*
 * Fills one inbox row from a UIMessage and turns its button presses into PanelMenuInbox events.
 * Enable stores the entry, writes whichever widgets are present and activates the row; the button
 * handlers later act on that stored entry. Granting, deleting and opening links are left to
 * whoever handles the events. For messages, a routine lowers the entry's remaining seconds and
 * rewrites the expiry label, and it stops when the row is disabled.
 */
using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rewards;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// One inbox row: a reward with its icon and amount and a collect button, or a message with its picture, text,
/// link, read marker and expiry countdown (one step a second while the row is shown).
/// </summary>
public sealed class PanelMenuInboxObject : GameBehaviour
{
    public const string ExpiryPrefix = "Message Expires in :";
    /// <summary>Our atlas glyphs are a quarter of the size the row's scales were chosen for.</summary>
    public const float IconScale = 2.4f;

    public UILabel? labelTitle, labelText, labelExpire, labelAmount, labelLink;
    public UISprite? spriteReward;
    public UITexture? texturePicture;
    public GameObject? markerUnread, markerRead;
    public UIMessage? message;

    Routine? countdown;

    public void Enable(UIMessage entry)
    {
        message = entry;
        if (labelTitle is not null) labelTitle.Text = entry.rewardName;
        if (labelText is not null) labelText.Text = entry.rewardDescription;
        if (spriteReward is { } sprite)
        {
            string? name = entry.rewardType switch
            {
                UIRewardType.CHEST => ChestData.GetChestSprite(entry.chest),
                UIRewardType.GEM => "Gem",
                UIRewardType.GOLD => "Gold",
                UIRewardType.XP => "XP",
                // A fighter shows its portrait rather than the template's coin.
                UIRewardType.CHARACTER => "Icon_" + entry.rewardIcon,
                _ => null,
            };
            // A null name, or one the default atlas lacks, leaves the sprite's present name in
            // place.
            if (name is not null && UIAtlas.Default.Contains(name)) sprite.SpriteName = name;
            sprite.MakePixelPerfect();
            // The chest art is drawn larger than the coin glyphs: the chest takes four fifths of their scale.
            float scale = (entry.rewardType == UIRewardType.CHEST ? 0.4f : 0.5f) * IconScale;
            // A chest gets 0.4 × 2.4 = 0.96 and every other kind 0.5 × 2.4 = 1.2; z stays 1.
            sprite.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
        if (labelAmount is not null) labelAmount.Text = entry.quantity;
        if (texturePicture is not null)
        {
            // A missing texture, or one under 20 wide, counts as no picture and hides the widget.
            bool shown = entry.texture is { Width: >= 20 };
            texturePicture.MainTexture = shown ? entry.texture : null;
            texturePicture.GameObject.SetActive(shown);
        }
        WriteExpiry();
        if (labelLink is not null)
        {
            bool link = entry.url.Length > 0 && entry.urlText.Length > 0;
            labelLink.Text = link ? entry.urlText : "";
            labelLink.GameObject.SetActive(link);
        }
        ShowMarkers();
        GameObject.SetActive(true);
        // Activating a row that is already active does not run OnEnable, so the countdown is
        // restarted here; under an inactive parent it waits for OnEnable.
        if (entry.isMessage && GameObject.ActiveInHierarchy) RestartCountdown();
    }

    public void Disable()
    {
        StopCountdown();
        GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (message is { isMessage: true }) RestartCountdown();
    }

    protected override void OnDisable() => StopCountdown();

    void ShowMarkers()
    {
        // Reward rows leave both markers as they are, and neither is switched unless both exist.
        if (message is not { isMessage: true } m || markerRead is null || markerUnread is null) return;
        markerRead.SetActive(!m.isUNRead);
        markerUnread.SetActive(m.isUNRead);
    }

    void WriteExpiry()
    {
        if (labelExpire is null || message is null) return;
        // Despite its name, elapseTime holds the seconds left; the cast drops fractions, so 90.5
        // is formatted as 90, and zero or less gives an empty label.
        labelExpire.Text = message.elapseTime > 0 ? ExpiryPrefix + KX_AsyncMultiplayer.FormattedTime((long)message.elapseTime) : "";
    }

    void RestartCountdown()
    {
        // Enable and OnEnable can both come here for one showing; without this stop, two routines
        // would each take a second off per second.
        StopCountdown();
        countdown = StartRoutine(Countdown());
    }

    void StopCountdown()
    {
        if (countdown is not null) StopRoutine(countdown);
        countdown = null;
    }

    IEnumerator Countdown()
    {
        while (message is { } m)
        {
            yield return WaitRealSeconds.For(1f);
            // Subtracted from the entry itself, so a restarted routine carries on from the seconds
            // left.
            m.elapseTime -= 1f;
            WriteExpiry();
            if (m.elapseTime <= 0f) PanelMenuInbox.RaiseExpire(m);
        }
    }

    public void OnButton_Collect()
    {
        if (message is not null && PanelMenuInbox.NetworkAvailable()) PanelMenuInbox.RaiseCollect(message);
    }

    public void OnButton_Read()
    {
        if (message is null) return;
        message.isUNRead = false;
        ShowMarkers();
        PanelMenuInbox.RaiseRead(message);
    }

    public void OnButton_Delete()
    {
        if (message is not null) PanelMenuInbox.RaiseDelete(message);
    }

    public void OnURL_Click()
    {
        if (message is not null) PanelMenuInbox.RaiseUrlClick(message);
    }
}
