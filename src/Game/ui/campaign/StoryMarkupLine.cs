using System.Numerics;
using System.Text.RegularExpressions;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Ui.Campaign;

/// <summary>
/// Draws one line of colour markup ("[RRGGBBAA]…[-]") that a label holds: the label itself draws nothing, and one
/// child label per coloured run is laid out left to right, centred on the label, each in its run's colour.
/// </summary>
public static partial class StoryMarkupLine
{
    const string RunPrefix = "Run";

    [GeneratedRegex(@"\[([0-9A-Fa-f]{6}(?:[0-9A-Fa-f]{2})?|-)\]")]
    private static partial Regex Code();

    const string PlainName = "Plain";

    /// <summary>A text of one colour that may wrap: drawn plainly by a child label in the colour of its first run.</summary>
    public static void ShowPlain(UILabel label, string markup)
    {
        label.Text = markup;
        var runs = Runs(markup, Color.White);
        var child = label.Transform.Children.FirstOrDefault(c => c.GameObject.Name == PlainName)?.GameObject.GetComponent<UILabel>();
        if (child is null)
        {
            var go = new GameObject(PlainName);
            go.Transform.SetParent(label.Transform, keepWorld: false);
            child = go.AddComponent<UILabel>();
        }
        child.FontSize = label.FontSize;
        child.Overflow = label.Overflow;
        child.Size = label.Size;
        child.Text = Plain(markup);
        child.Color = runs.Count > 0 ? runs[0].Color : Color.White;
        label.Color = Color.Clear;
    }

    /// <summary>Empties the label and whatever its runs draw.</summary>
    public static void Clear(UILabel label)
    {
        label.Text = "";
        foreach (var c in label.Transform.Children)
            if (c.GameObject.GetComponent<UILabel>() is { } l) l.Text = "";
    }

    /// <summary>The text without its colour codes.</summary>
    public static string Plain(string markup) => Code().Replace(markup, "");

    /// <summary>The runs of the text with their colours; text outside any code and after "[-]" takes the base colour.</summary>
    public static List<(string Text, Color Color)> Runs(string markup, Color baseColor)
    {
        var runs = new List<(string, Color)>();
        var colour = baseColor;
        int at = 0;
        foreach (Match m in Code().Matches(markup))
        {
            if (m.Index > at) runs.Add((markup[at..m.Index], colour));
            colour = m.Groups[1].Value == "-" ? baseColor : Color.TryParseHex(m.Groups[1].Value, out var c) ? c : baseColor;
            at = m.Index + m.Length;
        }
        if (at < markup.Length) runs.Add((markup[at..], colour));
        return runs;
    }

    /// <summary>Shows the markup on the label's runs (white outside the codes); the label keeps the markup text but draws none of it.</summary>
    public static void Show(UILabel label, string markup)
    {
        label.Text = markup;
        var runs = Runs(markup, Color.White);
        var children = label.Transform.Children.Where(c => c.GameObject.Name.StartsWith(RunPrefix, StringComparison.Ordinal)).Select(c => c.GameObject.GetComponent<UILabel>()!).ToList();
        while (children.Count < runs.Count)
        {
            var go = new GameObject(RunPrefix + children.Count);
            go.Transform.SetParent(label.Transform, keepWorld: false);
            var run = go.AddComponent<UILabel>();
            run.FontSize = label.FontSize;
            children.Add(run);
        }
        float total = 0f;
        var widths = new float[runs.Count];
        for (int i = 0; i < runs.Count; i++) total += widths[i] = UIFont.Default.Measure(runs[i].Text, label.FontSize).X;
        float x = -total / 2f;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (i >= runs.Count) { child.Text = ""; continue; }
            child.Text = runs[i].Text;
            child.Color = runs[i].Color;
            child.Size = new Vector2(widths[i] + 2f, label.Height);
            child.Transform.LocalPosition = new Vector3(x + widths[i] / 2f, 0f, 0f);
            x += widths[i];
        }
        // The label keeps the markup for its readers and draws it fully transparent; its runs inherit only its alpha.
        label.Color = Color.Clear;
    }
}
