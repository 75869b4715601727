using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Ui.Squad;
using SquadState = Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadState;
using Object = Qorvanguard.Engine.EngineObject;

namespace Qorvanguard.Game.Tests.Rewards.Screens;

/// <summary>
/// The character cards as they are drawn: in every state a card shows, no two of its texts overlap, no text lies
/// under one of its marks (badges, locks, emblems) and every text stays inside the card; each shows its character's
/// own portrait and the squad card its faction's emblem.
/// </summary>
public sealed class CardLayoutTests : RewardScreenFixture
{
    const ePlayerCharacter LevelTwelve = ePlayerCharacter.Vesk;
    const ePlayerCharacter Hero = ePlayerCharacter.Meliska;

    public override void Dispose()
    {
        PanelMenuSquadObject.ResetForTests();
        PanelMenuSquad.ResetEventsForTests();
        base.Dispose();
    }

    static PlayerData Player => GameManager.PlayerData!;

    public enum Look { Owned, New, NotFound, LockedByLevel, Unknown, Fallen, InTeam, Busy }

    /// <summary>Puts the profile in the state the look needs and answers the character to bind.</summary>
    static ePlayerCharacter Prepare(Look look)
    {
        Player.SetLevel(look == Look.LockedByLevel ? 11 : 12);
        if (look == Look.Unknown) Qorvanguard.Game.Rewards.RewardServices.NewGacha = null;
        if (look is Look.NotFound or Look.LockedByLevel or Look.Unknown) return LevelTwelve;
        Own(Player, Hero, 3);
        var record = Player.GetCharacter(Hero)!;
        record.IsNew = look == Look.New;
        if (look == Look.Fallen) record.SetHealth(0, false);
        if (look == Look.InTeam) GameManager.PersistentData.CurrentCharacters.Add(Hero);
        if (look == Look.Busy) record.StatusData.bIsActive = true;
        return Hero;
    }

    public static TheoryData<Look> Looks => new(Enum.GetValues<Look>());

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_squad_card_keeps_its_texts_apart_and_inside(Look look)
    {
        var id = Prepare(look);
        var card = SquadCard.Create(Root!.Transform, "Card")!;
        card.InitSquad(id, Player.GetCharacterOwned(id));
        card.EnableSquadInfo();
        Host.RunFrames(2);
        AssertClear(card.GetComponent<UIWidget>()!, look.ToString());
        Assert.Equal(FactionLooks.Emblem(BalanceData.PlayerStats!.GetCharacterData(id)!.Group), card.spriteFaction!.SpriteName);
        Assert.Equal(BalanceData.PlayerStats!.GetCharacterData(id)!.Icon, card.Card!.spritePortrait!.SpriteName);
    }

    [Fact]
    public void The_get_more_tile_shows_its_plus_face_without_a_rating_or_an_emblem()
    {
        var card = SquadCard.Create(Root!.Transform, "GetMore")!;
        card.SetGetMore();
        Host.RunFrames(2);
        Assert.True(card.Card!.gameGetMore!.ActiveInHierarchy);
        Assert.False(card.labelRating!.GameObject.ActiveInHierarchy);
        Assert.False(card.spriteFaction!.GameObject.ActiveInHierarchy);
        AssertClear(card.GetComponent<UIWidget>()!, "get more");
    }

    [Theory]
    [InlineData(Look.Owned, SquadState.LOOT)]
    [InlineData(Look.New, SquadState.REWARD)]
    [InlineData(Look.NotFound, SquadState.INFO)]
    [InlineData(Look.LockedByLevel, SquadState.INFO)]
    [InlineData(Look.Unknown, SquadState.INFO)]
    [InlineData(Look.Fallen, SquadState.INFO)]
    [InlineData(Look.Busy, SquadState.INFO)]
    public void A_plain_card_keeps_its_texts_apart_and_inside(Look look, SquadState state)
    {
        var id = Prepare(look);
        var template = Resources.Load<GameObject>(PanelMenuReward.TemplateCard)!;
        var card = Object.Instantiate(template, Root!.Transform).GetComponent<PanelMenuSquadObject>()!;
        card.DisableSquad();
        card.InitSquad(id, Player.GetCharacterOwned(id), false);
        card.ChangeState(state);
        if (card.Owned) card.RefreshSquad(Player.GetCharacter(id));
        else card.RefreshSquad(BalanceData.PlayerStats!.GetCharacterData(id), 0);
        card.ShowDuplication();
        Host.RunFrames(2);
        AssertClear(card.widgetCard!, look + " " + state);
    }

    sealed record Part(UIWidget Widget, bool Text, string Path);

    /// <summary>
    /// The card's drawn parts: texts with something to say and marks (sprites smaller than a third of the card; the
    /// portrait, backgrounds and glows are the ground the others lie on). Parts of one mark (siblings, or a badge and
    /// its own text) may overlap each other.
    /// </summary>
    static void AssertClear(UIWidget card, string what)
    {
        var bounds = card.ScreenRect;
        var parts = new List<Part>();
        Collect(card.Transform, 1f, "", parts, bounds);
        Assert.Contains(parts, p => p.Text);
        var faults = new List<string>();
        foreach (var p in parts.Where(p => p.Text))
        {
            var r = p.Widget.ScreenRect;
            if (r.X < bounds.X - 1 || r.Y < bounds.Y - 1 || r.X + r.Width > bounds.X + bounds.Width + 1 || r.Y + r.Height > bounds.Y + bounds.Height + 1)
                faults.Add(p.Path + " (\"" + ((UILabel)p.Widget).Text + "\") runs outside the card");
        }
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
            {
                var (a, b) = (parts[i], parts[j]);
                if (!a.Text && !b.Text) continue;
                if (Related(a.Widget.Transform, b.Widget.Transform)) continue;
                if (Overlap(a.Widget.ScreenRect, b.Widget.ScreenRect) > 1f) faults.Add(a.Path + " overlaps " + b.Path);
            }
        Assert.True(faults.Count == 0, what + ":\n" + string.Join("\n", faults));
    }

    static void Collect(Transform t, float alpha, string path, List<Part> parts, Rect bounds)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        path = path.Length == 0 ? t.GameObject.Name : path + "/" + t.GameObject.Name;
        if (t.GameObject.GetComponent<UIWidget>() is { } w)
        {
            alpha *= w.Alpha;
            if (alpha > 0.05f && w.WasPlaced)
            {
                if (w is UILabel { Text.Length: > 0 }) parts.Add(new(w, true, path));
                else if (w is UISprite && w.ScreenRect.Width < bounds.Width / 3f && w.ScreenRect.Height < bounds.Width / 3f) parts.Add(new(w, false, path));
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), alpha, path, parts, bounds);
    }

    /// <summary>One is inside the other, or both belong to one mark (children of one parent).</summary>
    static bool Related(Transform a, Transform b)
    {
        for (var p = a.Parent; p is not null; p = p.Parent) if (p == b) return true;
        for (var p = b.Parent; p is not null; p = p.Parent) if (p == a) return true;
        return a.Parent == b.Parent && a.Parent is not null && a.Parent.GameObject.GetComponent<UIWidget>() is not UISprite && !IsCardContent(a.Parent);
    }

    // The card's content holds every mark side by side: its children are separate marks, not parts of one.
    static bool IsCardContent(Transform t) => t.GameObject.Name is "Content" or "SquadCard" or "Card" || t.GameObject.GetComponent<SquadCard>() is not null;

    static float Overlap(Rect a, Rect b)
    {
        float w = MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y);
        return w <= 0 || h <= 0 ? 0f : MathF.Min(w, h);
    }
}
