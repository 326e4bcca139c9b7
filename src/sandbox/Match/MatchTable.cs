/*
 * Holds the state of one match and turns it into JSON. MatchTable keeps seats in a fixed array
 * indexed by board position, where null marks a free place, and the counts, lookups and fullness
 * test are worked out from that array at each read. The turn fields and the scheduled step are
 * plain settable state: nothing here advances them or checks that they agree, so the calling code
 * must keep them consistent.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Korvine.Sandbox;

enum MatchStage { Waiting, Running, Ended }

/// <summary>What the server waits for from the seat in turn; Busy while a roll or move plays out on the screens.</summary>
enum TurnStep { Roll, Move, Busy }

sealed class MatchSeat(long userId, string publicId, long numericId, string name, string picture, int position, int tokens)
{
    public long UserId { get; } = userId;
    public string PublicId { get; } = publicId;
    public long NumericId { get; } = numericId;
    public string Name { get; } = name;
    public string Picture { get; } = picture;
    public int Position { get; } = position;
    /// <summary>
    /// Each seat fills an array of its own, so moving one player's token can't touch another's.
    /// </summary>
    public int[] Tokens { get; } = Enumerable.Repeat(LudoRules.Base, tokens).ToArray();
    public int Life { get; set; } = 3;
    public bool Left { get; set; }
    public bool Done { get; set; }
    public int Rank { get; set; }
    public int SixRolled { get; set; }
    public int Prize { get; set; }

    /// <summary>
    /// A seat that left or finished stays in the array but is out of play.
    /// </summary>
    public bool InPlay => !Left && !Done;
}

/// <summary>One table in memory: its seats, and the turn the server is running.</summary>
sealed class MatchTable(string room, string roomType, int fee, int players, int tokens, string createdBy)
{
    public string Room { get; } = room;
    public string RoomType { get; } = roomType;
    public int Fee { get; } = fee;
    public int Players { get; } = players;
    public int TokenCount { get; } = tokens;
    public string CreatedBy { get; } = createdBy;
    public MatchStage Stage { get; set; }
    /// <summary>
    /// Four slots even at a smaller table, because positions are board places; LudoRules.Positions
    /// says which ones a given player count uses.
    /// </summary>
    public MatchSeat?[] Seats { get; } = new MatchSeat?[4];
    public long WaitUntilMs { get; set; }

    public int CurrentTurn { get; set; }
    public TurnStep Step { get; set; } = TurnStep.Busy;
    public List<int> Pending { get; } = [];
    public int Die { get; set; }
    public int Sixes { get; set; }
    public int Bonus { get; set; }
    public long DeadlineMs { get; set; }

    // The one step the table has scheduled: the next turn event after a roll or move has played out.
    public long DueMs { get; set; }
    public Action? Due { get; set; }

    public IEnumerable<MatchSeat> Seated => Seats.OfType<MatchSeat>();

    public MatchSeat? SeatOf(long userId) => Seated.FirstOrDefault(s => s.UserId == userId);

    /// <summary>
    /// The cast to int? matters: without it FirstOrDefault would return 0 on a full table, and 0 is
    /// a real seat index. Null therefore means no free position, which Full relies on.
    /// </summary>
    public int? FreePosition() => LudoRules.Positions(Players).Cast<int?>().FirstOrDefault(p => Seats[p!.Value] is null);

    public bool Full => FreePosition() is null;

    /// <summary>
    /// Rank starts at 0, which counts here as not ranked.
    /// </summary>
    public int Ranked => Seated.Count(s => s.Rank > 0);

    public JsonObject TableJson() => new()
    {
        ["room"] = Room,
        ["created_by"] = CreatedBy,
        ["room_fee"] = Fee,
        ["no_of_players"] = Players,
        ["users"] = new JsonArray([.. Enumerable.Range(0, 4).Select(p => (JsonNode)UserJson(p))]),
        ["current_turn"] = CurrentTurn,
        ["players_done"] = Seated.Count(s => s.Done),
        ["players_won"] = Ranked,
        ["room_type"] = RoomType,
    };

    /// <summary>
    /// A free position still yields a full object with is_active false and TokenCount tokens at
    /// base, so the users array has four entries in position order.
    /// </summary>
    JsonObject UserJson(int position)
    {
        var seat = Seats[position];
        return new JsonObject
        {
            ["name"] = seat?.Name ?? "",
            ["id"] = seat?.PublicId ?? "",
            ["numeric_id"] = seat?.NumericId.ToString(CultureInfo.InvariantCulture) ?? "",
            ["profile_pic"] = seat?.Picture ?? "",
            ["position"] = position,
            ["is_active"] = seat is not null,
            ["is_done"] = seat?.Done ?? false,
            ["is_left"] = seat?.Left ?? false,
            ["six_rolled"] = seat?.SixRolled ?? 0,
            ["rank"] = seat?.Rank ?? 0,
            ["tokens"] = Cells(seat?.Tokens ?? Enumerable.Repeat(LudoRules.Base, TokenCount)),
            ["life"] = seat?.Life ?? 0,
        };
    }

    /// <summary>The token cells of every seat still at the table, matched to seats by user id.</summary>
    public JsonArray TokenList() => new([.. Seated.Where(s => !s.Left).Select(s => (JsonNode)new JsonObject
    {
        // Carries the public id, not the numeric UserId that SeatOf searches by.
        ["user_id"] = s.PublicId,
        ["tokens"] = Cells(s.Tokens),
    })]);

    public static JsonArray Cells(IEnumerable<int> values) => new([.. values.Select(v => (JsonNode)v)]);
}
