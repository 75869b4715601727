using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;
using StoryType = Qorvanguard.Game.Rules.Missions.ScenarioStoryData.StoryType;
using StoryEnemyType = Qorvanguard.Game.Rules.Missions.ScenarioStoryData.StoryEnemyType;

namespace Qorvanguard.Game.Ui.Fight;

/// <summary>
/// The scenario's story dialogue before a fight: two portraits with the speaker enlarged, each line typed out with
/// pauses at punctuation, a tap to go on; after the last line the fight UI goes to INTRO and, once the panel has
/// hidden, the level flow starts the fight's intro.
/// </summary>
public sealed class PanelGameStory : PanelBase
{
    public const int CHARS_PER_SECOND = 100;
    public const float DELAY_PERIOD = 0.25f, DELAY_NEWLINE = 0.25f;
    public const float DELAY_SCALE = 0.125f, DELAY_ENEMY = 0.125f;
    public const float SCALE_DEFAULT = 1f, SCALE_ACTIVE = 1.25f;
    /// <summary>Stand-ins drawn at a portrait's size, since the portraits show at their natural size.</summary>
    public const string DefaultPlayerPortrait = "PortraitPerson", DefaultEnemyPortrait = "PortraitSkull";

    public UIWidget? textureBkg;
    public UISprite? spritePlayer, spriteEnemy;
    public UILabel? labelStory, labelContinue;
    /// <summary>The name of who speaks the line, over the dialogue box.</summary>
    public UILabel? labelSpeaker;
    public Color colorDefault = new(16, 20, 32, 235), colorTutorial = new(24, 40, 56, 235);

    string textFull = "", textEnemy = "", namePlayer = "", nameEnemy = "";
    StoryEnemyType textEnemyType = (StoryEnemyType)(-1);
    int textOffset, textOffsetMax, textCharacter;
    bool textSkip, initialised;

    public string TextFull => textFull;
    public int TextOffset => textOffset;
    /// <summary>Who is enlarged: 0 nobody, 1 the player, -1 the other speaker.</summary>
    public int TextCharacter => textCharacter;
    public bool LineComplete => labelContinue is { } c && c.GameObject.ActiveSelf;
    public string EnemyShown => textEnemy;
    public string SpeakerShown => labelSpeaker?.Text ?? "";
    public StoryEnemyType EnemyTypeShown => textEnemyType;

    protected override void InitializePanel()
    {
        if (spritePlayer is not null) tintPlayer = spritePlayer.Color;
        if (spriteEnemy is not null) tintEnemy = spriteEnemy.Color;
        textOffsetMax = (int)UIManager.RelativeSize.X - 80;
        // Never wider than the box the layout gives the line.
        if (labelStory is not null && labelStory.Width > 0) textOffsetMax = Math.Min(textOffsetMax, (int)labelStory.Width);
        ResetText("");
    }

    protected override void PrepareEnablePanel(bool instant)
    {
        if (textureBkg is not null) textureBkg.Color = CombatManager.Tutorial == eTutorial.GAMEPLAY_1 ? colorTutorial : colorDefault;
        ResetText("");
        if (spritePlayer is not null) spritePlayer.Transform.LocalScale = Vector3.One * SCALE_DEFAULT;
        textCharacter = 0;
    }

    protected override void CompleteEnablePanel()
    {
        initialised = true;
        StopAllRoutines();
        StartRoutine(nameof(DelayedUpdateStory));
    }

    protected override void PrepareDisablePanel(bool instant)
    {
        StopAllRoutines();
        CameraManager.RaiseEffect(PostProcessManager.EffectType.NONE, 1f);
    }

    protected override void CompleteDisablePanel()
    {
        // The first hiding at set-up is not the end of a dialogue.
        if (initialised) LevelManager.Instance?.AttemptIntro();
    }

    public void OnButton_Skip() => textSkip = true;

    // ---- the dialogue ----

    IEnumerator DelayedUpdateStory()
    {
        // Outside a fight there is no dialogue to play and no intro to go on to.
        if (ObjectManager.Instance is not { } om) yield break;
        var lines = om.Scenario?.Story ?? [];
        var stat = BalanceData.PlayerStats?.GetCharacterData(GameManager.PersistentData.CurrentCharacter.ToString());
        SetPortrait(spritePlayer, stat?.Icon, DefaultPlayerPortrait);
        namePlayer = NameOf(stat?.Name);
        nameEnemy = "";
        if (spriteEnemy is not null) spriteEnemy.Alpha = 0f;
        textEnemy = "";
        textEnemyType = StoryEnemyType.NONE;
        yield return WaitSeconds.For(0.25f);
        for (int i = 0; i < lines.Count; i++)
        {
            yield return StartRoutine(nameof(DelayedUpdateCharacter), lines[i]);
            yield return StartRoutine(nameof(DelayedUpdateText), lines[i].Text ?? "");
            yield return StartRoutine(nameof(DelayedTextDelay));
        }
        UIManager.RaiseGameUITransition(UIManager.GameState.INTRO);
    }

