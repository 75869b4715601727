using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The menu's additive background scene's 2D layer: the colour behind the 3D menu world, the banners and locks
/// over the map's territories, and the bloom's white wash.
/// </summary>
public sealed class MenuBackground : GameBehaviour
{
    static readonly Color Backdrop = new(22, 26, 40);
    static readonly Color Pole = new(40, 34, 30), Outline = new(16, 16, 22), LockBody = new(150, 150, 158), LockDark = new(70, 70, 80), LockOpenTint = new(230, 200, 90);

    // The banners and padlocks stand on the map: popups and screens in front cover them.
    protected override bool DrawsUnderUI => true;

    protected override void OnGuiPass(DrawList draw)
    {
        draw.Background = Backdrop;
        if (MenuManager.Instance is not { } menu) return;
        if (menu.territories is { } map && map.Parent is { ActiveInHierarchy: true })
        {
            float unit = Math.Max(0.6f, Screen.Height / 720f);
            var flags = map.FlagIcons;
            for (int i = 0; i < flags.Length; i++) if (flags[i] is { Shown: true, InFront: true } f && f.Sprite.Length > 0) Banner(draw, f, unit);
            var locks = map.LockIcons;
            for (int i = 0; i < locks.Length; i++) if (locks[i] is { Shown: true, InFront: true } l) Padlock(draw, l, unit);
        }
        float wash = menu.cameraBloom.Wash;
        if (wash > 0f) draw.Quad(new Rect(0, 0, Screen.Width, Screen.Height), MapColor.To(menu.cameraBloom.Tint).WithAlpha(wash * 0.6f));
    }

    // "Banner_{faction}": the faction's flag picture on a short pole; "Banner_Attack" the war's. Without its picture,
    // a pennant in the faction's colour (the war's red with a white bar).
    static void Banner(DrawList draw, MapIcon icon, float unit)
    {
        var p = icon.Position - new Vector2(0f, 38f * unit);
        var c = MapColor.To(FlagColors.Of(icon.Sprite));
        draw.Quad(new Rect(p.X - 2f * unit, p.Y, 3f * unit, 40f * unit), Pole);
        draw.Quad(new Rect(p.X - 1.5f * unit, p.Y - 1.5f * unit, 29f * unit, 21f * unit), Outline);
        if (FlagColors.Picture(icon.Sprite) is { } picture)
        {
            draw.Image(picture, new Rect(p.X, p.Y, 26f * unit, 18f * unit), Color.White);
            return;
        }
        draw.Quad(new Rect(p.X, p.Y, 26f * unit, 18f * unit), c);
        draw.Line(new Vector2(p.X, p.Y + 18f * unit), new Vector2(p.X + 13f * unit, p.Y + 25f * unit), 3f * unit, c);
        draw.Line(new Vector2(p.X + 26f * unit, p.Y + 18f * unit), new Vector2(p.X + 13f * unit, p.Y + 25f * unit), 3f * unit, c);
        draw.Quad(new Rect(p.X, p.Y, 26f * unit, 2f * unit), new Color(255, 255, 255, 120));
        if (icon.Sprite == FlagColors.AttackBanner) draw.Quad(new Rect(p.X + 5f * unit, p.Y + 7f * unit, 16f * unit, 4f * unit), Color.White);
    }

    // "LockClosed" and "LockOpen": a padlock, its shackle closed or lifted.
    static void Padlock(DrawList draw, MapIcon icon, float unit)
    {
        var p = icon.Position;
        bool open = icon.Sprite == Territory.LockOpen;
        float w = 22f * unit, h = 16f * unit, lift = open ? 6f * unit : 0f;
        var shackle = open ? LockOpenTint : LockDark;
        draw.Line(new Vector2(p.X - 6f * unit, p.Y - h / 2f - lift), new Vector2(p.X - 6f * unit, p.Y - h / 2f - 9f * unit - lift), 3f * unit, shackle);
        draw.Line(new Vector2(p.X + 6f * unit, p.Y - h / 2f - (open ? 0f : lift)), new Vector2(p.X + 6f * unit, p.Y - h / 2f - 9f * unit - lift), 3f * unit, shackle);
        draw.Line(new Vector2(p.X - 7.5f * unit, p.Y - h / 2f - 9f * unit - lift), new Vector2(p.X + 7.5f * unit, p.Y - h / 2f - 9f * unit - lift), 3f * unit, shackle);
        draw.Quad(new Rect(p.X - w / 2f, p.Y - h / 2f, w, h), open ? LockOpenTint : LockBody);
        draw.Quad(new Rect(p.X - 2f * unit, p.Y - 3f * unit, 4f * unit, 7f * unit), LockDark);
    }
}
