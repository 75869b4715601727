/*
 * Lets a tester edit the settings of one Cheat object and press its cheats in an immediate-mode
 * panel. Update only flips open; OnGuiPass rebuilds the panel each pass from the Cheat's fields,
 * and a pressed button changes those fields or runs a menu entry on the spot. A cheat therefore
 * acts on the settings as they stand at the press. Both methods check App.IsDebugBuild for
 * themselves, and Cheat.Menu is empty outside debug builds too.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tools;

/// <summary>
/// The cheat overlay of debug builds: Ctrl+K in the menu opens and closes a panel with the cheat settings and a
/// button per cheat, by its menu name. A release build's same key does nothing.
/// </summary>
public sealed class CheatOverlay : GameBehaviour
{
    public readonly Cheat cheat = new();
    public bool open;

    /// <summary>
    /// AddKey takes any eRewardType, so the key row steps through this name-filtered list rather
    /// than through the enum itself.
    /// </summary>
    static readonly eRewardType[] Keys = Enum.GetValues<eRewardType>().Where(k => k.ToString().StartsWith("KEY_", StringComparison.Ordinal)).ToArray();
    /// <summary>
    /// Negative members are left out. The character row steps modulo this count, so the other
    /// values have to run from 0 without gaps.
    /// </summary>
    static readonly int RosterSize = Enum.GetValues<ePlayerCharacter>().Count(c => c >= 0);

    public static Rect Panel => new(Screen.Width - 540, 84, 520, Screen.Height - 100);

    protected override void Update()
    {
        // The menu state limits only the key; OnGuiPass does not look at it, so leaving the menu
        // does not close an open panel.
        if (!App.IsDebugBuild || UIManager.State != UIManager.UIState.MENU) return;
        if (Input.Control && Input.KeyDown(Key.K)) open = !open;
    }

    protected override void OnGuiPass(DrawList draw)
    {
        if (!open || !App.IsDebugBuild) return;
        ImmediateGui.Begin(draw);
        var panel = Panel;
        ImmediateGui.Block(panel);
        draw.Quad(panel, new Color(12, 14, 22, 252), "Gui/Box/Cheats");
        ImmediateGui.BeginArea(new Rect(panel.X + 10, panel.Y + 8, panel.Width - 20, panel.Height - 16));
        ImmediateGui.Label("<b><color=yellow>Cheats</color></b>   Ctrl+K closes");
        ImmediateGui.Space(6);

        // Stepping back adds RosterSize - 1 because % keeps the sign in C#: with 5 characters, 0
        // goes to (0 + 4) % 5 = 4, where 0 - 1 would give -1.
        Row("character  <color=cyan>" + EnumNames<ePlayerCharacter>.Name(cheat.character) + "</color>",
            ("<", () => cheat.character = (ePlayerCharacter)(((int)cheat.character + RosterSize - 1) % RosterSize)),
            (">", () => cheat.character = (ePlayerCharacter)(((int)cheat.character + 1) % RosterSize)));
        Row("currency  <color=cyan>" + cheat.currency + "</color>",
            ("switch", () => cheat.currency = cheat.currency == eCurrency.Gold ? eCurrency.Gems : eCurrency.Gold));
        Row("quantity  <color=cyan>" + cheat.quantity.ToString(CultureInfo.InvariantCulture) + "</color>",
            ("-100", () => cheat.quantity -= 100), ("-1", () => cheat.quantity -= 1), ("+1", () => cheat.quantity += 1),
            ("+100", () => cheat.quantity += 100), ("+1000", () => cheat.quantity += 1000));
        // Going down stops at 0, so 5 becomes 0 and not -5; going up has no limit here.
        Row("health  <color=cyan>" + cheat.health.ToString(CultureInfo.InvariantCulture) + "</color>",
            ("-10", () => cheat.health = Math.Max(0, cheat.health - 10)), ("+10", () => cheat.health += 10));
        // A key that is not in Keys has index -1, so ">" moves it to the first entry.
        Row("key  <color=cyan>" + cheat.key + "</color>",
            ("<", () => cheat.key = Keys[(Array.IndexOf(Keys, cheat.key) + Keys.Length - 1) % Keys.Length]),
            (">", () => cheat.key = Keys[(Array.IndexOf(Keys, cheat.key) + 1) % Keys.Length]));
        ImmediateGui.Label("rarity");
        cheat.rarity = ImmediateGui.TextField(cheat.rarity, "rarity");
        ImmediateGui.Space(10);

        // Menu builds its list on each read, so it is read once per pass.
        var menu = cheat.Menu;
        for (int i = 0; i < menu.Count; i += 2)
        {
            ImmediateGui.BeginHorizontal();
            // Two buttons to a row; Math.Min lets an odd count end in a single one. The offset j -
            // i is 0 or 1, which puts them at 10 and 262 with 8 between them.
            for (int j = i; j < Math.Min(i + 2, menu.Count); j++)
            {
                if (ImmediateGui.Button(new Rect(panel.X + 10 + (j - i) * 252, Cursor, 244, 30), menu[j].Name))
                {
                    // Logged before the run, so the log names the cheat even if it throws.
                    EngineLog.Info("Cheat " + menu[j].Name);
                    menu[j].Run();
                }
            }
            ImmediateGui.EndHorizontal();
            // The button height of 30 plus a gap of 4.
            ImmediateGui.Space(34);
        }
        ImmediateGui.EndArea();
    }

    // The vertical position of the next control: the label measured for it is drawn there and the row follows.
    static float Cursor => ImmediateGui.CursorY;

    /// <summary>
    /// The label is drawn before its buttons act, so a changed value shows from the next pass on.
    /// </summary>
    static void Row(string label, params (string Text, Action Act)[] buttons)
    {
        ImmediateGui.BeginHorizontal();
        ImmediateGui.Label(label + "   ");
        foreach (var (text, act) in buttons)
        {
            ImmediateGui.Space(4);
            if (ImmediateGui.Button(text)) act();
        }
        ImmediateGui.EndHorizontal();
        ImmediateGui.Space(4);
    }
}
