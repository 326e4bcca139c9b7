using System.Globalization;
using OnlinePlayClasses;

namespace Korvine.Client.Online;

/// <summary>The online entries of the results panel.</summary>
public static class OnlineResults
{
    /// <summary>The own row's heading and prize line. Only a four-player table pays second and third places.</summary>
    public static (string Title, string Amount) Entry(IReadOnlyList<GameData> rows, int own, int players)
    {
        var mine = rows.FirstOrDefault(r => r.player_index == own);
        var rank = mine?.rank ?? 0;
        var title = (rank, players) switch
        {
            (1, 4) => "1st Winner",
            (1, _) => "You are Winner",
            (2, 4) => "2nd Winner",
            (3, 4) => "3rd Winner",
            _ => "",
        };
        if (title.Length == 0) return ("You Lost", "Better luck next time");
        return (title, "You are a winner of " + (mine?.amount ?? 0).ToString(CultureInfo.InvariantCulture) + " credits");
    }
}
