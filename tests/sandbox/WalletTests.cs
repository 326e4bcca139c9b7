/*
 * Checks the wallet's rules beneath the HTTP API, then the referral and avatar lists that the API
 * serves. Database and Wallet come from the running host's services, so the tests and the
 * endpoints work on the same data. Move and Referral must run inside Database.Write, whose changes
 * are undone together when the callback throws; Move throws inside a Read. Amounts passed to the
 * wallet are in cents, while the API shows rupees.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;

namespace Korvine.Sandbox.Tests;

public class WalletTests
{
    [Fact]
    public async Task Every_balance_is_the_sum_of_its_ledger_and_never_goes_below_zero()
    {
        await using var sandbox = await TestSandbox.Start();
        var database = sandbox.Host.Services.GetRequiredService<Database>();
        var wallet = sandbox.Host.Services.GetRequiredService<Wallet>();

        // Move returns the new balance: 100000 - 3000 = 97000 cents.
        Assert.Equal(1000 * 100 - 30 * 100, database.Write(db => wallet.Move(db, 2, WalletKind.Main, -3000, "stake")));
        // Main holds 97000 at this point, so taking 100000 would leave -3000 and the second move
        // throws after the prize has already been added.
        Assert.Throws<InsufficientFundsException>(() => database.Write(db =>
        {
            wallet.Move(db, 2, WalletKind.Win, 100, "prize");
            return wallet.Move(db, 2, WalletKind.Main, -100_000, "stake");
        }));
        // The refused move took the whole transaction with it, the prize too.
        Assert.Throws<InvalidOperationException>(() => database.Read(db => wallet.Move(db, 2, WalletKind.Main, 1, "outside")));

        // Counts the users whose stored balance differs from the sum of their ledger rows.
        // COALESCE matters for a wallet without rows: SUM gives NULL there, a comparison with NULL
        // is never true, and the mismatch would go uncounted.
        var mismatches = database.Read(db => db.Scalar<long>("""
            SELECT COUNT(*) FROM users u WHERE
                u.main_cents <> (SELECT COALESCE(SUM(amount_cents), 0) FROM ledger l WHERE l.user_id = u.id AND l.wallet = 'main') OR
                u.win_cents <> (SELECT COALESCE(SUM(amount_cents), 0) FROM ledger l WHERE l.user_id = u.id AND l.wallet = 'win')
            """));
        Assert.Equal(0, mismatches);
        // Winnings of 0 prove that the prize of 100 was rolled back with the refused stake.
        Assert.Equal((97000L, 0L), database.Read(db => (
            db.Scalar<long>("SELECT main_cents FROM users WHERE id = 2"), db.Scalar<long>("SELECT win_cents FROM users WHERE id = 2"))));
    }

    [Fact]
    public async Task The_referral_list_shows_the_players_a_code_brought_and_each_is_paid_once()
    {
        await using var sandbox = await TestSandbox.Start();
        var database = sandbox.Host.Services.GetRequiredService<Database>();
        var wallet = sandbox.Host.Services.GetRequiredService<Wallet>();
        var token = await sandbox.SignIn(1);

        // A player without referrals gets status 1 and an empty list, not a refusal.
        var none = await sandbox.Post("referral_records", ("token", token));
        Assert.Equal((1, 0), ((int)none["status"]!, ((JsonArray)none["data"]!).Count));

        // The arguments are the referrer, the new player and the reward in cents. A reward of 0
        // still records the referral, as the next line and the list show.
        Assert.True(database.Write(db => wallet.Referral(db, 1, 3, 2500)));
        Assert.True(database.Write(db => wallet.Referral(db, 1, 2, 0)));
        // A player counts as one referral only, and nobody refers themself.
        Assert.False(database.Write(db => wallet.Referral(db, 4, 3, 2500)));
        Assert.False(database.Write(db => wallet.Referral(db, 1, 1, 2500)));

        var list = (JsonArray)(await sandbox.Post("referral_records", ("token", token)))["data"]!;
        Assert.Equal(["Player3|100003|25", "Player2|100002|0"], list.Select(r => $"{r!["name"]}|{r["numeric_id"]}|{r["amount"]}"));
        // One reward was paid, 100000 + 2500, and account 4 got nothing for the player already
        // counted.
        Assert.Equal((102500L, 100000L), database.Read(db => (
            db.Scalar<long>("SELECT main_cents FROM users WHERE id = 1"), db.Scalar<long>("SELECT main_cents FROM users WHERE id = 4"))));
        // Player 2 was referred but has referred nobody; the list belongs to the referrer.
        Assert.Empty((JsonArray)(await sandbox.Post("referral_records", ("token", await sandbox.SignIn(2))))["data"]!);
    }

    [Fact]
    public async Task Every_avatar_on_offer_is_a_picture_of_its_own()
    {
        await using var sandbox = await TestSandbox.Start();
        var links = ((JsonArray)((JsonObject)(await sandbox.Post("avatar", ("token", await sandbox.SignIn(1))))["data"]!)["avatar"]!).Select(l => (string)l!).ToList();
        Assert.True(links.Count >= 8);
        var pictures = await Task.WhenAll(links.Select(l => sandbox.Http.GetByteArrayAsync(l)));
        // These are the first four bytes of the PNG signature.
        Assert.All(pictures, p => Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], p[..4]));
        // Base64 text makes Distinct compare contents; byte arrays would be compared by reference
        // and always look different.
        Assert.Equal(links.Count, pictures.Select(Convert.ToBase64String).Distinct().Count());
    }
}
