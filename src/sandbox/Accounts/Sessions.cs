/*
 * Opens, finds and closes login sessions. Open makes a token and stores its hash with the player's
 * id; Find hashes the token it is given and looks for that row. A session that is still waiting
 * for its code is a row with verified = 0, which ClosePending removes and whose wrong codes
 * CountFailedCode adds up. Overloads that take a Db join the caller's own read or write.
 */
using System.Security.Cryptography;
using System.Text;

namespace Korvine.Sandbox;

/// <summary>A session token as the server knows it. A login waiting for its code is not yet verified.</summary>
sealed record Session(string Hash, long UserId, bool Verified, int FailedCodes);

/// <summary>Tokens are random and handed out once; only their hash is stored.</summary>
sealed class Sessions
{
    readonly Database database;
    readonly SandboxClock clock;

    public Sessions(Database database, SandboxClock clock)
    {
        this.database = database;
        this.clock = clock;
        database.Write(db => db.Exec("""
            CREATE TABLE IF NOT EXISTS sessions (
                token_hash TEXT PRIMARY KEY,
                user_id INTEGER NOT NULL REFERENCES users(id),
                verified INTEGER NOT NULL,
                failed_codes INTEGER NOT NULL DEFAULT 0,
                created_ms INTEGER NOT NULL);
            """));
    }

    public string Open(Db db, long userId, bool verified)
    {
        // 32 random bytes make 64 lower-case hex characters, the form WellFormed demands; changing
        // the length here means changing it there.
        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        db.Exec("INSERT INTO sessions (token_hash, user_id, verified, created_ms) VALUES ($hash, $user, $verified, $at)",
            ("$hash", Hash(token)), ("$user", userId), ("$verified", verified ? 1 : 0), ("$at", clock.NowMs));
        // The caller must pass the token on now: it cannot be worked out from the stored hash.
        return token;
    }

    /// <summary>
    /// A malformed token is turned away before a database read is opened.
    /// </summary>
    public Session? Find(string? token) => WellFormed(token) ? database.Read(db => Find(db, token)) : null;

    public Session? Find(Db db, string? token)
    {
        // Null, empty and malformed tokens give the same answer as an unknown one: no session.
        if (!WellFormed(token))
            return null;
        return db.Query("SELECT token_hash, user_id, verified, failed_codes FROM sessions WHERE token_hash = $hash",
            r => new Session(r.GetString(0), r.GetInt64(1), r.GetInt64(2) != 0, r.GetInt32(3)),
            ("$hash", Hash(token!))).FirstOrDefault();
    }

    public void Close(Db db, Session session) =>
        db.Exec("DELETE FROM sessions WHERE token_hash = $hash", ("$hash", session.Hash));

    /// <summary>A new code request replaces every login of that player still waiting for its code.</summary>
    public void ClosePending(Db db, long userId) =>
        db.Exec("DELETE FROM sessions WHERE user_id = $user AND verified = 0", ("$user", userId));

    /// <summary>
    /// Adds one in the table and returns the count from the session as it was read, plus one. The
    /// session must therefore come from the same write: one read with FailedCodes = 4 returns 5,
    /// while an older copy would return too low a number.
    /// </summary>
    public int CountFailedCode(Db db, Session session)
    {
        db.Exec("UPDATE sessions SET failed_codes = failed_codes + 1 WHERE token_hash = $hash", ("$hash", session.Hash));
        return session.FailedCodes + 1;
    }

    static bool WellFormed(string? token) => token is { Length: 64 } && token.All(char.IsAsciiHexDigitLower);

    /// <summary>
    /// Unsalted, so the same token always gives the same hash and can be found by primary key.
    /// </summary>
    static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(token)));
}
