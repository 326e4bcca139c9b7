using Korvine.Client.Core;
using Korvine.Client.Wallet;
using Korvine.Engine;

namespace Korvine.Client.Tests.Fuzz;

/// <summary>The wallet's lists and tables fed spoiled replies, signed in on the real title scene.</summary>
public sealed class WalletMutationTests
{
    sealed record Step(string Path, string Good, Action<WalletScene> Go);

    static readonly Step[] Steps =
    [
        new("transactions_history", "{\"status\":1,\"message\":\"ok\",\"data\":[{\"status\":\"S\",\"txn_amount\":\"-2.5\",\"txn_win_amount\":\"0\",\"txn_main_amount\":\"2\",\"txn_type\":\"CF\",\"created_at\":\"0\"}],\"pagination\":{\"isNext\":true}}",
            _ => TransactionHistoryScreen.instance!.Show()),
        new("leaderboard", WalletScene.Ok("ok", "{\"daily\":[{\"name\":\"A\",\"username\":\"a\",\"games\":1}],\"weekly\":[],\"monthly\":[{\"name\":\"C\",\"username\":\"c\",\"games\":\"3\"}]}"),
            _ => LeaderboardScreen.instance!.Show()),
        new("bonus-distribution", WalletScene.Ok("ok", "{\"distribution\":[{\"number_of_games\":10,\"bonus\":50}],\"note\":\"n\",\"date\":\"d\"}"),
            _ => BonusDistribution.instance!.Show()),
        new("referral_records", WalletScene.Ok("ok", "[{\"name\":\"P1\",\"numeric_id\":1,\"amount\":5}]"), s => s.T.Action_Refral_Open()),
        new("game_history", WalletScene.Ok("ok", "[{\"room\":\"L1\",\"fees\":10,\"pl\":25,\"created_at\":0}]"), s => s.T.Action_Records_Open()),
    ];

    [Fact]
    public void Spoiled_wallet_replies_leave_the_player_a_way_on()
    {
        var found = new List<string>();
        var runs = ReplyMutator.Runs(40, 1000);
        var sink = Runtime.ErrorSink;
        try
        {
            for (var i = 0; i < runs; i++)
            {
                var step = Steps[i % Steps.Length];
                var reply = new ReplyMutator(i).Mutate(step.Good);
                var s = new WalletScene();
                var errors = new List<string>();
                Runtime.ErrorSink = errors.Add;
                s.Server.On(step.Path, reply);
                step.Go(s);
                s.Until(() => s.To(step.Path).Count > 0, step.Path);
                for (var t = 0; t < 340; t++)
                {
                    if (t < 5) Thread.Sleep(2);
                    s.F.Clock.Advance(0.1);
                    Runtime.Frame();
                }
                Runtime.ErrorSink = sink;
                var escaped = errors.Where(e => !e.Contains(nameof(ReplyFormatException))).ToList();
                if (escaped.Count > 0) found.Add($"seed {i} {step.Path}: {escaped[0].Split('\n')[0]} reply {reply[..Math.Min(120, reply.Length)]}");
                else if (KVRHud.Instance!.IsShown && s.F.Loads.Count == 0) found.Add($"seed {i} {step.Path}: the overlay stayed up, reply {reply[..Math.Min(120, reply.Length)]}");
            }
        }
        finally { Runtime.ErrorSink = sink; }
        Assert.True(found.Count == 0, string.Join("\n", found.Take(40)) + $"\n{found.Count} of {runs}");
    }
}
