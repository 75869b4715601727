using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Fight;

namespace Qorvanguard.Game.Tests.Combat;

/// <summary>The story dialogue before a fight: typing speed and pauses, the tap that continues, and the road on to the intro.</summary>
public sealed class StoryDialogueTests : FightTest
{
    [Theory]
    [InlineData(1f / 30f, 3)]
    [InlineData(1f / 60f, 1)]
    [InlineData(1f / 120f, 1)]
    [InlineData(1f / 20f, 5)]
    public void Characters_per_frame_follow_the_frame_rate(float frameTime, int expected) =>
        Assert.Equal(expected, PanelGameStory.CharsPerStep(frameTime, 200));

    [Fact]
    public void A_short_line_is_not_typed_faster_than_its_length() => Assert.Equal(2, PanelGameStory.CharsPerStep(1f / 20f, 2));

    [Theory]
    [InlineData("Halt! Who goes there.", new[] { 5, 21 })]
    [InlineData("It cost 3.50 coins", new int[0])]
    [InlineData("Wait,now", new int[0])]
    [InlineData("Line one\nline two", new[] { 9 })]
    [InlineData("What? No, never.", new[] { 5, 9, 16 })]
    public void Pauses_fall_after_punctuation_before_a_blank_and_after_line_breaks(string text, int[] pausesAt)
    {
        var seen = new List<int>();
        int offset = 0;
        while (offset < text.Length)
        {
            offset = PanelGameStory.RevealStep(text, offset, 3, out float pause);
            if (pause > 0f)
            {
                Assert.Equal(0.25f, pause);
                seen.Add(offset);
            }
        }
        Assert.Equal(pausesAt, seen);
    }

    /// <summary>The story panel from its layout, shown and hidden on the fight UI's transitions as the UI manager does.</summary>
    static PanelGameStory StoryPanel()
    {
        // Under a root of its own, as the UI manager places it, so it is drawn.
        var go = EngineObject.Instantiate(UILayout.Load("Prefabs/UI/Game/PanelGameStory")!, UIRoot.Create("Story").Transform);
        var panel = go.GetComponent<PanelGameStory>()!;
        panel.Initialize(true);
        UIManager.OnGameUITransitionEvent += s =>
        {
            if (s == UIManager.GameState.STORY) panel.Enable(false);
            else if (panel.Active) panel.Disable(false);
        };
        return panel;
    }

