using System.Globalization;
using System.Text;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Fight;

namespace Qorvanguard.Game.Tests.Combat;

/// <summary>
/// The fight a person plays (scene PlayArena) under a script of frame-counted taps, as the window's check run plays
/// it: on a fixed frame time each run of it is the same, frame by frame, whatever ran in the process before.
/// </summary>
public sealed class PlayedFightRepeatTests : FightTest
{
    // Taps on the three foes as they come in, a swipe and a ground tap, counted in frames from the location banner:
    // the foes' answers to them, drawn from the random source, decide when the first special's button is ready.
    static readonly string Taps = """
        when "HATHRA" within 400
        click fight/input/InputObj_1/marker
        wait 6
        drag fight/input/InputObj_2/marker 160 0 6
        wait 8
        click 640 620
        wait 12
        """ + string.Concat(Enumerable.Repeat("""

        click fight/input/InputObj_1/marker
        wait 5
        click fight/input/InputObj_2/marker
        wait 5
        click fight/input/InputObj_3/marker
        wait 5
        """, 14));

    const int Frames = 620;

    /// <summary>One run of the played fight on a fresh host: each frame's state of the player, the foes and the first special's button.</summary>
    List<string> PlayOnce(int? seed)
    {
        ResetFight();
        using var host = new EngineHost(new HeadlessBackend(), new EngineOptions { DataRoot = DataRoot, ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"), Seed = seed });
        GameScenes.Register();
        Scenes.Load(BotArena.PlaySceneName);
        var input = new ScriptedInput(InputScript.Parse(Taps), host.DrawList);
        host.InputSource = input;
        var states = new List<string>(Frames);
        float charged = 0f;
        for (int i = 0; i < Frames && input.Failure is null; i++)
        {
            host.Step();
            states.Add(State());
            if (PanelGameSpecial.Instance is { specialObjects.Count: > 0 } panel) charged = MathF.Max(charged, panel.specialObjects[0].Fill);
        }
        Assert.Null(input.Failure);
        Assert.True(input.Finished, "the taps did not all run");
        // The fight got going: the taps landed and charged the special.
        Assert.True(charged > 0.5f, "the special charged to " + charged);
        return states;
    }

    static string State()
    {
        var s = new StringBuilder();
        var ci = CultureInfo.InvariantCulture;
        s.Append(ci, $"{Time.FrameCount}");
        if (PlayerUnitController.Instance is { } p)
            s.Append(ci, $" player {p.Position.X:0.0000},{p.Position.Z:0.0000} {p.State} {p.Health:0.000} combo {p.Combo.Combo}/{p.Combo.ComboSpecial}/{p.Combo.IncrementSpecial:0.000}");
        if (CombatManager.Instance is { } combat)
            foreach (var e in combat.GetEnemies())
                s.Append(ci, $" | {e.Name} {e.Position.X:0.0000},{e.Position.Z:0.0000} {e.State} {e.AttackType} {e.Health:0.000}");
        if (PanelGameSpecial.Instance is { specialObjects.Count: > 0 } panel)
            s.Append(ci, $" | special {panel.specialObjects[0].Fill:0.000} {panel.specialObjects[0].Valid}");
        return s.ToString();
    }

    static void AssertSameFrames(List<string> first, List<string> second)
    {
        Assert.Equal(first.Count, second.Count);
        int at = first.Zip(second).TakeWhile(f => f.First == f.Second).Count();
        Assert.True(at == first.Count, at == first.Count ? "" : "the runs part at frame " + (at + 1) + ":\n" + first[at] + "\n" + second[at]);
    }

    [Theory]
    [InlineData(null, null, true)]
    [InlineData(5, 5, true)]
    [InlineData(5, 6, false)]
    public void The_played_fight_on_a_fixed_frame_time_is_the_same_frame_by_frame_from_the_same_seed(int? seed, int? again, bool same)
    {
        var first = PlayOnce(seed);
        var second = PlayOnce(again);
        if (same) AssertSameFrames(first, second);
        else Assert.NotEqual(first, second);
    }
}
