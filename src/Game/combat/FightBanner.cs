using System.Numerics;
using System.Text.Json;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// A standing banner of the fight scene: a pole with a cross-bar and a cloth in the colours of its sprite, with
/// its trim and emblem. A sprite is a banner look under "Textures/Banners/" ("Cloth" and "Trim" colours as
/// [r, g, b], "Emblem" a shape name); the faction's banner takes the one the pre-fight screen names.
/// </summary>
public sealed class FightBanner : GameBehaviour
{
    public const string Folder = "Textures/Banners/";
    public const float ClothWidth = 1.3f, ClothHeight = 2.1f, PoleHeight = 3.6f;

    ShapeRenderer? cloth, trim, emblem;

    /// <summary>The sprite path the banner shows; empty before one is set.</summary>
    public string Sprite { get; private set; } = "";

    /// <summary>The banner's pieces under the parent at a ground point, turned to face along the direction.</summary>
    public static FightBanner Create(Transform parent, string name, string sprite)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, keepWorld: false);
        var b = go.AddComponent<FightBanner>();
        var wood = new Color(92, 70, 50);
        ShapeRenderer.Create(go.Transform, "Pole", SceneShape.Cylinder, new Vector3(0f, PoleHeight / 2f, 0f), new Vector3(0.06f, PoleHeight, 0f), wood, Layers.Default);
        ShapeRenderer.Create(go.Transform, "Bar", SceneShape.Box, new Vector3(0f, PoleHeight - 0.2f, 0.02f), new Vector3(ClothWidth + 0.3f, 0.08f, 0.08f), wood, Layers.Default);
        float mid = PoleHeight - 0.25f - ClothHeight / 2f;
        b.cloth = ShapeRenderer.Create(go.Transform, "Cloth", SceneShape.Box, new Vector3(0f, mid, 0.06f), new Vector3(ClothWidth, ClothHeight, 0.03f), Color.White, Layers.Default);
        b.trim = ShapeRenderer.Create(go.Transform, "Trim", SceneShape.Box, new Vector3(0f, mid - ClothHeight / 2f + 0.1f, 0.05f), new Vector3(ClothWidth + 0.04f, 0.2f, 0.04f), Color.White, Layers.Default);
        b.emblem = ShapeRenderer.Create(go.Transform, "Emblem", SceneShape.Sphere, new Vector3(0f, mid + 0.25f, 0.02f), new Vector3(0.32f, 0f, 0f), Color.White, Layers.Default);
        // A banner is a sprite: its colours are shown as they are, whatever light the scene has.
        foreach (var r in go.GetComponentsInChildren<ShapeRenderer>(true)) r.Keywords = MaterialKeywords.Unlit;
        if (sprite.Length > 0) b.SetSprite(sprite);
        return b;
    }

    /// <summary>Shows the banner look at the path; false, and the look unchanged, when there is none there.</summary>
    public bool SetSprite(string path)
    {
        if (!CombatPaths.TryResource(path, out var safe) || Resources.Load<TextAsset>(safe) is not { } text) return false;
        try
        {
            using var doc = JsonDocument.Parse(text.Text);
            var root = doc.RootElement;
            var clothColour = Rgb(root.GetProperty("Cloth"));
            var trimColour = Rgb(root.GetProperty("Trim"));
            var shape = Enum.TryParse<SceneShape>(root.TryGetProperty("Emblem", out var e) ? e.GetString() : null, out var s) ? s : SceneShape.Sphere;
            if (cloth is not null) cloth.Color = clothColour;
            if (trim is not null) trim.Color = trimColour;
            if (emblem is not null)
            {
                emblem.Color = trimColour;
                emblem.Shape = shape;
                // Flat shapes stand up on the cloth; the rest sit on it.
                emblem.Transform.LocalRotation = shape is SceneShape.Ring or SceneShape.Disc ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f) : Quaternion.Identity;
                emblem.Size = shape switch
                {
                    SceneShape.Box => new Vector3(0.42f, 0.42f, 0.05f),
                    SceneShape.Cone => new Vector3(0.3f, 0.55f, 0f),
                    SceneShape.Ring => new Vector3(0.18f, 0.32f, 0f),
                    _ => new Vector3(0.3f, 0f, 0f),
                };
            }
            Sprite = safe;
            return true;
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            EngineLog.Error("banner " + safe + ": " + ex.Message);
            return false;
        }
    }

    static Color Rgb(JsonElement e) => new((byte)Math.Clamp(e[0].GetInt32(), 0, 255), (byte)Math.Clamp(e[1].GetInt32(), 0, 255), (byte)Math.Clamp(e[2].GetInt32(), 0, 255));
}
