using System.Numerics;
using Qorvanguard.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Qorvanguard.Bench;

/// <summary>
/// The yardstick the window benchmarks measure against: a captured picture drawn the way a hand-written raylib
/// screen would draw it (rectangles, textures by source rectangle, texts and scissors), with none of the engine.
/// </summary>
public static unsafe class BarePicture
{
    /// <summary>The engine's default font with the Latin ranges the menus use, at the size the engine loads it.</summary>
    public static Font LoadFont()
    {
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 0x250; c++) cps.Add(c);
        cps.Add(0x2013);
        var arr = cps.ToArray();
        using var file = UIFont.Default.File!.ToUtf8Buffer();
        fixed (int* p = arr) return Raylib.LoadFontEx(file.AsPointer(), 64, p, arr.Length);
    }

    public static void Draw(DrawCommand[] picture, Font font, Qorvanguard.Engine.Color background)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(background.R, background.G, background.B, background.A));
        DrawCommands(picture, font);
        Raylib.EndDrawing();
    }

    /// <summary>The picture's commands into whatever is being drawn to.</summary>
    public static void DrawCommands(DrawCommand[] picture, Font font)
    {
        foreach (ref readonly var c in picture.AsSpan())
        {
            var color = new RlColor(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
            switch (c.Kind)
            {
                case DrawKind.Quad:
                    Raylib.DrawRectangleRec(new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), color);
                    break;
                case DrawKind.Texture when c.Texture?.GpuHandle is Texture2D tex:
                    Raylib.DrawTexturePro(tex, new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height),
                        new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), Vector2.Zero, 0f, color);
                    break;
                case DrawKind.Text when c.Text is not null:
                    Raylib.DrawTextEx(font, c.Text, new Vector2(c.Rect.X, c.Rect.Y), c.FontSize, 0f, color);
                    break;
                case DrawKind.PushClip:
                    Raylib.BeginScissorMode((int)c.Rect.X, (int)c.Rect.Y, (int)c.Rect.Width, (int)c.Rect.Height);
                    break;
                case DrawKind.PopClip:
                    Raylib.EndScissorMode();
                    break;
            }
        }
    }
}
