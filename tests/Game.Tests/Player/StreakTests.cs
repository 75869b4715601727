/*
 * Tests the win and loss streak records, which are kept as comma-separated texts keyed by the
 * number of the game mode. The fields are win streak, best win streak, loss streak, wins and
 * losses. UpdateStreak rewrites a record after a fight, Load and Pack turn the set into JSON and
 * back, and two readers take fields out again.
 */
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Calculations;
using Streaks = Qorvanguard.Game.Player.PlayerData.WinLossStreakData;

namespace Qorvanguard.Game.Tests.Player;

public class StreakTests : PlayerFixture
{
    [Fact]
    public void VersusRival_Sequence()
    {
        var s = new Streaks();
        var seen = new List<string>();
        foreach (var won in new[] { true, false, false, true })
        {
            s.UpdateStreak(eGameMode.VERSUS_RIVAL, 1, won);
            seen.Add(s.Data[(int)eGameMode.VERSUS_RIVAL]);
        }
        // A loss resets the win streak but keeps the best one; a win resets the loss streak. The
        // totals only grow.
        Assert.Equal(["1,1,0,1,0", "0,1,1,1,1", "0,1,2,1,2", "1,1,0,2,2"], seen);
        Assert.Equal("{\"5\":\"1,1,0,2,2\"}", s.Pack());
    }

    [Fact]
    public void Streaks_AreCutToTheModesMaximum()
    {
        BalanceData.Calculations!.m_MatchMakingCalc.mmpList.Add(new MatchMakingParams { mode = eGameMode.VERSUS_RIVAL, MaxWinStreak = 3 });
        var s = new Streaks();
        s.Load("{\"5\":\"3,3,0,7,2\"}");
        // The streak would reach 4 but is held at the maximum of 3, while wins still go from 7 to
        // 8.
        s.UpdateStreak(eGameMode.VERSUS_RIVAL, 1, true);
        Assert.Equal("3,3,0,8,2", s.Data[5]);
    }

    [Fact]
    public void EventMode_IsNotRecorded()
    {
        var s = new Streaks();
        s.UpdateStreak(eGameMode.EVENT, 1, true);
        Assert.Equal("{}", s.Pack());
    }

    [Fact]
    public void ShortRecords_ReadDifferentlyByTheTwoReaders()
    {
        var s = new Streaks();
        s.Load("{\"5\":\"2,4\"}");
        // This reader gives zeros for a record of two fields, while GetData picks out the fields
        // that exist.
        s.GetStreakData(eGameMode.VERSUS_RIVAL, out int w, out int b, out int l, out int wins, out int loss);
        Assert.Equal((0, 0, 0, 0, 0), (w, b, l, wins, loss));
        Assert.Equal(2, s.GetData(eGameMode.VERSUS_RIVAL, Streaks.eType.WIN_STREAK));
        Assert.Equal(4, s.GetData(eGameMode.VERSUS_RIVAL, Streaks.eType.BEST_WIN_STREAK));
        Assert.Equal(0, s.GetData(eGameMode.VERSUS_RIVAL, Streaks.eType.WINS));
        Assert.Equal(0, s.GetData(eGameMode.VERSUS_RIVAL, Streaks.eType.MAX));
        Assert.Equal(0, s.GetData(eGameMode.VERSUS_RIVAL, Streaks.eType.NONE));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"5\":7}")]
    public void Load_EmptyOrForeignTexts_LeaveNoRecords(string text)
    {
        var s = new Streaks();
        // Gives Load a record to drop, so an empty result proves that old records go.
        s.UpdateStreak(eGameMode.STORY, 1, true);
        s.Load(text);
        Assert.Equal("{}", s.Pack());
    }

    [Fact]
    public void BadFields_ReadAsZero()
    {
        var s = new Streaks();
        s.Load("{\"5\":\"x,2,y,4\"}");
        s.GetStreakData(eGameMode.VERSUS_RIVAL, out int w, out int b, out _, out int wins, out _);
        Assert.Equal((0, 2, 4), (w, b, wins));
        s.UpdateStreak(eGameMode.VERSUS_RIVAL, 1, true);
        // The unreadable streak counts as 0 and becomes 1, the best stays 2, wins go from 4 to 5,
        // and the missing losses become 0.
        Assert.Equal("1,2,0,5,0", s.Data[5]);
    }
}
