using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>An on-screen frame-rate readout; "Pause" while the game time is stopped.</summary>
public sealed class Fps : GameBehaviour
{
    public const float FONT_SIZE = 25f, BACK_ALPHA = 0.5f;
    public const int GUI_DEPTH = 2;
    public Color textColor = Color.White;
    public string label = "";
    public float count;
    GuiStyle? textStyle;
    public Rect pos;

    static readonly WaitRealSeconds Half = new(0.5f), Tenth = new(0.1f);

    protected override void Awake() => Place();
    protected override void OnEnable() => Place();

    void Place() => pos = new Rect(Screen.Width * 0.5f - 50f, Screen.Height * 0.5f, 150f, 30f);

    protected override void Start() => StartRoutine(Measure());

    /// <summary>
    /// The readout's style, made on first use: a text area's, from the top left, wrapping and growing in height
    /// only, at 25 pixels in the text colour, over a half-black picture the size of the readout's place.
    /// </summary>
    public GuiStyle TextStyle => textStyle ??= new GuiStyle
    {
        Alignment = UITextAlignment.Left,
        WordWrap = true,
        StretchHeight = true,
        StretchWidth = false,
        FontSize = FONT_SIZE,
        TextColor = textColor,
        Background = Filled((int)pos.Width, (int)pos.Height, new Color(0, 0, 0, (byte)MathF.Round(255 * BACK_ALPHA))),
    };

    static Texture Filled(int width, int height, Color colour)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var px = new byte[width * height * 4];
        for (int i = 0; i < px.Length; i += 4) (px[i], px[i + 1], px[i + 2], px[i + 3]) = (colour.R, colour.G, colour.B, colour.A);
        return new Texture(width, height, px, "FpsBack");
    }

    /// <summary>The readout of a rate: rounded to the nearest whole number, halves to the even one.</summary>
    public static string Label(float fps) => "FPS :" + MathF.Round(fps, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);

    IEnumerator Measure()
    {
        // Drawn under the GUI passes of depth 0 and 1.
        GuiDepth = GUI_DEPTH;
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

    protected override void OnGuiPass(DrawList draw) => TextStyle.Draw(draw, pos, label, "fps");
}
