using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.World;

/// <summary>
/// The marker over a scouting node that shows what its expedition brings: a chest or a coin picture on the marker's
/// face. A picture that is not shipped leaves the face in the colour its name gives.
/// </summary>
public sealed class MapNodeLoot : GameBehaviour
{
    public eChestType chestType = eChestType.NONE;
    public eRewardType rwdType = eRewardType.NONE;
    public ShapeRenderer? render, render1;

    StateColorAnimator? _anim;
    eScoutNode _node;
    bool _active = true;

    public eScoutNode Node => _node;
    public string Picture { get; private set; } = "";
    public string Picture1 { get; private set; } = "";

    public void InitLoot(eScoutNode node, bool active)
    {
        _node = node;
        _anim ??= GetComponent<StateColorAnimator>();
        _active = !active;
        Active = active;
    }

    /// <summary>Places the marker on its node, hidden until the map shows it.</summary>
    public void EnableLoot(MapNode node)
    {
        Transform.SetParent(node.Transform, false);
        Transform.LocalPosition = new System.Numerics.Vector3(0f, 0.35f, 0f);
        Active = true;
    }

    public void SetTexture(string? texture, string? texture1)
    {
        if (render is not null && !string.IsNullOrEmpty(texture))
        {
            Picture = texture;
            Wear(render, texture);
        }
        if (render1 is not null && !string.IsNullOrEmpty(texture1))
        {
            Picture1 = texture1;
            Wear(render1, texture1);
        }
    }

    static void Wear(ShapeRenderer face, string picture)
    {
        face.Texture = Resources.Load<Texture>(picture);
        face.Color = face.Texture is null ? PictureColor(picture) : Color.White;
    }

    static Color PictureColor(string picture) => picture.EndsWith("coins", StringComparison.Ordinal) ? new Color(245, 200, 60)
        : picture.Contains("SILVER", StringComparison.Ordinal) ? new Color(190, 200, 215)
        : picture.Contains("GOLD", StringComparison.Ordinal) || picture.Contains("SUPER", StringComparison.Ordinal) ? new Color(235, 180, 50)
        : picture.Contains("PLATINUM", StringComparison.Ordinal) ? new Color(170, 220, 230)
        : new Color(170, 110, 60);

    public bool Active
    {
        get => _active;
        set
        {
            if (value == _active) return;
            _active = value;
            GameObject.SetActive(value);
        }
    }
}
