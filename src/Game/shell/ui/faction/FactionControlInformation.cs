using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The bar chart of a territory's rulers, in the order given: each bar's width is its share of the full bar's,
/// rounded up, in the faction's colour; bars beyond the rulers turn transparent. The widths tween the frame after.
/// </summary>
public class FactionControlInformation : GameBehaviour
{
    public const float TweenSeconds = 0.3f;

    public List<UISprite> m_Sprites = [];
    public List<int> m_Sprite_S = [];
    public UITable? m_UITable;
    public UIWidget? m_barSizeReference;
    public int spriteWidth = 160;
    public bool updateOnce;
    public System.Numerics.Vector3 xoright = new(0f, 1f, 1f);

    public static int BarWidth(float share, float fullWidth) => (int)MathF.Ceiling(share * fullWidth / 100f);

    public void Refresh(List<TerritoryCaptured> rulerList)
    {
        if (m_UITable is not null) m_UITable.Columns = rulerList.Count;
        float full = m_barSizeReference?.Width ?? 0f;
        while (m_Sprite_S.Count < m_Sprites.Count) m_Sprite_S.Add(0);
        for (int i = 0; i < m_Sprites.Count; i++)
        {
            var bar = m_Sprites[i];
            if (i < rulerList.Count)
            {
                m_Sprite_S[i] = BarWidth(rulerList[i].m_PercentageCaptured, full);
                var c = BalanceData.Factions?.GetFaction(rulerList[i].FactionID)?.color ?? ColorData.White;
                bar.Color = Color.FromFloats(c.r, c.g, c.b, 1f);
                bar.Alpha = 1f;
            }
            else
            {
                m_Sprite_S[i] = 0;
                bar.Alpha = 0f;
            }
        }
        updateOnce = true;
    }

    protected override void Update()
    {
        if (updateOnce)
        {
            updateOnce = false;
            for (int i = 0; i < m_Sprites.Count && i < m_Sprite_S.Count; i++)
                if (m_Sprites[i].Width != m_Sprite_S[i]) TweenWidth.Begin(m_Sprites[i].GameObject, TweenSeconds, m_Sprite_S[i]);
        }
        m_UITable?.Reposition();
    }
}
