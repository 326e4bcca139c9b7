/*
 * Keeps the parts of an account that live outside the users table: verification, social link,
 * password, picture, e-mail code state and device ids, plus the sandbox's signing keys. Every
 * method works through the Db the caller passes, and CreateDetails has to have made the tables
 * first. SignUp writes a full details row, while older accounts may have none; Details then falls
 * back to fixed values, and the password and e-mail code writers add the row before updating it.
 * An e-mail code goes from sent to either spent or verified, tracked by one flag.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Korvine.Sandbox;

/// <summary>What an account holds beyond its profile: the number's verification, a social link, a password, a picture.</summary>
sealed record AccountDetails(bool MobileVerified, string? FacebookId, bool HasPassword, bool HasPicture, long PictureVersion, long? ReferredBy);

// Kept beside the users table, so that a data folder from before these existed still opens.
sealed partial class Accounts
{
    /// <summary>
    /// The count is not stored with each hash, so changing it makes the passwords already stored
    /// stop matching.
    /// </summary>
    public const int PasswordIterations = 100_000;

    /// <summary>
    /// IF NOT EXISTS lets this run on a database that already has the tables, but it also means a
    /// column added here does not reach a table made earlier. facebook_id is UNIQUE, which in
    /// SQLite still allows any number of rows with NULL.
    /// </summary>
    static void CreateDetails(Db db) => db.Exec("""
        CREATE TABLE IF NOT EXISTS account_details (
            user_id INTEGER PRIMARY KEY REFERENCES users(id),
            mobile_verified INTEGER NOT NULL DEFAULT 1,
            facebook_id TEXT UNIQUE,
            password_salt BLOB,
            password_hash BLOB,
            picture BLOB,
            picture_version INTEGER NOT NULL DEFAULT 0,
            referred_by INTEGER REFERENCES users(id),
            email_code_sent INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE IF NOT EXISTS social_members (
            id INTEGER PRIMARY KEY, user_id TEXT NOT NULL UNIQUE, name TEXT NOT NULL, key TEXT NOT NULL UNIQUE);
        CREATE TABLE IF NOT EXISTS sandbox_secrets (name TEXT PRIMARY KEY, value BLOB NOT NULL);
        CREATE TABLE IF NOT EXISTS account_devices (
            user_id INTEGER PRIMARY KEY REFERENCES users(id),
            push_id TEXT NOT NULL DEFAULT '',
            attribution_id TEXT NOT NULL DEFAULT '',
            updated_ms INTEGER NOT NULL);
        """);

    /// <summary>
    /// The column defaults give the same answers as the fallback in Details: verified, no link, no
    /// password, no picture, version 0. Adding the row therefore changes nothing a reader sees, and
    /// the two must be kept in step. An existing row is left as it is.
    /// </summary>
    static void EnsureDetails(Db db, long userId) =>
        db.Exec("INSERT OR IGNORE INTO account_details (user_id) VALUES ($id)", ("$id", userId));

    /// <summary>An account without a row of details is one of the seeded ones: verified, no password, no picture.</summary>
    public AccountDetails Details(Db db, long userId) =>
        db.Query("""
            SELECT mobile_verified, facebook_id, password_hash IS NOT NULL, picture IS NOT NULL, picture_version, referred_by
            FROM account_details WHERE user_id = $id
            """,
            r => new AccountDetails(r.GetInt64(0) != 0, r.IsDBNull(1) ? null : r.GetString(1), r.GetInt64(2) != 0,
                r.GetInt64(3) != 0, r.GetInt64(4), r.IsDBNull(5) ? null : r.GetInt64(5)),
            ("$id", userId)).FirstOrDefault() ?? new AccountDetails(true, null, false, false, 0, null);

    /// <summary>A new account waiting for its first code.</summary>
    public long SignUp(Db db, string mobile, string username, string fullName, string email, byte[]? picture, string? facebookId, long? referrer, long now)
    {
        // Next excludes its upper bound, so the + 1 makes the last avatar reachable.
        var id = Create(db, mobile, username.Length > 0 ? username : "Player", Random.Shared.Next(1, Avatars.Count + 1), now);
        // The default name contains the row's id, which is known only after the insert, so
        // "Player" stands in until then. Id 7 becomes Player100007.
        if (username.Length == 0)
            db.Exec("UPDATE users SET username = $name WHERE id = $id", ("$name", $"Player{100000 + id}"), ("$id", id));
        db.Exec("UPDATE users SET full_name = $full, email = $email WHERE id = $id", ("$full", fullName), ("$email", email), ("$id", id));
        // The 0 for mobile_verified is explicit because the column's default of 1 is meant for
        // accounts that had no row. The picture version starts at 1 with a picture and 0 without.
        // A facebook id already linked to another account makes this insert fail on the UNIQUE
        // column.
        db.Exec("""
            INSERT INTO account_details (user_id, mobile_verified, facebook_id, picture, picture_version, referred_by)
            VALUES ($id, 0, $fb, $picture, $version, $referrer)
            """, ("$id", id), ("$fb", facebookId), ("$picture", picture), ("$version", picture is null ? 0 : 1), ("$referrer", referrer));
        return id;
    }

    /// <summary>
    /// Has no effect on an account without a details row, which Details already reports as
    /// verified.
    /// </summary>
    public void MarkMobileVerified(Db db, long userId) =>
        db.Exec("UPDATE account_details SET mobile_verified = 1 WHERE user_id = $id", ("$id", userId));

    public User? FindByFacebookId(Db db, string facebookId) =>
        db.Scalar<long?>("SELECT user_id FROM account_details WHERE facebook_id = $fb", ("$fb", facebookId)) is { } id ? Find(db, id) : null;

    /// <summary>
    /// Only the code passed in is upper-cased, so "ab12" is searched as "AB12"; codes in users have
    /// to be stored in upper case to be found.
    /// </summary>
    public User? FindByReferralCode(Db db, string code) =>
        db.Scalar<long?>("SELECT id FROM users WHERE referral_code = $code", ("$code", code.ToUpperInvariant())) is { } id ? Find(db, id) : null;

    /// <summary>
    /// The empty address counts as no address and is never taken, so many accounts can go without
    /// one. The account in exceptId is left out, so keeping one's own address is no conflict.
    /// </summary>
    public bool EmailTaken(Db db, string email, long exceptId) =>
        email.Length > 0 && db.Scalar<long>("SELECT COUNT(*) FROM users WHERE email = $email AND id <> $id", ("$email", email), ("$id", exceptId)) > 0;

    public byte[]? Picture(Db db, string publicId) =>
        db.Scalar<byte[]>("SELECT d.picture FROM account_details d JOIN users u ON u.id = d.user_id WHERE u.public_id = $p", ("$p", publicId));

    // ----- passwords: PBKDF2 with a salt of the account's own, compared in constant time

    public void SetPassword(Db db, long userId, string password)
    {
        // The UPDATE below would change no row, and the password would be lost without an error,
        // if the details row were missing.
        EnsureDetails(db, userId);
        var salt = RandomNumberGenerator.GetBytes(16);
        // Salt and hash are written in one statement, so a reader cannot pair a new salt with an
        // old hash. Each change of password draws a new salt.
        db.Exec("UPDATE account_details SET password_salt = $salt, password_hash = $hash WHERE user_id = $id",
            ("$salt", salt), ("$hash", HashPassword(password, salt)), ("$id", userId));
    }

    public bool PasswordMatches(Db db, long userId, string password)
    {
        var stored = db.Query("SELECT password_salt, password_hash FROM account_details WHERE user_id = $id AND password_hash IS NOT NULL",
            r => ((byte[])r.GetValue(0), (byte[])r.GetValue(1)), ("$id", userId)).FirstOrDefault();
        // With no row or no password, FirstOrDefault gives a tuple of nulls, the pattern fails and
        // the answer is false without hashing anything.
        return stored.Item1 is { } salt && CryptographicOperations.FixedTimeEquals(HashPassword(password, salt), stored.Item2);
    }

    static byte[] HashPassword(string password, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, PasswordIterations, HashAlgorithmName.SHA256, 32);

    // ----- e-mail codes: sent means a code may be checked

    public void MarkEmailCodeSent(Db db, long userId, string email)
    {
        EnsureDetails(db, userId);
        // The address is stored as soon as a code goes out, before it is proven, so its verified
        // mark is cleared. The last condition skips this when the address is unchanged: asking for
        // another code for a verified address leaves it verified.
        db.Exec("UPDATE users SET email = $email, email_verified = 0 WHERE id = $id AND email <> $email", ("$email", email), ("$id", userId));
        db.Exec("UPDATE account_details SET email_code_sent = 1 WHERE user_id = $id", ("$id", userId));
    }

    public bool EmailCodeSent(Db db, long userId) =>
        db.Scalar<long>("SELECT email_code_sent FROM account_details WHERE user_id = $id", ("$id", userId)) != 0;

    /// <summary>
    /// Closes the code without verifying the address; another check needs MarkEmailCodeSent first.
    /// </summary>
    public void MarkEmailCodeSpent(Db db, long userId) =>
        db.Exec("UPDATE account_details SET email_code_sent = 0 WHERE user_id = $id", ("$id", userId));

    public void MarkEmailVerified(Db db, long userId)
    {
        db.Exec("UPDATE users SET email_verified = 1 WHERE id = $id", ("$id", userId));
        // Success uses up the code as well, so the same one is not open for a second check.
        db.Exec("UPDATE account_details SET email_code_sent = 0 WHERE user_id = $id", ("$id", userId));
    }

    // ----- the device an account last signed in from: where pushes would go, and its attribution id

    public const int MaxDeviceIdLength = 256;

    /// <summary>Keeps the ids a sign-in brought; an empty or unusable one leaves the one before.</summary>
    public void RememberDevice(Db db, long userId, string? pushId, string? attributionId, long now)
    {
        // The length is measured after trimming, from 1 to 256 characters. Null, blank, longer ids
        // and those with control characters all become the empty text, which below means "nothing
        // new".
        static string Usable(string? id) => id?.Trim() is { Length: > 0 and <= MaxDeviceIdLength } t && !t.Any(char.IsControl) ? t : "";
        var (push, attribution) = (Usable(pushId), Usable(attributionId));
        // Returning here also leaves updated_ms alone, so it tells when a usable id last arrived.
        if (push.Length == 0 && attribution.Length == 0) return;
        // Each id is replaced on its own: a row holding p1 and a1, given no push id and a2, ends
        // with p1 and a2. In the update part a bare column name is the value already stored. On a
        // first insert the missing id is stored as the empty text.
        db.Exec("""
            INSERT INTO account_devices (user_id, push_id, attribution_id, updated_ms) VALUES ($id, $push, $attribution, $now)
            ON CONFLICT (user_id) DO UPDATE SET
                push_id = CASE WHEN $push = '' THEN push_id ELSE $push END,
                attribution_id = CASE WHEN $attribution = '' THEN attribution_id ELSE $attribution END,
                updated_ms = $now
            """, ("$id", userId), ("$push", push), ("$attribution", attribution), ("$now", now));
    }

    /// <summary>
    /// An account with no row reads as two empty texts, the same as ids that never arrived, so
    /// callers need only one test.
    /// </summary>
    public (string PushId, string AttributionId) Device(Db db, long userId) =>
        db.Query("SELECT push_id, attribution_id FROM account_devices WHERE user_id = $id",
            r => (r.GetString(0), r.GetString(1)), ("$id", userId)).FirstOrDefault(("", ""));

    /// <summary>A random key made once per data folder, for what the sandbox signs.</summary>
    public static byte[] Secret(Db db, string name)
    {
        // The insert takes effect only for a name not yet present; otherwise the fresh bytes are
        // dropped. The key is then read back from the table and not taken from the generated
        // bytes, so each call for a name returns the stored one. A different name gets a different
        // key.
        db.Exec("INSERT OR IGNORE INTO sandbox_secrets (name, value) VALUES ($n, $v)", ("$n", name), ("$v", RandomNumberGenerator.GetBytes(32)));
        return db.Scalar<byte[]>("SELECT value FROM sandbox_secrets WHERE name = $n", ("$n", name))!;
    }
}
