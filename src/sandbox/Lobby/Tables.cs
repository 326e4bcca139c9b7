/*
 * Keeps match tables and their seats in two SQL tables, which the constructor creates. The other
 * database methods take the caller's Db, so their statements run inside the Database.Write or Read
 * callback that the caller has opened. A room is created first, then seated, and its state is
 * updated as the match goes on; dice and token positions are not stored here.
 */
using System.Security.Cryptography;

namespace Korvine.Sandbox;

enum TableState { Waiting, Running, Ended }

sealed record TableSeat(string Room, int NoOfTokens, TableState State);

/// <summary>
/// Match tables and who sits where. The lobby creates private tables here; the match server seats players and
/// moves tables from waiting to running to ended.
/// </summary>
sealed class Tables
{
    /// <summary>
    /// IF NOT EXISTS leaves existing tables and rows as they are. The two keys on table_seats allow
    /// one player per position and one position per player in a room.
    /// </summary>
    public Tables(Database database) =>
        database.Write(db => db.Exec("""
            CREATE TABLE IF NOT EXISTS tables (
                room TEXT PRIMARY KEY,
                created_by INTEGER REFERENCES users(id),
                room_type TEXT NOT NULL,
                room_fee_cents INTEGER NOT NULL,
                no_of_players INTEGER NOT NULL,
                no_of_tokens INTEGER NOT NULL,
                state TEXT NOT NULL DEFAULT 'waiting',
                created_ms INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS table_seats (
                room TEXT NOT NULL REFERENCES tables(room),
                user_id INTEGER NOT NULL REFERENCES users(id),
                position INTEGER NOT NULL,
                PRIMARY KEY (room, position),
                UNIQUE (room, user_id));
            """));

    /// <summary>A new table under a fresh six-digit code.</summary>
    public string Create(Db db, long? createdBy, string roomType, long feeCents, int players, int tokens, long now)
    {
        while (true)
        {
            // The upper bound is exclusive, so codes run from 100000 to 999999 and need no
            // padding.
            var room = RandomNumberGenerator.GetInt32(100000, 1000000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // A code already used, even by an ended table, is drawn again, since room is the
            // primary key.
            if (db.Scalar<long>("SELECT COUNT(*) FROM tables WHERE room = $room", ("$room", room)) > 0)
                continue;
            db.Exec("""
                INSERT INTO tables (room, created_by, room_type, room_fee_cents, no_of_players, no_of_tokens, created_ms)
                VALUES ($room, $by, $type, $fee, $players, $tokens, $now)
                """,
                ("$room", room), ("$by", createdBy), ("$type", roomType), ("$fee", feeCents), ("$players", players),
                ("$tokens", tokens), ("$now", now));
            return room;
        }
    }

    /// <summary>
    /// The keys of table_seats reject a taken position or a player already seated in the room.
    /// </summary>
    public void Seat(Db db, string room, long userId, int position) =>
        db.Exec("INSERT INTO table_seats (room, user_id, position) VALUES ($room, $user, $position)",
            ("$room", room), ("$user", userId), ("$position", position));

    /// <summary>
    /// An unknown room matches no row and changes nothing.
    /// </summary>
    public void SetState(Db db, string room, TableState state) =>
        db.Exec("UPDATE tables SET state = $state WHERE room = $room", ("$state", Name(state)), ("$room", room));

    /// <summary>The running match the player sits at, if any.</summary>
    public TableSeat? RunningMatchOf(Db db, long userId) =>
        db.Query("""
            SELECT t.room, t.no_of_tokens FROM tables t JOIN table_seats s ON s.room = t.room
            WHERE s.user_id = $user AND t.state = 'running' ORDER BY t.created_ms DESC LIMIT 1
            """,
            r => new TableSeat(r.GetString(0), r.GetInt32(1), TableState.Running), ("$user", userId)).FirstOrDefault();

    /// <summary>
    /// These words must match the column default and the 'running' that RunningMatchOf compares as
    /// text.
    /// </summary>
    static string Name(TableState state) => state switch
    {
        TableState.Waiting => "waiting",
        TableState.Running => "running",
        _ => "ended",
    };
}
