/*
 * Lets a player save bank or UPI details, withdraw winnings to them and see past payouts and tax.
 * VerifyBank and VerifyUpi store details through Remember in the payees table, and Request pays
 * only to details found there. Request then writes the payouts row and has Wallet.Move take the
 * money, both in one database.Write call. The constructor creates both tables, so it has to run
 * before any route is served.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Korvine.Sandbox;

/// <summary>
/// Payouts of winnings to a verified bank account or UPI address. A payout needs completed KYC and enough winnings;
/// its tax is withheld from it, and both live on the payout row the histories read.
/// </summary>
sealed partial class Payouts : IEndpoints
{
    /// <summary>Tax withheld on a payout of winnings, in percent.</summary>
    public const int TdsPercent = 30;

    // Two requests for the same payout this close together are one double tap.
    static readonly TimeSpan RepeatWindow = TimeSpan.FromSeconds(10);

    readonly Database database;
    readonly Wallet wallet;
    readonly Accounts accounts;
    readonly SandboxClock clock;

    /// <summary>
    /// IF NOT EXISTS leaves a table that is already there untouched, so a column added to this text
    /// does not reach an existing database. A new payout starts as 'P' through the column default,
    /// because Request names no status.
    /// </summary>
    public Payouts(Database database, Wallet wallet, Accounts accounts, SandboxClock clock)
    {
        this.database = database;
        this.wallet = wallet;
        this.accounts = accounts;
        this.clock = clock;
        database.Write(db => db.Exec("""
            CREATE TABLE IF NOT EXISTS payees (
                user_id INTEGER NOT NULL REFERENCES users(id),
                kind TEXT NOT NULL CHECK (kind IN ('IMPS', 'UPI')),
                account TEXT NOT NULL,
                ifsc TEXT NOT NULL DEFAULT '',
                verified_ms INTEGER NOT NULL,
                PRIMARY KEY (user_id, kind, account, ifsc));
            CREATE TABLE IF NOT EXISTS payouts (
                id INTEGER PRIMARY KEY,
                user_id INTEGER NOT NULL REFERENCES users(id),
                kind TEXT NOT NULL CHECK (kind IN ('IMPS', 'UPI')),
                account TEXT NOT NULL,
                ifsc TEXT NOT NULL DEFAULT '',
                amount_cents INTEGER NOT NULL CHECK (amount_cents > 0),
                tds_cents INTEGER NOT NULL CHECK (tds_cents >= 0),
                status TEXT NOT NULL DEFAULT 'P' CHECK (status IN ('A', 'P', 'F', 'R')),
                created_ms INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS payouts_user ON payouts(user_id, id);
            """));
    }

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapSignedIn("last-payout-details", LastDetails);
        routes.MapSignedIn("verify/bank", VerifyBank);
        routes.MapSignedIn("verify/upi", VerifyUpi);
        routes.MapSignedIn("payout_request", Request);
        routes.MapSignedIn("withdrawl_history", History);
        routes.MapSignedIn("tds_history", Tds);
    }

    /// <summary>
    /// Returns the details verified most recently for the asked type, so a form can be filled in
    /// again.
    /// </summary>
    IResult LastDetails(FormRequest request, Session session)
    {
        var kind = request["payout_type"];
        if (kind is not ("IMPS" or "UPI"))
            return Reply.Fail("Unknown payout type");
        var last = database.Read(db => db.Query(
            "SELECT account, ifsc FROM payees WHERE user_id = $user AND kind = $kind ORDER BY verified_ms DESC LIMIT 1",
            r => (r.GetString(0), r.GetString(1)), ("$user", session.UserId), ("$kind", kind)).FirstOrDefault());
        // With no row, FirstOrDefault gives a tuple whose items are null; the account column is
        // NOT NULL, so a null first item can only mean nothing is saved.
        if (last.Item1 is null)
            return Reply.Fail("No saved details yet");
        return Reply.Ok("Saved details", kind == "IMPS"
            ? new JsonObject { ["bankAccount"] = last.Item1, ["ifsc"] = last.Item2 }
            : new JsonObject { ["vpa"] = last.Item1 });
    }

    IResult VerifyBank(FormRequest request, Session session)
    {
        var account = request["accountNo"] ?? "";
        var ifsc = request["ifsc"] ?? "";
        if (!AccountPattern().IsMatch(account))
            return Reply.Fail("Please enter a valid account number");
        if (!IfscPattern().IsMatch(ifsc))
            return Reply.Fail("Please enter a valid IFSC code");
        if (string.IsNullOrWhiteSpace(request["name"]))
            return Reply.Fail("Please update your full name first");
        Remember(session.UserId, "IMPS", account, ifsc);
        return Reply.Ok("Bank account verified");
    }

    IResult VerifyUpi(FormRequest request, Session session)
    {
        var vpa = request["upi"] ?? "";
        if (!UpiPattern().IsMatch(vpa))
            return Reply.Fail("Please enter a valid UPI ID");
        Remember(session.UserId, "UPI", vpa, "");
        return Reply.Ok("UPI ID verified");
    }

    /// <summary>
    /// The key covers user, kind, account and IFSC, so verifying the same details again only renews
    /// verified_ms. That moves them to the front for LastDetails without adding a second row.
    /// </summary>
    void Remember(long user, string kind, string account, string ifsc) => database.Write(db => db.Exec("""
        INSERT INTO payees (user_id, kind, account, ifsc, verified_ms) VALUES ($user, $kind, $account, $ifsc, $now)
        ON CONFLICT (user_id, kind, account, ifsc) DO UPDATE SET verified_ms = $now
        """, ("$user", user), ("$kind", kind), ("$account", account), ("$ifsc", ifsc), ("$now", clock.NowMs)));

    /// <summary>
    /// Status code of a payout refused for incomplete KYC, sent through Reply.Status instead of
    /// Reply.Fail.
    /// </summary>
    public const int KycPending = 2;

    IResult Request(FormRequest request, Session session)
    {
        var kind = request["payout_type"];
        // The account and IFSC pair must be built as the verify methods stored it, or the payee
        // lookup below finds nothing. The last arm only completes the switch; an unknown kind is
        // refused right after.
        var (account, ifsc) = kind switch
        {
            "IMPS" => (request["account_no"] ?? "", request["ifsc_code"] ?? ""),
            "UPI" => (request["vpa"] ?? "", ""),
            _ => ("", ""),
        };
        if (kind is not ("IMPS" or "UPI"))
            return Reply.Fail("Unknown payout type");
        var (rupees, error) = WalletAmounts.Parse(request["amount"], WalletAmounts.MinPayout, 10_000_000);
        if (error != null)
            return Reply.Fail(error);
        // Checks and changes share one write call, so the balance compared here is the one Move
        // draws from. Move also throws when it is called outside a transaction.
        return database.Write(db =>
        {
            var user = accounts.Find(db, session.UserId)!;
            if (user.PanStatus != "COMPLETED")
                return Reply.Status(KycPending, "Your KYC is pending");
            if (db.Scalar<long>("SELECT COUNT(*) FROM payees WHERE user_id = $user AND kind = $kind AND account = $account AND ifsc = $ifsc",
                    ("$user", user.Id), ("$kind", kind), ("$account", account), ("$ifsc", ifsc)) == 0)
                return Reply.Fail(kind == "IMPS" ? "Please verify your bank account first" : "Please verify your UPI ID first");
            var cents = Wallet.Cents(rupees);
            // Checked ahead of Move so that the player gets a message naming the limit, where Move
            // would throw InsufficientFundsException.
            if (cents > user.WinCents)
                return Reply.Fail($"You can withdraw at most ₹{WalletAmounts.Text(user.WinCents)} of your winnings");
            // Same kind, account and amount within ten seconds counts as a repeat. A second
            // request after 8 seconds is refused; one after exactly 10 seconds passes, because the
            // comparison is strict. A different amount is a new payout.
            if (db.Scalar<long>("SELECT COUNT(*) FROM payouts WHERE user_id = $user AND kind = $kind AND account = $account AND amount_cents = $amount AND created_ms > $since",
                    ("$user", user.Id), ("$kind", kind), ("$account", account), ("$amount", cents), ("$since", clock.NowMs - (long)RepeatWindow.TotalMilliseconds)) > 0)
                return Reply.Fail("This withdrawal is already being processed");
            // The division is exact because cents is a multiple of 100. For ₹500, 50000 paise give
            // 15000 tax, and ₹350 reaches the player.
            var tds = cents * TdsPercent / 100;
            db.Exec("""
                INSERT INTO payouts (user_id, kind, account, ifsc, amount_cents, tds_cents, created_ms)
                VALUES ($user, $kind, $account, $ifsc, $amount, $tds, $now)
                """, ("$user", user.Id), ("$kind", kind), ("$account", account), ("$ifsc", ifsc), ("$amount", cents), ("$tds", tds), ("$now", clock.NowMs));
            // Must be read before Move, whose ledger insert would replace the last row id with its
            // own.
            var id = db.Scalar<long>("SELECT last_insert_rowid()");
            // The whole amount leaves the winnings, tax included. Transactions in Histories joins
            // on this exact "payout:" plus id reference to show the payout's status, so both sides
            // must keep the same form.
            wallet.Move(db, user.Id, WalletKind.Win, -cents, "payout", "payout:" + id);
            return Reply.Ok($"Withdrawal of ₹{rupees} requested; ₹{WalletAmounts.Text(cents - tds)} will reach you after ₹{WalletAmounts.Text(tds)} TDS.");
        });
    }

    /// <summary>
    /// Lists oldest first. The amount is the full sum taken from winnings, with the tax inside it
    /// shown separately.
    /// </summary>
    IResult History(FormRequest request, Session session)
    {
        var rows = database.Read(db => db.Query(
            "SELECT status, kind, amount_cents, created_ms, tds_cents FROM payouts WHERE user_id = $user ORDER BY id",
            r => (JsonNode)new JsonObject
            {
                ["status"] = r.GetString(0),
                ["mode"] = r.GetString(1).ToLowerInvariant(),
                ["amount"] = WalletAmounts.Text(r.GetInt64(2)),
                ["created_at"] = r.GetInt64(3),
                ["tds_paid"] = WalletAmounts.Text(r.GetInt64(4)),
            }, ("$user", session.UserId)));
        return Reply.Ok("Withdrawal history", new JsonArray([.. rows]));
    }

    /// <summary>Its own codes: 0 carries the figures.</summary>
    IResult Tds(FormRequest request, Session session) => database.Read(db =>
    {
        // Pending payouts count as tax paid, while 'R' and 'F' ones do not. SUM over no rows is
        // null, which COALESCE turns into 0.
        var paid = db.Scalar<long>("SELECT COALESCE(SUM(tds_cents), 0) FROM payouts WHERE user_id = $user AND status <> 'R' AND status <> 'F'", ("$user", session.UserId));
        // The tax still to come is what withdrawing all current winnings would cost. Parts of a
        // paisa are dropped: 333 paise of winnings give 99, shown as 0.99.
        var win = accounts.Find(db, session.UserId)!.WinCents;
        return Reply.Status(0, "TDS details", new JsonObject
        {
            ["tdsPaid"] = Wallet.Amount(paid),
            ["tdsToPay"] = Wallet.Amount(win * TdsPercent / 100),
        });
    });

    /// <summary>
    /// Accounts are kept as text, so leading zeros survive.
    /// </summary>
    [GeneratedRegex(@"^[0-9]{9,18}$")]
    private static partial Regex AccountPattern();

    /// <summary>
    /// The fifth character must be a zero and letters must be capitals: "ABCD0123456" matches,
    /// "abcd0123456" does not.
    /// </summary>
    [GeneratedRegex(@"^[A-Z]{4}0[A-Z0-9]{6}$")]
    private static partial Regex IfscPattern();

    [GeneratedRegex(@"^[A-Za-z0-9._-]{2,64}@[A-Za-z]{2,32}$")]
    private static partial Regex UpiPattern();
}
