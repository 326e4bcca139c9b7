/*
 * Creates and fills the users table, looks players up by id or mobile number, and builds the JSON
 * user record sent in login replies. The constructor makes the schema and, in an empty table only,
 * seeds the starting players, within one database.Write call. Lookups share one column list and
 * one row reader, whose orders must agree. Methods that take a Db run inside the caller's own read
 * or write, so several steps can work on the same connection. The instance Record starts from the
 * static one and overlays what the player's details add.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Korvine.Sandbox;

/// <summary>
/// A copy of one row as it was when read; a later wallet move or profile edit does not show in it,
/// so callers read again after a change. The balances are whole cents.
/// </summary>
sealed record User(
    long Id, string PublicId, string Mobile, string Username, string FullName, bool NameValid, string Email,
    bool EmailVerified, int Avatar, string ReferralCode, bool PushOn, long MainCents, long WinCents,
    int TotalMatch, int TotalWin, string PanStatus)
{
    /// <summary>
    /// A six-digit number derived from the row id and not stored: id 1 gives 100001.
    /// </summary>
    public long NumericId => NumericOf(Id);
    public static long NumericOf(long id) => 100000 + id;
}

/// <summary>The players. A fresh data folder starts with four accounts, 9000000001 to 9000000004.</summary>
sealed partial class Accounts
{
    public const int SeedCount = 4;
    /// <summary>
    /// Appends n to nine fixed digits, so only a single-digit n gives a ten-digit number; raising
    /// SeedCount above 9 would break that.
    /// </summary>
    public static string SeedMobile(int n) => $"900000000{n}";

    /// <summary>
    /// Read takes these by position, so a column added, removed or moved here needs the same change
    /// there and in User.
    /// </summary>
    const string Columns = """
        id, public_id, mobile, username, full_name, name_valid, email, email_verified, avatar, referral_code,
        push_on, main_cents, win_cents, total_match, total_win, pan_status
        """;

    public Accounts(Database database, Wallet wallet, SandboxClock clock)
    {
        database.Write(db =>
        {
            // The CHECK clauses make a statement that would take a balance below zero fail,
            // whatever code issued it.
            db.Exec("""
                CREATE TABLE IF NOT EXISTS users (
                    id INTEGER PRIMARY KEY,
                    public_id TEXT NOT NULL UNIQUE,
                    mobile TEXT NOT NULL UNIQUE,
                    username TEXT NOT NULL,
                    full_name TEXT NOT NULL DEFAULT '',
                    name_valid INTEGER NOT NULL DEFAULT 0,
                    email TEXT NOT NULL DEFAULT '',
                    email_verified INTEGER NOT NULL DEFAULT 0,
                    avatar INTEGER NOT NULL,
                    referral_code TEXT NOT NULL UNIQUE,
                    push_on INTEGER NOT NULL DEFAULT 1,
                    main_cents INTEGER NOT NULL DEFAULT 0 CHECK (main_cents >= 0),
                    win_cents INTEGER NOT NULL DEFAULT 0 CHECK (win_cents >= 0),
                    total_match INTEGER NOT NULL DEFAULT 0,
                    total_win INTEGER NOT NULL DEFAULT 0,
                    pan_status TEXT NOT NULL DEFAULT 'PENDING',
                    created_ms INTEGER NOT NULL);
                """);
            // Runs before the row count is tested, so a data folder that already has players also
            // goes through it.
            CreateDetails(db);
            // One existing player is enough to stop the seeding; otherwise each start would try to
            // insert the same mobile numbers and fail on UNIQUE.
            if (db.Scalar<long>("SELECT COUNT(*) FROM users") > 0)
                return;
            for (var n = 1; n <= SeedCount; n++)
            {
                // Leaves both balances at their default of zero; the opening money then goes
                // through the wallet, which needs the new id.
                var id = Create(db, SeedMobile(n), $"Player{n}", avatar: n, clock.NowMs);
                wallet.Move(db, id, WalletKind.Main, Wallet.Cents(1000), "opening balance");
                // The first account also holds some winnings, so that a payout can be tried at once.
                if (n == 1)
                    wallet.Move(db, id, WalletKind.Win, Wallet.Cents(500), "opening balance");
            }
        });
    }

    /// <summary>
    /// Inserts a player and returns the new row id. Columns not named here take their table
    /// defaults, and a mobile number already in use makes the insert fail on its UNIQUE constraint.
    /// </summary>
    internal static long Create(Db db, string mobile, string username, int avatar, long now)
    {
        db.Exec("""
            INSERT INTO users (public_id, mobile, username, avatar, referral_code, created_ms)
            VALUES ($public, $mobile, $username, $avatar, $referral, $now)
            """,
            ("$public", Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12))), ("$mobile", mobile),
            ("$username", username), ("$avatar", avatar), ("$referral", ReferralCode()), ("$now", now));
        // SQLite keeps this value per connection, so it must be read through the same db, before
        // another insert.
        return db.Scalar<long>("SELECT last_insert_rowid()");
    }

    /// <summary>
    /// Eight picks from 32 characters give 2^40 possible codes. I, O, 0 and 1 are left out because
    /// they are easily misread. A repeated code is not retried here: the UNIQUE column rejects the
    /// insert.
    /// </summary>
    static string ReferralCode() => RandomNumberGenerator.GetString("ABCDEFGHJKLMNPQRSTUVWXYZ23456789", 8);

    /// <summary>
    /// Null when no row has this id; the id is unique, so there is at most one.
    /// </summary>
    public User? Find(Db db, long id) =>
        db.Query($"SELECT {Columns} FROM users WHERE id = $id", Read, ("$id", id)).FirstOrDefault();

    public User? FindByMobile(Db db, string mobile) =>
        db.Query($"SELECT {Columns} FROM users WHERE mobile = $mobile", Read, ("$mobile", mobile)).FirstOrDefault();

    /// <summary>
    /// Indexes follow Columns. SQLite has no boolean type, so flags are stored as 0 or 1 and turned
    /// into bool here.
    /// </summary>
    static User Read(Microsoft.Data.Sqlite.SqliteDataReader r) => new(
        r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetInt64(5) != 0,
        r.GetString(6), r.GetInt64(7) != 0, r.GetInt32(8), r.GetString(9), r.GetInt64(10) != 0,
        r.GetInt64(11), r.GetInt64(12), r.GetInt32(13), r.GetInt32(14), r.GetString(15));

    /// <summary>The user record of the login replies, keys in the order the client applies them.</summary>
    public JsonObject Record(Db db, User user, string token, bool verified, string baseUrl)
    {
        // An uploaded picture replaces the avatar link set by the static Record. Assigning to a
        // key that already exists keeps its place, so the key order stays as built there.
        var details = Details(db, user.Id);
        var record = Record(user, token, verified, baseUrl);
        if (details.HasPicture)
            record["profilepic"] = Pictures.Link(baseUrl, user.PublicId, details.PictureVersion);
        record["facebook_id"] = details.FacebookId ?? "";
        return record;
    }

    /// <summary>
    /// Needs no database: it knows only the User row, so the picture is the avatar link and
    /// facebook_id is empty until the other overload fills them in.
    /// </summary>
    public static JsonObject Record(User user, string token, bool verified, string baseUrl) => new()
    {
        ["token"] = token,
        ["otp_verified"] = verified,
        ["email_verified"] = user.EmailVerified,
        ["isNameValid"] = user.NameValid,
        ["username"] = user.Username,
        ["_id"] = user.PublicId,
        ["name"] = user.FullName,
        ["profilepic"] = Avatars.Link(baseUrl, user.Avatar),
        ["referral_code"] = user.ReferralCode,
        ["email"] = user.Email,
        ["mobileno"] = user.Mobile,
        ["numeric_id"] = user.NumericId,
        ["main_wallet"] = Wallet.Amount(user.MainCents),
        ["win_wallet"] = Wallet.Amount(user.WinCents),
        ["total_match"] = user.TotalMatch,
        ["total_win"] = user.TotalWin,
        ["facebook_id"] = "",
        ["panStatus"] = user.PanStatus,
        ["insuranceStatus"] = new JsonObject
        {
            ["isInsuranceDone"] = false,
            ["isEligible"] = false,
            ["isDeclined"] = false,
            ["details"] = "",
        },
    };
}
