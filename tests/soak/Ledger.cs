using Korvine.Sandbox;
using Microsoft.Extensions.DependencyInjection;

namespace Korvine.Soak.Tests;

/// <summary>
/// What the sandbox's books must show whatever happened to the matches: every balance is its ledger rows added
/// up; every Ludo pot is each seat's fee, paid out whole once it ends; every snakes pot is both stakes, paid out
/// less the house's cut once decided, or handed back once abandoned. Money only enters as an opening balance, a
/// deposit or a referral reward, and only leaves as a payout, so: balances + the house's cut + pots still in play
/// = opening balances + deposits + rewards - payouts.
/// </summary>
static class Ledger
{
    public sealed record Books(long Balances, long House, long InPlay, long Opening, long Deposits, long Rewards, long Payouts, List<string> Faults)
    {
        public bool Balance => Balances + House + InPlay == Opening + Deposits + Rewards - Payouts;

        public override string ToString() =>
            $"balances {Balances} + house {House} + in play {InPlay} vs opening {Opening} + deposits {Deposits} + rewards {Rewards} - payouts {Payouts}"
            + (Faults.Count > 0 ? "\n" + string.Join("\n", Faults.Take(20)) : "");
    }

    sealed record Row(long User, string Wallet, long Amount, long After, string Reason, string? Reference);

    public static Books Read(SandboxHost host)
    {
        var database = host.Services.GetRequiredService<Database>();
        return database.Read(db =>
        {
            var faults = new List<string>();
            var rows = db.Query("SELECT user_id, wallet, amount_cents, balance_cents, reason, reference FROM ledger ORDER BY id",
                r => new Row(r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetString(4), r.IsDBNull(5) ? null : r.GetString(5)));
            var users = db.Query("SELECT id, main_cents, win_cents FROM users", r => (Id: r.GetInt64(0), Main: r.GetInt64(1), Win: r.GetInt64(2)));

            // Each wallet's rows chain from nothing to the balance the user row holds.
            var running = new Dictionary<(long, string), long>();
            foreach (var row in rows)
            {
                var before = running.GetValueOrDefault((row.User, row.Wallet));
                if (before + row.Amount != row.After) faults.Add($"user {row.User} {row.Wallet}: {before} + {row.Amount} is not {row.After} ({row.Reason} {row.Reference})");
                running[(row.User, row.Wallet)] = row.After;
            }
            foreach (var u in users)
                foreach (var (wallet, held) in new[] { ("main", u.Main), ("win", u.Win) })
                    if (running.GetValueOrDefault((u.Id, wallet)) != held) faults.Add($"user {u.Id} {wallet}: holds {held}, its ledger says {running.GetValueOrDefault((u.Id, wallet))}");

            long Sum(Func<Row, bool> which) => rows.Where(which).Sum(r => r.Amount);
            var known = new[] { "opening balance", "payout", "referral", Histories.LudoFee, Histories.LudoPrize, Histories.SnlFee, Histories.SnlPrize, Histories.Refund };
            foreach (var odd in rows.Where(r => !known.Contains(r.Reason) && !r.Reason.StartsWith("deposit ", StringComparison.Ordinal)).Select(r => r.Reason).Distinct())
                faults.Add($"a ledger row for {odd}");

            // Ludo: by room, the fees taken and the prizes paid.
            var inPlay = 0L;
            var house = 0L;
            var tables = db.Query("SELECT room, room_fee_cents, no_of_players, state FROM tables",
                r => (Room: r.GetString(0), Fee: r.GetInt64(1), Players: r.GetInt32(2), State: r.GetString(3)));
            var ludo = rows.Where(r => r.Reason is Histories.LudoFee or Histories.LudoPrize).GroupBy(r => r.Reference ?? "").ToDictionary(g => g.Key, g => g.ToList());
            foreach (var t in tables)
            {
                var got = ludo.GetValueOrDefault(t.Room) ?? [];
                var fees = -got.Where(r => r.Reason == Histories.LudoFee).Sum(r => r.Amount);
                var prizes = got.Where(r => r.Reason == Histories.LudoPrize).Sum(r => r.Amount);
                var pot = t.Fee * t.Players;
                if (fees != 0 && fees != pot) faults.Add($"table {t.Room} ({t.State}): fees {fees}, pot {pot}");
                if (t.State == "ended" && prizes != fees) faults.Add($"table {t.Room}: fees {fees}, prizes {prizes}");
                if (t.State != "ended" && prizes != 0) faults.Add($"table {t.Room} ({t.State}): prizes {prizes} before the end");
                if (t.State == "waiting" && fees != 0) faults.Add($"table {t.Room}: fees taken while waiting");
                if (t.State == "ended") house += fees - prizes;
                else inPlay += fees;
            }
            foreach (var room in ludo.Keys.Where(k => tables.All(t => t.Room != k))) faults.Add($"match money for no table {room}");

            // Snakes: stakes, the pay-out and refunds are all booked under the record's code.
            var records = db.Query("SELECT room_code, stake_cents, state, prize_cents FROM snl_records",
                r => (Code: r.GetString(0), Stake: r.GetInt64(1), State: r.GetString(2), Prize: r.GetInt64(3)));
            foreach (var s in records)
            {
                var stakes = -rows.Where(r => r.Reason == Histories.SnlFee && r.Reference == s.Code).Sum(r => r.Amount);
                var prize = rows.Where(r => r.Reason == Histories.SnlPrize && r.Reference == s.Code).Sum(r => r.Amount);
                var refunds = rows.Where(r => r.Reason == Histories.Refund && r.Reference == s.Code).Sum(r => r.Amount);
                var pot = 2 * s.Stake;
                if (stakes != pot) faults.Add($"snakes {s.Code}: stakes {stakes}, pot {pot}");
                var paid = s.State switch
                {
                    "decided" => prize == s.Prize && prize == pot - pot * SnakeRecords.FeePercent / 100 && refunds == 0,
                    "abandoned" => prize == 0 && refunds == stakes,
                    _ => prize == 0 && refunds == 0,
                };
                if (!paid) faults.Add($"snakes {s.Code} ({s.State}): prize {prize} (record {s.Prize}), refunds {refunds}, stakes {stakes}");
                if (s.State is "open" or "started") inPlay += stakes;
                else house += stakes - prize - refunds;
            }

            return new Books(
                users.Sum(u => u.Main + u.Win), house, inPlay,
                Sum(r => r.Reason == "opening balance"),
                Sum(r => r.Reason.StartsWith("deposit ", StringComparison.Ordinal)),
                Sum(r => r.Reason == "referral"),
                -Sum(r => r.Reason == "payout"),
                faults);
        });
    }
}