    [Theory]
    [InlineData("[ff3030]Run[-] now", new[] { 9, 10, 14, 15, 16, 17, 18 })]
    [InlineData("Halt![-] Go", new[] { 1, 2, 3, 4, 8, 9, 10, 11 })]
    [InlineData("[b][c0c0c0ff]A[/b]", new[] { 18 })]
    [InlineData("a [note] b", new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    public void Typing_steps_over_markup_whole_and_pauses_after_the_character_before_it(string text, int[] offsets)
    {
        var seen = new List<int>();
        for (int offset = 0; offset < text.Length;)
        {
            offset = PanelGameStory.RevealStep(text, offset, 1, out _);
            seen.Add(offset);
        }
        Assert.Equal(offsets, seen);
        // The full stop before a closing tag still pauses.
        PanelGameStory.RevealStep("Halt![-] Go", 4, 1, out float pause);
        Assert.Equal(0.25f, pause);
    }

    [Fact]
    public void A_story_fight_types_its_lines_waits_for_taps_and_goes_on_to_the_intro()
    {
        LevelManager.StoryLinesEnabled = true;
        Select(ePlayerCharacter.Hathra, 1, 2, 0);
        StartFight();
        RunTo(() => UIManager.StateGame == UIManager.GameState.INFO, what: "the pre-fight screen");
        Assert.True(PreFightStart.Play());
        var panel = StoryPanel();
        RunTo(() => UIManager.StateGame == UIManager.GameState.STORY, what: "the story dialogue");
        var story = ObjectManager.Instance!.Scenario!.Story;
        Assert.Equal(2, story.Count);
        RunTo(() => panel.TextOffset > 0, what: "typing");
        Assert.Equal(LocalizedText.Get(story[0].Text), panel.TextFull);
        Assert.Equal(1, panel.TextCharacter);
        // The speaker's name stands over the box: the player's fighter says the first line.
        Assert.Equal(LocalizedText.Get(BalanceData.PlayerStats!.GetCharacterData(ePlayerCharacter.Hathra)!.Name).ToUpperInvariant(), panel.SpeakerShown);
        Assert.False(panel.SpeakerOnRight, "the player's name plate stands on the right, away from his portrait");
        Assert.Equal(BalanceData.PlayerStats!.GetCharacterData(ePlayerCharacter.Hathra)!.Icon, panel.spritePlayer!.SpriteName);
        // A tap while the line is typing neither finishes it nor is kept for later.
        int before = panel.TextOffset;
        panel.OnButton_Skip();
        Frame();
        Assert.False(panel.LineComplete);
        Assert.InRange(panel.TextOffset, before, before + PanelGameStory.CharsPerStep(EngineHost.HeadlessFrameTime, 100));
        RunTo(() => panel.LineComplete, what: "the first line typed");
        Assert.Equal(1, panel.labelStory!.LineCount);
        for (int i = 0; i < 30; i++) Frame();
        Assert.Equal(panel.TextFull, LocalizedText.Get(story[0].Text));
        Assert.Equal(UIManager.GameState.STORY, UIManager.StateGame);

        panel.OnButton_Skip();
        RunTo(() => panel.TextFull == LocalizedText.Get(story[1].Text) && panel.TextOffset > 0, what: "the second line");
        // BOSS and NONE lines keep whoever was enlarged.
        Assert.Equal(story[1].Type == ScenarioStoryData.StoryType.ENEMY ? -1 : 1, panel.TextCharacter);
        Assert.Equal(story[1].Enemy, panel.EnemyShown);
        // The second line is the boss's: his name stands over it, as a common foe's would.
        Assert.Equal(ScenarioStoryData.StoryType.BOSS, story[1].Type);
        var boss = BalanceData.BossStats!.GetCharacterData(story[1].Enemy)!;
        Assert.Equal(LocalizedText.Get(boss.Name).ToUpperInvariant(), panel.SpeakerShown);
        // On the right, under his portrait: left where the player's stood, the plate named the wrong side's speaker.
        Assert.True(panel.SpeakerOnRight, "the right-hand speaker's name plate stayed on the left");
        Assert.Equal(PanelGameStory.DefaultEnemyPortrait, panel.spriteEnemy!.SpriteName);
        RunTo(() => panel.LineComplete, what: "the second line typed");
        // Both lines are short: each stands on one line, the second not broken in the first's width or before its
        // last word.
        Assert.Equal(1, panel.labelStory!.LineCount);
        Frame();
        Frame();
        Assert.Equal(UIManager.GameState.STORY, UIManager.StateGame);
        panel.OnButton_Skip();
        RunTo(() => UIManager.StateGame == UIManager.GameState.INTRO, what: "the intro");
        RunTo(() => CombatManager.State == CombatManager.CombatState.ACTIVE, maxFrames: 1200, what: "the fight");
        Assert.True(TimeOf("ui INTRO") < TimeOf("combat ACTIVE"));
    }

    [Theory]
    // A common foe with an icon of its own still speaks from the foes' portrait; a fighter of the roster shows his.
    [InlineData(ScenarioStoryData.StoryEnemyType.ENEMY, "Ashen_Axe_01", false)]
    [InlineData(ScenarioStoryData.StoryEnemyType.PLAYER, "Korvath", true)]
    public void The_other_portrait_is_a_fighters_own_face_and_every_foes_the_foes_portrait(ScenarioStoryData.StoryEnemyType kind, string enemy, bool ownFace)
    {
        LevelManager.StoryLinesEnabled = true;
        Select(ePlayerCharacter.Hathra, 1, 2, 0);
        StartFight();
        RunTo(() => UIManager.StateGame == UIManager.GameState.INFO, what: "the pre-fight screen");
        var story = ObjectManager.Instance!.Scenario!.Story;
        var line = story[1];
        line.Type = ScenarioStoryData.StoryType.ENEMY;
        line.EnemyType = kind;
        line.Enemy = enemy;
        story[1] = line;
        Assert.True(PreFightStart.Play());
        var panel = StoryPanel();
        // Whatever size the template gives, a portrait shows at its own.
        foreach (var sprite in new[] { panel.spritePlayer!, panel.spriteEnemy! }) sprite.Width = sprite.Height = 10;
        RunTo(() => UIManager.StateGame == UIManager.GameState.STORY, what: "the story dialogue");
        RunTo(() => panel.LineComplete, what: "the first line typed");
        for (int i = 0; i < 30; i++) Frame();
        panel.OnButton_Skip();
        RunTo(() => panel.LineComplete && panel.EnemyShown == enemy, what: "the second line typed and its speaker shown");
        RunTo(() => panel.spriteEnemy!.Alpha >= 1f, what: "the other portrait faded in");
        string expected = ownFace ? BalanceData.PlayerStats!.GetCharacterData(enemy)!.Icon : PanelGameStory.DefaultEnemyPortrait;
        Assert.Equal(expected, panel.spriteEnemy!.SpriteName);
        // The speaker enlarged, the other back at his size: both still whole beside the line.
        RunTo(() => panel.spriteEnemy!.Transform.LocalScale.X >= PanelGameStory.SCALE_ACTIVE && panel.spritePlayer!.Transform.LocalScale.X <= PanelGameStory.SCALE_DEFAULT,
            what: "the other speaker enlarged");
        AssertPortraitsWholeBesideTheLine(panel);
    }

    /// <summary>
    /// Both portraits at their sprites' natural size, each drawn whole on the screen, clear of the dialogue box and
    /// no smaller than the box is tall; the line inside the box.
    /// </summary>
    void AssertPortraitsWholeBesideTheLine(PanelGameStory panel)
    {
        foreach (var sprite in new[] { panel.spritePlayer!, panel.spriteEnemy! })
        {
            var natural = UIAtlas.Default.Get(sprite.SpriteName)!;
            Assert.Equal((natural.width, natural.height), ((int)sprite.Width, (int)sprite.Height));
        }
        Frame();
        var drawn = Enumerable.Range(0, Host.DrawList.Count).Select(i => Host.DrawList[i]).ToList();
        Rect Bounds(string end)
        {
            var rects = drawn.Where(d => d.Path?.EndsWith(end, StringComparison.Ordinal) == true).Select(d => d.Rect).ToList();
            Assert.True(rects.Count > 0, end + " is not drawn");
            return rects.Aggregate((a, b) => new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y),
                MathF.Max(a.XMax, b.XMax) - MathF.Min(a.X, b.X), MathF.Max(a.YMax, b.YMax) - MathF.Min(a.Y, b.Y)));
        }
        var box = Bounds("PanelGameStory/Box");
        var line = Bounds("/Box/Label");
        Assert.True(line.X >= box.X && line.XMax <= box.XMax && line.Y >= box.Y && line.YMax <= box.YMax, $"the line {line} leaves its box {box}");
        foreach (var end in new[] { "/Player/Portrait", "/Enemy/Portrait" })
        {
            var p = Bounds(end);
            Assert.True(p.X >= 0f && p.Y >= 0f && p.XMax <= Backend.Width && p.YMax <= Backend.Height, $"{end} {p} is cut by the screen's edge");
            Assert.True(p.Intersect(box).Width * p.Intersect(box).Height == 0f, $"{end} {p} covers the dialogue box {box}");
            Assert.True(p.Height >= box.Height, $"{end} stands {p.Height} high, lost beside a box {box.Height} high");
        }
    }
}
