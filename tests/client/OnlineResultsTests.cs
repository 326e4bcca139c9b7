using Korvine.Client.Online;
using OnlinePlayClasses;

namespace Korvine.Client.Tests;

public class OnlineResultsTests
{
    [Theory]
    [InlineData(1, 2, "You are Winner", true)]
    [InlineData(1, 3, "You are Winner", true)]
    [InlineData(1, 4, "1st Winner", true)]
    [InlineData(2, 4, "2nd Winner", true)]
    [InlineData(3, 4, "3rd Winner", true)]
    [InlineData(2, 3, "You Lost", false)]
    [InlineData(3, 3, "You Lost", false)]
    [InlineData(0, 2, "You Lost", false)]
    public void Only_a_four_player_table_pays_second_and_third_places(int rank, int players, string title, bool prize)
    {
        var rows = new List<GameData> { new() { player_index = 2, rank = rank, amount = 80 }, new() { player_index = 0, rank = 1, amount = 120 } };
        var (heading, amount) = OnlineResults.Entry(rows, own: 2, players);
        Assert.Equal(title, heading);
        Assert.Equal(prize, amount == "You are a winner of 80 credits");
    }
}
