/*
 * Serves the signed-in wallet lists: transactions, games played, referrals and the leaderboard.
 * Map ties each route to a handler, and the two game routes share Games, which picks its fee and
 * prize reasons from GameReasons. Each handler runs its own SQL through database.Read and turns
 * rows into JSON in the row callback. Nothing is written here: ledger and referral rows come from
 * Wallet, and their reason and reference texts are what these queries match on.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Korvine.Sandbox;

/// <summary>
/// The lists the wallet screens show, all read from the ledger, so they show what really happened. Match areas
/// write their stakes and prizes with the reasons <see cref="GameReasons"/> and the room code as reference.
/// </summary>
sealed class Histories(Database database, SandboxClock clock) : IEndpoints
{
    /// <summary>
    /// Type uses Refund as a switch pattern, which needs a constant. The ledger stores these texts,
    /// so changing one would cut the lists off from rows already written.
    /// </summary>
    public const string LudoFee = "ludo fee", LudoPrize = "ludo prize", SnlFee = "snl fee", SnlPrize = "snl prize", Refund = "refund";

    /// <summary>The ledger reasons of match money, by game.</summary>
    public static readonly (string Game, string Fee, string Prize)[] GameReasons = [("ludo", LudoFee, LudoPrize), ("snl", SnlFee, SnlPrize)];

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapSignedIn("transactions_history", Transactions);
        routes.MapSignedIn("game_history", (_, session) => Games(session, "ludo"));
        routes.MapSignedIn("snl-game-history", (_, session) => Games(session, "snl"));
        routes.MapSignedIn("referral_records", (_, session) => Referrals(session));
        routes.MapSignedIn("leaderboard", (_, _) => Leaderboard());
    }

    /// <summary>
    /// Match money is recognised through GameReasons, so a game added there gets "G" without a new
    /// arm. A reason no arm knows falls through to "O", the same code as a payout.
    /// </summary>
    static string Type(string reason) => reason switch
    {
        "opening balance" => "A",
        "deposit cf" => "CF",
        "deposit payu" => "PU",
        "deposit web" => "P",
        "payout" => "O",
        Refund => "R",
        "bonus" => "B",
        "referral" => "REF",
        _ when GameReasons.Any(g => reason == g.Fee || reason == g.Prize) => "G",
        _ => "O",
    };

    IResult Transactions(FormRequest request, Session session)
    {
        // NumberStyles.None takes digits only, so a sign, a space or a missing field is refused
        // along with anything outside 1 to 50.
        if (!int.TryParse(request["limit"], NumberStyles.None, CultureInfo.InvariantCulture, out var limit) || limit is < 1 or > 50)
            return Reply.Fail("Invalid page size");
        if (!int.TryParse(request["page"], NumberStyles.None, CultureInfo.InvariantCulture, out var page) || page < 1)
            return Reply.Fail("Invalid page");
        // One row more than the page is fetched to learn whether another page follows. For page 3
        // with limit 20 it skips 40 and takes 21. The cast to long comes before the
        // multiplication, so a huge page number cannot overflow int.
        var rows = database.Read(db => db.Query("""
            SELECT l.wallet, l.amount_cents, l.reason, l.at_ms,
                   (SELECT p.status FROM payouts p WHERE 'payout:' || p.id = l.reference)
            FROM ledger l WHERE l.user_id = $user ORDER BY l.id DESC LIMIT $take OFFSET $skip
            """, r =>
        {
            var cents = r.GetInt64(1);
            var main = r.GetString(0) == "main";
            return (JsonNode)new JsonObject
            {
                // The subquery finds a status only when the reference is "payout:" plus a payout
                // id. Other rows give null and show as "S", as does an "A" payout; the remaining
                // statuses pass through unchanged.
                ["status"] = r.IsDBNull(4) ? "S" : r.GetString(4) == "A" ? "S" : r.GetString(4),
                ["txn_amount"] = WalletAmounts.Text(cents),
                ["txn_win_amount"] = WalletAmounts.Text(main ? 0 : cents),
                ["txn_main_amount"] = WalletAmounts.Text(main ? cents : 0),
                ["txn_type"] = Type(r.GetString(2)),
                ["created_at"] = r.GetInt64(3).ToString(CultureInfo.InvariantCulture),
            };
        }, ("$user", session.UserId), ("$take", limit + 1), ("$skip", (long)(page - 1) * limit)));
        var next = rows.Count > limit;
        if (next)
            rows.RemoveAt(limit);
        return Results.Text(new JsonObject
        {
            ["status"] = Reply.Success,
            ["message"] = "Transactions",
            ["data"] = new JsonArray([.. rows]),
            ["pagination"] = new JsonObject { ["isNext"] = next, ["page"] = page },
        }.ToJsonString(Json.Options), "application/json");
    }

    /// <summary>
    /// Groups the ledger by room, since one stake can be two rows, one per wallet. Fee rows of
    /// -3000 and -2000 with a prize of 9000 give fees 50 and pl 40. The refund reason is shared by
    /// both games, so HAVING keeps only rooms where this game's fee was paid.
    /// </summary>
    IResult Games(Session session, string game)
    {
        var (_, fee, prize) = GameReasons.First(g => g.Game == game);
        var rows = database.Read(db => db.Query("""
            SELECT reference, -SUM(CASE WHEN reason = $fee THEN amount_cents ELSE 0 END), SUM(amount_cents), MIN(at_ms)
            FROM ledger WHERE user_id = $user AND reason IN ($fee, $prize, $refund) AND reference IS NOT NULL
            GROUP BY reference HAVING SUM(reason = $fee) > 0 ORDER BY MIN(id) DESC
            """, r => (JsonNode)new JsonObject
        {
            ["room"] = r.GetString(0),
            ["fees"] = Wallet.Amount(r.GetInt64(1)),
            ["pl"] = Wallet.Amount(r.GetInt64(2)),
            ["created_at"] = r.GetInt64(3),
        }, ("$user", session.UserId), ("$fee", fee), ("$prize", prize), ("$refund", Refund)));
        return Reply.Ok("Game history", new JsonArray([.. rows]));
    }

    IResult Referrals(Session session)
    {
        var rows = database.Read(db => db.Query("""
            SELECT u.username, u.id, r.amount_cents
            FROM referrals r JOIN users u ON u.id = r.referred_id
            WHERE r.referrer_id = $user ORDER BY r.at_ms, r.referred_id
            """, r => (JsonNode)new JsonObject
        {
            ["name"] = r.GetString(0),
            ["numeric_id"] = User.NumericOf(r.GetInt64(1)),
            ["amount"] = WalletAmounts.Text(r.GetInt64(2)),
        }, ("$user", session.UserId)));
        return Reply.Ok(rows.Count == 0 ? "No referrals yet" : "Referral records", new JsonArray([.. rows]));
    }

    IResult Leaderboard()
    {
        var now = clock.GetUtcNow().ToUniversalTime();
        var day = new DateTimeOffset(now.Year, now.Month, now.Day, 0, 0, 0, TimeSpan.Zero);
        // Steps back to Monday, as DayOfWeek counts Sunday as 0: Monday gives (1 + 6) % 7 = 0
        // days, Sunday gives 6.
        var week = day.AddDays(-(((int)day.DayOfWeek + 6) % 7));
        var month = new DateTimeOffset(now.Year, now.Month, 1, 0, 0, 0, TimeSpan.Zero);
        var fees = GameReasons.Select(g => g.Fee).ToArray();
        // Counts distinct references because a stake split over both wallets writes two fee rows
        // for one match. The SQL names exactly two fee parameters, so a third entry in GameReasons
        // needs a third one here. Equal counts are ordered by user id.
        JsonArray Since(DateTimeOffset from) => new([.. database.Read(db => db.Query("""
            SELECT u.full_name, u.username, COUNT(DISTINCT l.reference) AS games
            FROM ledger l JOIN users u ON u.id = l.user_id
            WHERE l.reason IN ($f1, $f2) AND l.at_ms >= $from
            GROUP BY u.id ORDER BY games DESC, u.id LIMIT 50
            """, r => (JsonNode)new JsonObject { ["name"] = r.GetString(0), ["username"] = r.GetString(1), ["games"] = r.GetInt64(2) },
            ("$f1", fees[0]), ("$f2", fees[1]), ("$from", from.ToUnixTimeMilliseconds())))]);
        return Reply.Ok("Leaderboard", new JsonObject { ["daily"] = Since(day), ["weekly"] = Since(week), ["monthly"] = Since(month) });
    }
}
