using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>An on-screen frame-rate readout; "Pause" while the game time is stopped.</summary>
public sealed class Fps : GameBehaviour
{
    public Color textColor = Color.White;
    public string label = "";
    public float count;
    public Rect pos;

    static readonly WaitRealSeconds Half = new(0.5f), Tenth = new(0.1f);

    protected override void OnEnable() => pos = new Rect(Screen.Width * 0.5f - 50f, Screen.Height * 0.5f, 150f, 30f);

    protected override void Start() => StartRoutine(Measure());

    /// <summary>The readout of a rate: rounded to the nearest whole number, halves to the even one.</summary>
    public static string Label(float fps) => "FPS :" + MathF.Round(fps, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);

    IEnumerator Measure()
    {
        while (true)
        {
            if (Time.TimeScale != 1f)
            {
                label = "Pause";
                yield return Half;
                continue;
            }
            yield return Tenth;
            count = Time.UnscaledDeltaTime > 0f ? 1f / Time.UnscaledDeltaTime : 0f;
            label = Label(count);
            yield return Half;
        }
    }

    protected override void OnGuiPass(DrawList draw)
    {
        draw.Quad(pos, new Color(0, 0, 0, 128), "fps");
        draw.Text(label, new Vector2(pos.X, pos.Y), 25f, textColor, "fps/label");
    }
}
