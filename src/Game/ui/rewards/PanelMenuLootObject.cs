using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;

namespace Qorvanguard.Game.Ui.Rewards;

/// <summary>One row of the loot column: a held chest type with its count. Pressing picks the chest up; releasing it
/// outside the column (over the stage) opens it, anywhere else puts it back.</summary>
public sealed class PanelMenuLootObject : GameBehaviour, World.ILootDragSlot
{
    public UISprite? spriteChest;
    public UILabel? labelName;
    public UILabel? labelCount;
    public UIWidget? glow;

    public PanelMenuLoot? owner;
    public eChestType ChestType { get; private set; } = eChestType.NONE;
    public int Count { get; private set; }

    public void SetChest(eChestType type, int count, bool highlighted)
    {
        ChestType = type;
        Count = count;
        RewardLooks.Show(spriteChest, ChestData.GetChestSprite(type));
        if (labelName is not null) labelName.Text = ChestData.GetChestName(type);
        ShowCount(count);
        if (glow is not null) glow.Alpha = highlighted ? 1f : 0f;
        GameObject.SetActive(true);
    }

    public void ShowCount(int count)
    {
        if (labelCount is not null) labelCount.Text = "x" + count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The chest that follows the pointer while the row is dragged; hidden otherwise.</summary>
    public UISprite? spriteChestDrag;

    /// <summary>How much of the dragged chest is still over the column: 1 wholly, 0 wholly past its edge, below 0 further out.</summary>
    public float WorldFactor { get; private set; } = 1f;
    /// <summary>The dragged chest's centre is past the column's edge.</summary>
    public bool World { get; set; }
    public bool WorldFull => WorldFactor <= -0.1f;
    /// <summary>Where the dragged chest is on the screen, for the menu scene's chest to follow.</summary>
    public System.Numerics.Vector3 PositionDrag => spriteChestDrag?.Transform.Position ?? Transform.Position;
    public float DragScale => GetLootDragScale(ChestType);

    float WidthDrag => MathF.Max(1f, spriteChestDrag?.Width ?? spriteChest?.Width ?? 64f);

    public void BeginDrag()
    {
        WorldFactor = 1f;
        World = false;
        if (spriteChestDrag is null) return;
        RewardLooks.Show(spriteChestDrag, ChestData.GetChestSprite(ChestType));
        spriteChestDrag.Type = UISpriteType.Filled;
        spriteChestDrag.FillDirection = UIFillDirection.Horizontal;
        spriteChestDrag.Alpha = 1f;
        spriteChestDrag.GameObject.SetActive(true);
    }

    /// <summary>The drag follows the pointer; the part still over the column is what is drawn of it.</summary>
    public void UpdateChest(System.Numerics.Vector2 pointer, float threshold)
    {
        WorldFactor = 0.5f + (pointer.X - threshold) / WidthDrag;
        World = pointer.X <= threshold;
        if (spriteChestDrag is null) return;
        spriteChestDrag.FillAmount = Math.Clamp(WorldFactor, 0f, 1f);
        spriteChestDrag.Invert = false;
        spriteChestDrag.Transform.Position = new System.Numerics.Vector3(pointer, 0f);
    }

    /// <summary>An opening hides the drag at once; a cancel fades it back.</summary>
    public void EndDrag(bool opened)
    {
        if (spriteChestDrag is null) return;
        if (opened) spriteChestDrag.GameObject.SetActive(false);
        else TweenAlpha.Begin(spriteChestDrag.GameObject, 0.25f, 0f);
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

    public void OnRowPress() => owner?.BeginDrag(this);

    public void OnRowRelease() => owner?.EndDrag(this, UIRoot.ScreenToUI(Input.PointerPosition).X < owner.ColumnLeft);
}
