using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Ui.Fight;

/// <summary>
/// The look of a named effect from "Prefabs/VFX/Menu/" for the fight's own drawing: the template's sprite in the UI
/// atlas, its size and its tint, read once when the fight loads. The fight HUD draws it itself, so playing it makes
/// nothing and allocates nothing. None while the template, its sprite or the atlas entry is missing.
/// </summary>
public sealed class FightEffectLook
{
    public readonly string Name;
    public readonly UISpriteData Sprite;
    public readonly Vector2 Size;
    public readonly Color Color;

    FightEffectLook(string name, UISpriteData sprite, Vector2 size, Color color) => (Name, Sprite, Size, Color) = (name, sprite, size, color);

    public static FightEffectLook? Load(string name)
    {
        if (Resources.Load<GameObject>(UiBurst.Folder + name)?.GetComponent<UISprite>() is not { } s) return null;
        return UIAtlas.Default.Get(s.SpriteName) is { } data ? new FightEffectLook(name, data, s.Size, s.Color) : null;
    }

    /// <summary>Draws the effect centred on a point, its template size times the scale, at the given share of its tint's alpha.</summary>
    public void Draw(DrawList draw, Vector2 centre, float scale, float alpha, string path)
    {
        if (UIAtlas.Default.Texture is not { } atlas || alpha <= 0f) return;
        float w = Size.X * scale, h = Size.Y * scale;
        var tint = new Color(Color.R, Color.G, Color.B, (byte)Math.Clamp(Color.A * alpha, 0f, 255f));
        draw.Image(atlas, new Rect(centre.X - w * 0.5f, centre.Y - h * 0.5f, w, h), Sprite.Source, tint, 0f, path);
    }
}