    IEnumerator DelayedUpdateCharacter(ScenarioStoryData line)
    {
        ResetText("");
        var enemy = line.Enemy ?? "";
        if (line.EnemyType != StoryEnemyType.NONE && (line.EnemyType != textEnemyType || enemy != textEnemy))
        {
            yield return FadeEnemyOut();
            bool fighter = line.EnemyType == StoryEnemyType.PLAYER;
            var other = fighter ? (Rules.Characters.CharacterStatData?)BalanceData.PlayerStats?.GetCharacterData(enemy)
                : BalanceData.EnemyStats?.GetCharacterData(enemy);
            // Only a fighter of the roster shows his own face; every foe, boss or common, speaks from the foes' portrait.
            SetPortrait(spriteEnemy, fighter ? other?.Icon : null, DefaultEnemyPortrait);
            // A boss is named from the boss list.
            nameEnemy = NameOf((other ?? (line.EnemyType == StoryEnemyType.ENEMY ? BalanceData.BossStats?.GetCharacterData(enemy) : null))?.Name);
            if (spriteEnemy is not null) TweenAlpha.Begin(spriteEnemy.GameObject, DELAY_ENEMY, 1f);
            textEnemy = enemy;
            textEnemyType = line.EnemyType;
        }
        else if (line.EnemyType == StoryEnemyType.NONE && textEnemyType != StoryEnemyType.NONE)
        {
            yield return FadeEnemyOut();
            textEnemy = "";
            nameEnemy = "";
            textEnemyType = StoryEnemyType.NONE;
        }

        ShowSpeaker(line.Type == StoryType.PLAYER ? namePlayer : line.Type is StoryType.ENEMY or StoryType.BOSS ? nameEnemy : "", line.Type != StoryType.PLAYER);
        if (line.Type == StoryType.PLAYER && textCharacter != 1) yield return Enlarge(spritePlayer, spriteEnemy, textCharacter == -1, 1);
        else if (line.Type == StoryType.ENEMY && textCharacter != -1) yield return Enlarge(spriteEnemy, spritePlayer, textCharacter == 1, -1);
    }

    IEnumerator Enlarge(UISprite? speaker, UISprite? other, bool otherEnlarged, int character)
    {
        float wait = textCharacter == 0 ? 0f : DELAY_SCALE;
        if (otherEnlarged && other is not null) TweenScale.Begin(other.GameObject, DELAY_SCALE, Vector3.One * SCALE_DEFAULT);
        if (speaker is not null) TweenScale.Begin(speaker.GameObject, DELAY_SCALE, Vector3.One * SCALE_ACTIVE);
        if (wait > 0f) yield return WaitSeconds.For(wait);
        textCharacter = character;
    }

    IEnumerator FadeEnemyOut()
    {
        if (spriteEnemy is null) yield break;
        TweenAlpha.Begin(spriteEnemy.GameObject, DELAY_ENEMY, 0f);
        yield return WaitSeconds.For(DELAY_ENEMY);
        spriteEnemy.Transform.LocalScale = Vector3.One * SCALE_DEFAULT;
        if (textCharacter == -1) textCharacter = 0;
        yield return null;
    }

    static string NameOf(string? key) => string.IsNullOrEmpty(key) ? "" : (LocalizedText.Get(key) ?? "").ToUpperInvariant();

    /// <summary>The name plate stands over the box on the speaker's side: the player's on the left, the other's on the right.</summary>
    void ShowSpeaker(string name, bool right)
    {
        if (labelSpeaker is null) return;
        labelSpeaker.Text = name;
        // The plate behind the name goes with it.
        if (labelSpeaker.Transform.Parent is not { } plate) return;
        plate.GameObject.SetActive(name.Length > 0);
        var at = plate.LocalPosition;
        float x = MathF.Abs(at.X);
        plate.LocalPosition = new Vector3(right ? x : -x, at.Y, at.Z);
    }

    /// <summary>Whether the name plate stands on the right (the other speaker's side).</summary>
    public bool SpeakerOnRight => labelSpeaker?.Transform.Parent is { } plate && plate.LocalPosition.X > 0f;

    /// <summary>
    /// The speaker's own portrait in its colours, else the stand-in figure in the layout's tint; either at the
    /// sprite's natural size (the layout scales the portrait's holder, so every portrait keeps its proportions).
    /// </summary>
    void SetPortrait(UISprite? sprite, string? icon, string fallback)
    {
        if (sprite is null) return;
        bool own = !string.IsNullOrEmpty(icon) && (sprite.Atlas ?? UIAtlas.Default).Contains(icon);
        sprite.SpriteName = own ? icon! : fallback;
        sprite.Color = own ? Color.White : sprite == spritePlayer ? tintPlayer : tintEnemy;
        sprite.MakePixelPerfect();
    }

