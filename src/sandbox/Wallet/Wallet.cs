namespace Korvine.Sandbox;

enum WalletKind { Main, Win }

sealed class InsufficientFundsException() : Exception("not enough balance");

/// <summary>
/// Balances live in whole paise on the user row; a change is only ever made here, inside the caller's
/// transaction, together with its ledger row.
/// </summary>
sealed class Wallet
{
    readonly SandboxClock clock;

    public Wallet(Database database, SandboxClock clock)
    {
        this.clock = clock;
        database.Write(db => db.Exec("""
            CREATE TABLE IF NOT EXISTS ledger (
                id INTEGER PRIMARY KEY,
                user_id INTEGER NOT NULL REFERENCES users(id),
                wallet TEXT NOT NULL CHECK (wallet IN ('main', 'win')),
                amount_cents INTEGER NOT NULL,
                balance_cents INTEGER NOT NULL CHECK (balance_cents >= 0),
                reason TEXT NOT NULL,
                reference TEXT,
                at_ms INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS ledger_user ON ledger(user_id, id);
            CREATE TABLE IF NOT EXISTS referrals (
                referred_id INTEGER PRIMARY KEY REFERENCES users(id),
                referrer_id INTEGER NOT NULL REFERENCES users(id),
                amount_cents INTEGER NOT NULL,
                at_ms INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS referrals_referrer ON referrals(referrer_id, at_ms);
            """));
    }

    /// <summary>Adds (or with a negative amount takes) money; returns the new balance. Never lets a balance go below zero.</summary>
    public long Move(Db db, long userId, WalletKind wallet, long cents, string reason, string? reference = null)
    {
        if (!db.InTransaction)
            throw new InvalidOperationException("a balance changes only inside a write transaction");
        var column = wallet == WalletKind.Main ? "main_cents" : "win_cents";
        var balance = db.Scalar<long?>($"SELECT {column} FROM users WHERE id = $user", ("$user", userId))
            ?? throw new InvalidOperationException($"no user {userId}");
        var after = balance + cents;
        if (after < 0)
            throw new InsufficientFundsException();
        db.Exec($"UPDATE users SET {column} = $after WHERE id = $user", ("$after", after), ("$user", userId));
        db.Exec("""
            INSERT INTO ledger (user_id, wallet, amount_cents, balance_cents, reason, reference, at_ms)
            VALUES ($user, $wallet, $amount, $after, $reason, $reference, $at)
            """,
            ("$user", userId), ("$wallet", wallet == WalletKind.Main ? "main" : "win"), ("$amount", cents),
            ("$after", after), ("$reason", reason), ("$reference", reference), ("$at", clock.NowMs));
        return after;
    }

    /// <summary>
    /// A new player joined with another's code: the referrer is paid the reward once, and the referral list shows
    /// it. Returns false, paying nothing, for a player who already counts as someone's referral or names themself.
    /// </summary>
    public bool Referral(Db db, long referrerId, long referredId, long cents)
    {
        if (referrerId == referredId
            || db.Scalar<long>("SELECT COUNT(*) FROM referrals WHERE referred_id = $referred", ("$referred", referredId)) > 0)
            return false;
        db.Exec("INSERT INTO referrals (referred_id, referrer_id, amount_cents, at_ms) VALUES ($referred, $referrer, $cents, $at)",
            ("$referred", referredId), ("$referrer", referrerId), ("$cents", cents), ("$at", clock.NowMs));
        if (cents > 0) Move(db, referrerId, WalletKind.Main, cents, "referral", $"referral:{referredId}");
        return true;
    }

    /// <summary>
    /// Takes a match stake: the deposit wallet pays first and winnings make up the rest. Returns what came from
    /// each, so that a refund can put it back where it was.
    /// </summary>
    public (long Main, long Win) TakeStake(Db db, long userId, long cents, string reason, string reference)
    {
        var main = db.Scalar<long?>("SELECT main_cents FROM users WHERE id = $user", ("$user", userId))
            ?? throw new InvalidOperationException($"no user {userId}");
        var fromMain = Math.Min(main, cents);
        if (fromMain > 0)
            Move(db, userId, WalletKind.Main, -fromMain, reason, reference);
        if (cents - fromMain > 0)
            Move(db, userId, WalletKind.Win, -(cents - fromMain), reason, reference);
        return (fromMain, cents - fromMain);
    }

    public static decimal Amount(long cents) => cents / 100m;

    public static long Cents(int wholeUnits) => wholeUnits * 100L;
}
