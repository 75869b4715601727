/*
 * Checks the lobby's board rules on AllianceEventsBoard alone, with no panel or layout. A board
 * takes an answer only while it waits: Begin opens the wait, and the first Accept or Fail closes
 * it. The returned bool tells the caller whether the call counted. Count is tested apart, as the
 * parser of text variables.
 */
using Qorvanguard.Game.Alliance;
using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Tests.Alliance.Rival;

/// <summary>The alliance events lobby's board rules: counts, the lines by the player's rank, the first answer only.</summary>
[Trait("Category", "AllianceRival")]
public sealed class EventsLobbyTests
{
    /// <summary>
    /// Surrounding blanks are allowed, so " 7 " reads as 7, while null, empty text and words fall
    /// back to the default of 10.
    /// </summary>
    [Theory]
    [InlineData(null, 10)]
    [InlineData("", 10)]
    [InlineData("ten", 10)]
    [InlineData(" 7 ", 7)]
    public void A_count_variable_that_is_no_whole_number_reads_as_its_default(string? text, int count) =>
        Assert.Equal(count, AllianceEventsBoard.Count(text, AllianceEventsBoard.TopCountDefault));

    static KX_GameScores Answer(long rank) => new()
    {
        you = new KX_GameScore { name = "me", rank = rank, score = 41.7 },
        global = [new KX_GameScore { name = "top", rank = 1, score = 900 }, new KX_GameScore { name = "next", rank = 2, score = 800 }],
        nearBy = [new KX_GameScore { name = "above", rank = rank - 1, score = 50 }, new KX_GameScore { name = "me", rank = rank, score = 41.7 }],
    };

    /// <summary>
    /// Rank 3 is the last that gets the top list alone; from the tested rank 4 the near-by rows are
    /// appended after it.
    /// </summary>
    [Theory]
    [InlineData(3, "#1 top 900|#2 next 800")]
    [InlineData(4, "#1 top 900|#2 next 800|#3 above 50|#4 me 41")]
    public void Rank_three_sees_the_top_list_only_and_rank_four_the_near_by_list_too(long rank, string lines)
    {
        var board = new AllianceEventsBoard();
        board.Begin();
        Assert.True(board.Accept(Answer(rank)));
        Assert.Equal(lines, string.Join("|", board.Lines.Select(l => l.Serial + " " + l.Name + " " + l.Score)));
        Assert.Equal(41, board.YouTrophies);

        // A second answer after the first is not shown.
        Assert.False(board.Accept(new KX_GameScores { global = [new KX_GameScore { name = "late", rank = 1 }] }));
        Assert.DoesNotContain(board.Lines, l => l.Name == "late");
    }

    [Fact]
    public void A_failure_ends_the_wait_and_a_later_answer_is_ignored()
    {
        var board = new AllianceEventsBoard();
        // Before Begin there is no wait to end, so Fail reports false.
        Assert.False(board.Fail());
        board.Begin();
        Assert.True(board.Fail());
        Assert.False(board.Accept(Answer(4)));
        Assert.Empty(board.Lines);
    }
}
