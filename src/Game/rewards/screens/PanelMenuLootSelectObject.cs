using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>
/// One row of the loot column: a chest type with the count held. The screen builds one per chest type once and
/// only shows, hides and counts them. Pressing picks the chest up; the screen's drag routine moves its drag
/// sprite, which is drawn only as far as it is still over the column.
/// </summary>
public sealed class PanelMenuLootSelectObject : GameBehaviour, World.ILootDragSlot
{
    public UISprite? spriteChest;
    public UILabel? labelName;
    public UILabel? labelCount;
    public GameObject? objCount;
    public UIWidget? glow;
    /// <summary>The chest that follows the pointer while the row is dragged; hidden otherwise.</summary>
    public UISprite? spriteChestDrag;

    float widthDrag = 128f;
    int _index;
    eChestType _id = eChestType.NONE;
    int _count;

    public int Index => _index;
    public eChestType ID => _id;
    public eChestType ChestType => _id;
    public int Count => _count;
    public float WidthDrag => widthDrag;

    /// <summary>How much of the dragged chest is still over the column: 1 wholly, 0 wholly past its edge, below 0 further out.</summary>
    public float WorldFactor { get; private set; } = 1f;
    /// <summary>The dragged chest's centre is past the column's edge.</summary>
    public bool World { get; set; }
    public bool WorldFull => WorldFactor <= -0.1f;
    public Vector3 Position => Transform.Position;
    /// <summary>Where the dragged chest is on the screen, for the menu scene's chest to follow.</summary>
    public Vector3 PositionDrag => spriteChestDrag?.Transform.Position ?? Transform.Position;

    /// <summary>Where the row's own chest lies, in the drag sprite's parent space: the dragged chest starts from there.</summary>
    public Vector3? ChestRest => spriteChest is not null && spriteChestDrag?.Transform.Parent is { } parent
        ? parent.InverseTransformPoint(spriteChest.Transform.Position) : null;
    public float DragScale => GetLootDragScale(_id);

    /// <summary>Sort index, chest type and the drag sprite's parent; both sprites take the chest's picture.</summary>
    public void InitChest(int index, eChestType type, Transform? dragBase)
    {
        _index = index;
        _id = type;
        RewardLooks.Show(spriteChest, ChestData.GetChestSprite(type));
        if (spriteChestDrag is not null)
        {
            RewardLooks.Show(spriteChestDrag, ChestData.GetChestSprite(type));
            spriteChestDrag.Type = UISpriteType.Filled;
            spriteChestDrag.FillDirection = UIFillDirection.Horizontal;
            widthDrag = MathF.Max(1f, spriteChestDrag.Width);
            // Over the column and the stage alike, so the chest is never clipped by the rows' view.
            if (dragBase is not null) spriteChestDrag.Transform.SetParent(dragBase, keepWorld: true);
            spriteChestDrag.GameObject.SetActive(false);
        }
        if (labelName is not null) labelName.Text = ChestData.GetChestName(type);
    }

    /// <summary>The count shown; the badge only from 2, and the chest fades out at 0 (its last one is being dragged).</summary>
    public void UpdateCount(int count)
    {
        objCount?.SetActive(count >= 2);
        if (spriteChest is not null)
        {
            if (count < 1) { TweenAlpha.Begin(spriteChest.GameObject, 0f, 0f); spriteChest.Alpha = 0f; }
            else TweenAlpha.Begin(spriteChest.GameObject, 0.25f, 1f);
        }
        _count = count;
        if (labelCount is not null) labelCount.Text = "x" + count.ToString(CultureInfo.InvariantCulture);
    }

    public void EnableChest(int count)
    {
        UpdateCount(count);
        GameObject.SetActive(true);
    }

    public void DisableChest() => GameObject.SetActive(false);

    /// <summary>The claimed chest's row glows.</summary>
    public void Highlight(bool on)
    {
        if (glow is not null) glow.Alpha = on ? 1f : 0f;
    }

    /// <summary>
    /// The drag sprite at the pointer; offset is how far the pointer is left of the column's edge. The factor is
    /// the share of the sprite still right of the edge, and only that share is drawn.
    /// </summary>
    public void UpdateChest(Vector2 position, float offset)
    {
        WorldFactor = 1f - (widthDrag / 2f + offset) / widthDrag;
        if (spriteChestDrag is null) return;
        spriteChestDrag.Transform.LocalPosition = new Vector3(position, 0f);
        // The drawn part is the right-hand share, the part still over the column.
        spriteChestDrag.Invert = true;
        spriteChestDrag.FillAmount = Math.Clamp(WorldFactor, 0f, 1f);
    }

    /// <summary>Hides the drag sprite once the chest is in the world (true); shows it while it is dragged (false).</summary>
    public void ToggleChest(bool world) => spriteChestDrag?.GameObject.SetActive(!world);

    /// <summary>True: the drag sprite at full alpha at once. False: it fades while it goes back onto the row's chest.</summary>
    public void ResetChest(bool active)
    {
        if (spriteChestDrag is null) return;
        if (active)
        {
            TweenAlpha.Begin(spriteChestDrag.GameObject, 0f, 1f);
            spriteChestDrag.Alpha = 1f;
            WorldFactor = 1f;
            World = false;
            return;
        }
        TweenAlpha.Begin(spriteChestDrag.GameObject, 0.25f, 0f);
        if (spriteChest is not null && spriteChestDrag.Transform.Parent is { } parent)
            TweenPosition.Begin(spriteChestDrag.GameObject, 0.25f, parent.InverseTransformPoint(spriteChest.Transform.Position));
    }

    /// <summary>The scale the menu scene's chest follows the pointer at, by chest type, until it is wholly in the world.</summary>
    public static float GetLootDragScale(eChestType type) => type switch
    {
        eChestType.BRONZE or eChestType.PLATINUM or eChestType.SUPER or eChestType.BRONZE_STORE or eChestType.SUPER_STORE => 0.55f,
        eChestType.FREE => 0.675f,
        eChestType.GOLD_OFFER or eChestType.PLATINUM_OFFER => 0.615f,
        eChestType.SUPER_OFFER => 0.465f,
        _ => 0.7f,
    };

    public void OnPress_Loot() => PanelMenuLoot.RaiseAttemptLootDrag(this, true);

    public void OnRelease_Loot() => PanelMenuLoot.RaiseAttemptLootDrag(this, false);
}
