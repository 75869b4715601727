/*
 * Draws a text-only menu from the state that GameManager holds and lets Enter start a story fight.
 * Update handles the key and OnGuiPass draws; they share no fields, each reading the profile
 * afresh. While no profile is loaded, the key does nothing and the page ends at a short notice.
 */
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The menu scene until its screens exist: the app state and the profile the start-up loaded, readable in the
/// window. Enter starts the first story fight with the squad's first character.
/// </summary>
public sealed class MenuPlaceholder : GameBehaviour
{
    static readonly Color Gold = new(226, 178, 74);
    static readonly Color Faint = new(170, 176, 196);

    protected override void Update()
    {
        if (!Input.KeyDown(Key.Enter) || GameManager.PlayerData is not { } player) return;
        var squad = GameManager.PersistentData.CurrentCharacters;
        // The squad's first character wins, then the profile's first, then None. With an empty
        // squad and a profile listing characters 4 and 7, the fight gets 4; with both lists empty,
        // first is None and nothing is loaded.
        var first = squad.Count > 0 ? squad[0] : player.GetAllCharacters.Count > 0 ? player.GetAllCharacters[0].CharID : ePlayerCharacter.None;
        if (first != ePlayerCharacter.None) GameManager.AttemptLoadStoryScenario(first, 0, eDifficulty.EASY, 0, 0);
    }

    protected override void OnGuiPass(DrawList draw)
    {
        float w = Screen.Width, h = Screen.Height;
        draw.Quad(new Rect(0, h * 0.12f, w, 3), Gold);
        draw.Text("Qorvanguard", new Vector2(w * 0.06f, h * 0.04f), 44f, Gold, "menu/title");
        draw.Text("State " + GameManager.State + " (from " + GameManager.PrevState + ")", new Vector2(w * 0.06f, h * 0.16f), 26f, Color.White, "menu/state");
        var player = GameManager.PlayerData;
        // Returning here also leaves out the Enter hint, which matches Update ignoring the key
        // without a profile.
        if (player is null)
        {
            draw.Text("No profile loaded", new Vector2(w * 0.06f, h * 0.24f), 24f, Faint, "menu/profile");
            return;
        }
        // Invariant formatting keeps the digits and signs alike on every system language.
        string profile = (GameManager.IsLocalProfile ? "Local profile" : "Profile") + ", session " + player.SessionIndex.ToString(CultureInfo.InvariantCulture)
            + ", level " + player.Level.ToString(CultureInfo.InvariantCulture) + ", trophies " + player.Trophies.ToString(CultureInfo.InvariantCulture)
            + ", gold " + player.Wallet.Gold.ToString(CultureInfo.InvariantCulture) + ", gems " + player.Wallet.Gems.ToString(CultureInfo.InvariantCulture);
        draw.Text(profile, new Vector2(w * 0.06f, h * 0.24f), 24f, Faint, "menu/profile");
        float y = h * 0.32f;
        draw.Text("Characters", new Vector2(w * 0.06f, y), 24f, Gold, "menu/characters");
        foreach (var c in player.GetAllCharacters)
        {
            // Rows step by a fixed 32 while the heading scales with the window: at height 720 the
            // heading sits at 230.4 and the rows at 262.4, 294.4 and so on.
            y += 32f;
            draw.Text(EnumNames<ePlayerCharacter>.Name(c.CharID) + " (" + ((int)c.CharID).ToString(CultureInfo.InvariantCulture) + "), level "
                + c.Level.ToString(CultureInfo.InvariantCulture) + ", cards " + c.CardCount.ToString(CultureInfo.InvariantCulture),
                new Vector2(w * 0.08f, y), 22f, Color.White, "menu/character/" + ((int)c.CharID).ToString(CultureInfo.InvariantCulture));
        }
        draw.Text("Enter: first story fight", new Vector2(w * 0.06f, h * 0.9f), 18f, Faint, "menu/hint");
    }
}
