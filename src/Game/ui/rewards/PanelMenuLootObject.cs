using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;

namespace Qorvanguard.Game.Ui.Rewards;

/// <summary>One row of the loot column: a held chest type with its count. Pressing picks the chest up; releasing it
/// outside the column (over the stage) opens it, anywhere else puts it back.</summary>
public sealed class PanelMenuLootObject : GameBehaviour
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

    public void OnRowPress() => owner?.BeginDrag(this);

    public void OnRowRelease() => owner?.EndDrag(this, UIRoot.ScreenToUI(Input.PointerPosition).X < owner.ColumnLeft);
}
