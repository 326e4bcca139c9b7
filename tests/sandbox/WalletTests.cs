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

        Assert.Equal(1000 * 100 - 30 * 100, database.Write(db => wallet.Move(db, 2, WalletKind.Main, -3000, "stake")));
        Assert.Throws<InsufficientFundsException>(() => database.Write(db =>
        {
            wallet.Move(db, 2, WalletKind.Win, 100, "prize");
            return wallet.Move(db, 2, WalletKind.Main, -100_000, "stake");
        }));
        // The refused move took the whole transaction with it, the prize too.
        Assert.Throws<InvalidOperationException>(() => database.Read(db => wallet.Move(db, 2, WalletKind.Main, 1, "outside")));

        var mismatches = database.Read(db => db.Scalar<long>("""
            SELECT COUNT(*) FROM users u WHERE
                u.main_cents <> (SELECT COALESCE(SUM(amount_cents), 0) FROM ledger l WHERE l.user_id = u.id AND l.wallet = 'main') OR
                u.win_cents <> (SELECT COALESCE(SUM(amount_cents), 0) FROM ledger l WHERE l.user_id = u.id AND l.wallet = 'win')
            """));
        Assert.Equal(0, mismatches);
        Assert.Equal((97000L, 0L), database.Read(db => (
            db.Scalar<long>("SELECT main_cents FROM users WHERE id = 2"), db.Scalar<long>("SELECT win_cents FROM users WHERE id = 2"))));
    }
}