    Color tintPlayer = Color.White, tintEnemy = Color.White;

    IEnumerator DelayedUpdateText(string key)
    {
        textFull = LocalizedText.Get(key) ?? "";
        int n = textFull.Length;
        int budget = CharsPerStep(Time.UnscaledDeltaTime, n);
        ResetText(textFull);
        while (textOffset < n)
        {
            textOffset = RevealStep(textFull, textOffset, budget, out float pause);
            if (textOffset >= n) break;
            if (labelStory is not null) labelStory.Text = textFull[..textOffset];
            if (pause > 0f) yield return WaitRealSeconds.For(pause);
            else yield return null;
        }
        FinishText();
    }

    IEnumerator DelayedTextDelay()
    {
        // A tap made while the line was typing is dropped.
        textSkip = false;
        while (!textSkip) yield return null;
    }

    void ResetText(string text)
    {
        textOffset = 0;
        labelContinue?.GameObject.SetActive(false);
        if (labelStory is null) return;
        labelStory.Text = text;
        if (text.Length > 0 && textOffsetMax > 0)
        {
            // Lay the whole line out first so the typed characters stand where the finished line will: at the box's
            // full width, not the last line's, and with room to spare, since a width of exactly the printed one
            // broke short lines before their last word ("Use / it.").
            labelStory.Width = textOffsetMax;
            labelStory.Width = MathF.Min(MathF.Ceiling(MathF.Max(labelStory.PrintedSize.X, 1f)) + labelStory.FontSize, textOffsetMax);
        }
        labelStory.Text = "";
    }

    void FinishText()
    {
        textOffset = textFull.Length;
        if (labelStory is not null) labelStory.Text = textFull;
        labelContinue?.GameObject.SetActive(true);
    }

    /// <summary>Characters revealed per frame: the per-second speed over the frames of a second, at least one.</summary>
    public static int CharsPerStep(float unscaledDeltaTime, int length)
    {
        // The small slack keeps a 1/60 s frame read as 60 frames a second despite float rounding.
        int fps = unscaledDeltaTime > 0f ? (int)MathF.Ceiling(1f / unscaledDeltaTime - 1e-3f) : int.MaxValue;
        return Math.Max(1, Math.Min(CHARS_PER_SECOND / Math.Max(1, fps), length));
    }

    /// <summary>The pause after the character at i: a line break, or ! , ? . at the end or before a blank or control character.</summary>
    public static float PauseAfter(string text, int i)
    {
        char ch = text[i];
        if (ch == '\n') return DELAY_NEWLINE;
        if (ch is not ('.' or '!' or '?' or ',')) return 0f;
        // What follows is the next shown character: markup in between is not seen.
        int next = SkipMarkup(text, i + 1);
        if (next >= text.Length || text[next] <= ' ') return DELAY_PERIOD;
        return 0f;
    }

    /// <summary>One typing step from offset: up to budget characters, stopping early after a character that asks for a pause.</summary>
    public static int RevealStep(string text, int offset, int budget, out float pause)
    {
        pause = 0f;
        // Markup at the very start shows with the first character.
        if (offset == 0) offset = SkipMarkup(text, 0);
        for (int count = 0; count < budget && offset < text.Length; count++)
        {
            offset++;
            pause = PauseAfter(text, offset - 1);
            offset = SkipMarkup(text, offset);
            if (pause > 0f) break;
        }
        return offset;
    }

    static readonly string[] markupTags = ["[-]", "[b]", "[/b]", "[i]", "[/i]", "[u]", "[/u]", "[s]", "[/s]", "[c]", "[/c]", "[sub]", "[/sub]", "[sup]", "[/sup]", "[/url]"];

    /// <summary>
    /// The offset past every inline markup sequence starting at it (colours "[rrggbb]" and "[rrggbbaa]", "[-]", the
    /// style tags and links), so the typing never shows half a tag; plain text and unknown brackets are left alone.
    /// </summary>
    public static int SkipMarkup(string text, int offset)
    {
        while (offset < text.Length && text[offset] == '[')
        {
            int len = MarkupLength(text, offset);
            if (len == 0) break;
            offset += len;
        }
        return offset;
    }

    static int MarkupLength(string text, int at)
    {
        int close = text.IndexOf(']', at);
        if (close < 0) return 0;
        int len = close - at + 1;
        var tag = text.AsSpan(at, len);
        foreach (var t in markupTags)
            if (tag.SequenceEqual(t)) return len;
        if (tag.StartsWith("[url=")) return len;
        if (len is 8 or 10)
        {
            foreach (var ch in tag[1..^1])
                if (!char.IsAsciiHexDigit(ch)) return 0;
            return len;
        }
        return 0;
    }
}
