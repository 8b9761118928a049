/*
 * Loads each shipped balance and checks its table of stakes: at least three of them, with fees and
 * prizes that rise from one to the next.
 */
using ZelvonDrift.Ghosts;
using ZelvonDrift.Progression;

namespace ZelvonDrift.Game.Tests.Ghosts;

/// <summary>The stakes every shipped balance offers in the lobby.</summary>
public sealed class MatchTableTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each case, so every balance is loaded in a fresh host.
    /// </summary>
    private readonly GameTestHost host = new();

    public void Dispose() => host.Dispose();

    public static TheoryData<string> BalancePaths => new() { "Game Balances/Game Balance", "Game Balances/Game Balance V2" };

    [Theory]
    [MemberData(nameof(BalancePaths))]
    public void Stakes_rise_page_by_page_and_a_win_pays_back_more_than_the_fee(string path)
    {
        using var log = Debug.Capture();
        var table = GameBalance.Load(path).MultiplayerData;
        Assert.Empty(log.Errors);
        Assert.InRange(table.gameTax, 0f, 0.5f);
        var matches = table.availableMatches;
        Assert.True(matches.Length >= 3, $"{path}: only {matches.Length} stakes");
        Assert.True(matches[0].fee >= 0, $"{path}: the first fee is {matches[0].fee}");
        for (var i = 0; i < matches.Length; i++)
        {
            // Compares what the player really receives, so a tax raised too far fails here even
            // when the rewards look high enough.
            var prize = MultiplayerManager.PrizeAfterTax(matches[i].reward, table.gameTax);
            Assert.True(prize > matches[i].fee, $"{path}: stake {i} pays {prize} for a fee of {matches[i].fee}");
            // The first stake has no stake before it to compare with.
            if (i == 0) continue;
            Assert.True(matches[i].fee > matches[i - 1].fee, $"{path}: fee {i} does not rise");
            Assert.True(prize > MultiplayerManager.PrizeAfterTax(matches[i - 1].reward, table.gameTax), $"{path}: prize {i} does not rise");
        }
    }
}
