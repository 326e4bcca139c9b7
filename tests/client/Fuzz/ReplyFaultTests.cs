/*
 * Pins down single bad inputs as fixed cases: an overlong dialog text, a one-line dialog, a
 * truncated payment report and unreadable join answers. The dialog and payment cases start from a
 * ready wallet scene and check what is on screen or which request went out. The join case drives a
 * RoomClient against a fake hub, started before the test and disposed after it, and moves the
 * client's clock by hand so that the join wait passes without real waiting.
 */
using Korvine.Client.Core;
using Korvine.Client.Wallet;
using Korvine.Engine;
using Korvine.Net.Rooms;

namespace Korvine.Client.Tests.Fuzz;

/// <summary>The faults that spoiled replies found, each with the one reply that shows it.</summary>
public sealed class ReplyFaultTests : IAsyncLifetime
{
    FakeRoomHub hub = null!;

    public async Task InitializeAsync() => hub = await FakeRoomHub.Start();

    public async Task DisposeAsync() => await hub.DisposeAsync();

    [Fact]
    public void A_message_far_past_a_dialogs_length_is_cut_and_its_ok_stays_on_screen()
    {
        var s = WalletMutationTests.Ready(new WalletScene());
        var huge = new string('W', 100_000);
        InfoScreen.Instance!.Show("Congratulations", huge, null);
        Assert.Null(Spoil.WayOn());
        // The first MessageLimit characters are kept and three dots added, so the screen shows
        // MessageLimit + 3 characters of the 100,000.
        Assert.Equal(huge[..ActionDialog.MessageLimit] + "...", InfoScreen.Instance.warningText!.text);
        InfoScreen.Instance.Hide();
        WarningScreen.instance!.Show("Short and whole.");
        Assert.Equal("Short and whole.", WarningScreen.instance.warningText!.text);
        s.Run(0.1);
    }

    [Fact]
    public void The_one_line_dialog_of_the_room_screens_has_an_ok_that_closes_it()
    {
        var s = WalletMutationTests.Ready(new WalletScene());
        var dialog = UIDialog.Create();
        s.Run(0.1);
        dialog.Show("Room not found Please enter valid room code.");
        Assert.Equal(["Dismiss"], Spoil.Tappable());
        dialog.dialogObject!.SelfAndDescendants().First(n => n.name == "Dismiss").GetComponent<Button>()!.Press();
        Assert.False(dialog.IsShown);
    }

    [Fact]
    public void A_payment_report_cut_short_is_refused_as_a_reply_is()
    {
        var s = WalletMutationTests.Ready(new WalletScene());
        var errors = Spoil.Errors(() =>
        {
            // The JSON ends inside its second key, so no complete object can be read from it. The
            // run that follows gives a wrongly sent cfstatus request time to appear.
            new CashFree_PayKunPlugin.PaymentInitListener().Invoke("onPaymentInit", "{\"orderId\":\"CF1\",\"txSta");
            s.Run(0.2);
        });
        Assert.Null(Spoil.Escaped(errors));
        Assert.Empty(s.To("cfstatus"));
    }

    [Theory]
    [InlineData("""[{"code":"x","message":"","room":"R1"}]""")]
    [InlineData("""[null]""")]
    public void A_join_whose_answer_cannot_be_read_fails_once_its_wait_is_over(string answer)
    {
        var now = TimeSpan.Zero;
        var client = new RoomClient(hub.Url, "tok-join", new RoomClientOptions { Clock = () => now, Log = _ => { } });
        var failures = new List<int>();
        client.JoinRoomFailed += (code, _) => failures.Add(code);
        try
        {
            client.Connect();
            Pump(client, () => client.IsConnectedAndReady);
            FakeRoomHub.NextJoin = answer;
            // Joins is a static running count, so the wait below compares it with the value before
            // this join, not with zero.
            var joins = FakeRoomHub.Joins;
            client.JoinRoom("R1");
            Pump(client, () => FakeRoomHub.Joins > joins);
            // One second short of JoinWait the client must still be joining with no failure
            // raised. The two seconds added next put it one second past, and exactly one failure
            // is expected.
            now += RoomClient.JoinWait - TimeSpan.FromSeconds(1);
            client.Deliver();
            Assert.Equal((RoomClientState.Joining, 0), (client.State, failures.Count));
            now += TimeSpan.FromSeconds(2);
            client.Deliver();
            Assert.Equal([RoomClient.ErrorNoAnswer], failures);
            Assert.Equal(RoomClientState.ConnectedToMaster, client.State);
        }
        finally { Disconnect(client); }
    }

    static void Pump(RoomClient client, Func<bool> done)
    {
        // The deadline uses real time, because the hub answers in real time while the client's own
        // clock stands still.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the room service did not answer");
            client.Deliver();
            Thread.Sleep(5);
        }
        // What came with the answer is handled too.
        Thread.Sleep(20);
        client.Deliver();
    }

    /// <summary>
    /// Starting the disconnect on a pool thread keeps its continuations off the caller's
    /// synchronization context, which Wait blocks.
    /// </summary>
    static void Disconnect(RoomClient client) => Task.Run(client.DisconnectAsync).Wait();
}
