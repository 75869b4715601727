/*
 * Checks both directions of MenuPreview: calls made on it must come out of MenuManager's static
 * events, and the pedestal handed back through the preview callback must receive the rotation
 * calls. The constructor subscribes recording handlers that write into one ordered list, so a test
 * compares content and sequence together. Since the events and MenuPreview's state are static,
 * they are cleaned up around each test.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Ui.Squad;
using Qorvanguard.Game.World;
using PedestalEffect = Qorvanguard.Game.World.PedestalController.PedestalEffect;
using RarityType = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Tests.Squad;

/// <summary>What the squad screens ask of the pedestal reaches the menu scene's own events, and the turning reaches the pedestal it answered with.</summary>
public sealed class MenuPreviewTests : IDisposable
{
    readonly List<string> heard = [];
    /// <summary>
    /// The handlers are kept in fields because Dispose must unsubscribe the same delegate
    /// instances; an identical lambda written again would not match.
    /// </summary>
    readonly Action<ePlayerCharacter, MenuManager.UnitPreviewCallback?> preview;
    readonly Action<PedestalEffect, bool> effect;
    readonly Action<RarityType, bool> pulse;
    readonly Action<ePlayerCharacter> reset;
    /// <summary>
    /// Read when the preview handler runs, not when it subscribes, so a test can set the pedestal
    /// later. Until then the callback receives null.
    /// </summary>
    PedestalController? answer;

    public MenuPreviewTests()
    {
        MenuPreview.ResetForTests();
        preview = (c, cb) => { heard.Add("preview " + c); cb?.Invoke(answer); };
        effect = (e, stop) => heard.Add("effect " + e + (stop ? "+" : ""));
        pulse = (r, exit) => heard.Add("pulse " + r + (exit ? "+" : ""));
        reset = c => heard.Add("reset " + c);
        MenuManager.OnUnitPreviewEvent += preview;
        MenuManager.OnUnitEffectEvent += effect;
        MenuManager.OnUnitPulseEvent += pulse;
        MenuManager.OnUnitResetEvent += reset;
    }

    public void Dispose()
    {
        MenuManager.OnUnitPreviewEvent -= preview;
        MenuManager.OnUnitEffectEvent -= effect;
        MenuManager.OnUnitPulseEvent -= pulse;
        MenuManager.OnUnitResetEvent -= reset;
        MenuPreview.ResetForTests();
    }

    [Fact]
    public void Previews_effects_pulses_and_resets_reach_the_menu_scene()
    {
        MenuPreview.Raise((ePlayerCharacter)4);
        MenuPreview.Effect(PedestalEffect.ENERGY_DOWN, false);
        MenuPreview.Pulse(RarityType.EPIC, true);
        MenuPreview.Reset((ePlayerCharacter)4);
        MenuPreview.Effect(PedestalEffect.UPGRADE, true);
        Assert.Equal(["preview " + (ePlayerCharacter)4, "effect ENERGY_DOWN", "pulse EPIC+", "reset " + (ePlayerCharacter)4, "effect UPGRADE+"], heard);
        // The kept log is coarser than the events: a pulse loses its rarity, a reset its
        // character, and the preview leaves no entry, so five calls give four entries.
        Assert.Equal(["ENERGY_DOWN", "PULSE+", "RESET", "UPGRADE+"], MenuPreview.Effects);
    }

    [Fact]
    public void The_turning_acts_on_the_pedestal_the_scene_answered_with_and_on_nothing_before()
    {
        MenuPreview.AutoRotate = true;
        MenuPreview.Drag(new System.Numerics.Vector2(10f, 0f));
        Assert.Null(MenuPreview.Pedestal);
        var go = new GameObject("Pedestal");
        try
        {
            answer = go.AddComponent<PedestalController>();
            MenuPreview.Raise((ePlayerCharacter)2);
            Assert.Same(answer, MenuPreview.Pedestal);
            MenuPreview.AutoRotate = false;
            Assert.Equal(0f, answer.autoSpeed);
            MenuPreview.AutoRotate = true;
            Assert.Equal(PedestalController.SPEED_ROT, answer.autoSpeed);
            MenuPreview.Drag(new System.Numerics.Vector2(2f, 0f));
            // Only the 2-unit drag counts; the 10 units dragged before a pedestal existed were not
            // saved up.
            Assert.Equal(2f * PedestalController.SPEED_ROT_INPUT, answer.dragSpeed);
            MenuPreview.InitRotation();
            Assert.Equal((0f, 0f), (answer.autoSpeed, answer.dragSpeed));
        }
        finally { EngineObject.DestroyNow(go); }
    }

    [Fact]
    public void Effects_keep_the_last_ones_newest_last()
    {
        for (int i = 0; i < 1000; i++) MenuPreview.Effect((PedestalEffect)(i % 3), i % 2 == 0);
        Assert.Equal(MenuPreview.EffectsKept, MenuPreview.Effects.Count);
        // The last i is 999: 999 % 3 is 0, and 999 is odd, so stop is false and the entry carries
        // no plus.
        Assert.Equal(((PedestalEffect)(999 % 3)).ToString(), MenuPreview.Effects[^1]);
    }
}
