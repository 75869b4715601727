using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Save;
using Qorvanguard.Game.Versus;

namespace Qorvanguard.Game.Tests.Versus.Records;

/// <summary>
/// The versus record through the whole profile save and load over one data folder: the defence squad and its
/// income across a restart and hours away, and a damaged versus section beside intact progress.
/// </summary>
public sealed class VersusRestartTests : SaveFixture
{
    const long Hour = 3600;

    /// <summary>A run with the catch-up's facade present; the menu opens and the record starts its periodic update.</summary>
    GameCore Run(string device = "a")
    {
        var core = Boot(device, beforeLoad: () => Versus(GameManager.ProgressionData!).Player.SquadIncomeObj!.Clock.FacadeExists = () => true);
        core.EndLoginPhase(localProfile: true);
        return core;
    }

    static PVPRivalModeData Versus(Qorvanguard.Game.Player.Progression.PlayerProgressionData p) => p.PVPRivalModeData;

    void Flush(GameCore core)
    {
        core.Hub.Save(true, false);
        core.Hub.Flush();
    }

    /// <summary>The routine's first frame in the menu: the record marks itself ready and the update runs once.</summary>
    static void FirstMenuFrame(GameCore core)
    {
        Versus(core.LiveProgression).Initialize();
        UIManager.VersusIncomeUpdate!.Invoke();
    }

    GameCore WithDefenceSquad()
    {
        // A four-hour claim period, so three hours away earn whole hours rather than the period's cap.
        BalanceData.GameVariables!.VersusSquad.ClaimCoinsTimeSec = 4 * Hour;
        var core = Run();
        Own(core.Player, ePlayerCharacter.Korvath);
        var squad = Versus(core.Progression).Player;
        squad.UpdateDefenseSquad(0, ePlayerCharacter.Korvath);
        Assert.True(squad.IntiateSquadIncome());
        Flush(core);
        return core;
    }

    [Fact]
    public void A_defence_squad_survives_a_restart_with_its_income_countdown()
    {
        var first = WithDefenceSquad();
        var before = Versus(first.Progression).Player;
        long end = before.SquadIncomeObj!.expiryTimeStamp;
        string squad = before.PackSquad();
        Clock.Advance(30);

        var again = Run();
        FirstMenuFrame(again);
        var after = Versus(again.LiveProgression).Player;
        Assert.Equal(squad, after.PackSquad());
        Assert.Equal(eCoinGenerationStates.Active, after.SquadIncomeObj!.State);
        Assert.Equal(end, after.SquadIncomeObj.expiryTimeStamp);
        Assert.Equal(end - GameManager.TimeInSeconds, after.SquadIncomeObj.timeRemaining);
        Assert.Equal(0, after.SquadIncomeObj.TotalIncome);
    }

    [Fact]
    public void Three_hours_away_show_on_the_first_menu_frame()
    {
        var first = WithDefenceSquad();
        var squad = Versus(first.Progression).Player;
        double perTick = squad.GetSquadCoins();
        long rate = IncomeClock.Versus.CoinGenerationRateSec;
        Clock.Advance(3 * Hour);

        var again = Run();
        FirstMenuFrame(again);
        var income = Versus(again.LiveProgression).Player.SquadIncomeObj!;
        Assert.Equal((long)(perTick * (3 * Hour / rate)), income.TotalIncome);
        Assert.Equal(eCoinGenerationStates.Active, income.State);
        Assert.Equal(Hour, income.timeRemaining);

        // Saved after that frame and loaded again, the hours stay earned.
        Flush(again);
        var third = Run();
        FirstMenuFrame(third);
        Assert.Equal(income.TotalIncome, Versus(third.LiveProgression).Player.SquadIncomeObj!.TotalIncome);
    }

    public static TheoryData<string, object, bool, bool> Damage => new()
    {
        // damaged entry (empty: the whole section), what it holds, session still on, squad kept
        { "pvpSquadData", "x^11;1^11;2^11;", true, false },
        { "pvpSquadData", 42L, true, false },
        { "pvpsession", "not^44;a^44;session", false, true },
        { "revengesession", "{\"sess_id\":", true, true },
        { "freequitcount", "[1,2", true, true },
        { "", "a text where the map was", false, false },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_versus_section_keeps_its_defaults_and_the_rest_of_the_progress(string key, object bad, bool sessionOn, bool squadKept)
    {
        var core = WithDefenceSquad();
        var versus = Versus(core.Progression);
        versus.PvpSession.Opponent.DefenseSquad[0].SetCharData(ePlayerCharacter.Meliska, 2);
        versus.PvpSession.CreateOpponent();
        versus.PvpSessionOn = true;
        core.Player.SetTrophies(777);
        core.Player.LastStoryPlayed = "mission-4";
        Flush(core);
        string squad = versus.Player.PackSquad();
        Core!.Kill();

        var save = PlayerSaveData.SavePath;
        var data = MiniJson.DeserializeObject(FileEncryption.Decryption(File.ReadAllBytes(save)))!;
        var progression = (Dictionary<string, object?>)data["progessionData"]!;
        if (key == "") progression["pvprivalmode"] = bad;
        else ((Dictionary<string, object?>)progression["pvprivalmode"]!)[key] = bad;
        // Damaged inside a whole file: the file's own check is made again over the edited text.
        SaveFileCheck.Strip(data);
        File.WriteAllBytes(save, FileEncryption.Encryption(SaveFileCheck.Seal(MiniJson.Serialize(data))));

        var again = Run();
        var loaded = Versus(again.LiveProgression);
        Assert.Null(again.Hub.LastLoadFailure);
        Assert.Equal(sessionOn, loaded.PvpSessionOn);
        Assert.Equal(squadKept, loaded.Player.PackSquad() == squad);
        Assert.Equal(squadKept, loaded.Playerlocaldata != "");
        Assert.Equal((777L, "mission-4"), (again.LivePlayer.Trophies, again.LivePlayer.LastStoryPlayed));
        Assert.NotNull(again.LivePlayer.GetCharacter(ePlayerCharacter.Korvath));
    }
}
