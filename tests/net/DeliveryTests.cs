/*
 * Checks the order and lifetime rules of a Mailbox: events, answers and link changes go in through
 * Received, Acknowledged and Link, and Deliver then runs the handlers, one call standing for one
 * frame. Handlers made by Note write what they got to seen and arrivals, and the tests compare
 * those lists afterwards. Time is the now field, moved by hand, so expiry is tested without
 * waiting.
 */
using System.Text.Json;
using Korvine.Net.SocketIo;

namespace Korvine.Net.Tests;

public class DeliveryTests
{
    /// <summary>
    /// The mailbox reads this field through a lambda, so assigning it moves the mailbox's clock at
    /// once. xUnit builds a new instance for each test, so it starts at zero every time.
    /// </summary>
    TimeSpan now;
    readonly List<string> log = [];
    readonly List<string> seen = [];
    readonly Mailbox box;

    public DeliveryTests() => box = new Mailbox(() => now, TimeSpan.FromSeconds(30), log.Add);

    static JsonElement[] Args(string json) => [JsonSerializer.Deserialize<JsonElement>(json)];

    readonly List<string> arrivals = [];

    /// <summary>
    /// Each call makes a new delegate, so a test that later unsubscribes must keep the one it
    /// subscribed.
    /// </summary>
    Action<SocketMessage> Note(string tag) => m =>
    {
        seen.Add($"{tag}:{m.Name}:{m}");
        arrivals.Add($"{m.Name}:{m.Arrival}");
    };

    [Fact]
    public void One_frame_delivers_events_in_arrival_order_then_acknowledgements_then_the_link_change()
    {
        foreach (var name in new[] { "connect", "disconnect", "a", "b" }) box.Subscribe(name, Note("on"));
        var first = box.Expect("x", Note("ack1"));
        var second = box.Expect("y", Note("ack2"));

        // Arrival interleaves acknowledgements, events and the link coming up.
        box.Acknowledged(second, Args("{\"n\":2}"));
        box.Received("a", Args("1"));
        // The link change takes no arrival number: y gets 1, a 2, x 3 and b 4, while connect
        // reports 0.
        box.Link(true);
        box.Acknowledged(first, Args("{\"n\":1}"));
        box.Received("b", Args("2"));
        box.Deliver();

        Assert.Equal(["on:a:[1]", "on:b:[2]", "ack2:y:[{\"n\":2}]", "ack1:x:[{\"n\":1}]", "on:connect:[]"], seen);
        // Each still tells where it came in: the handlers can put the server's own order back together.
        Assert.Equal(["a:2", "b:4", "y:1", "x:3", "connect:0"], arrivals);
        seen.Clear();
        box.Deliver();
        Assert.Empty(seen);

        box.Link(false);
        box.Deliver();
        Assert.Equal(["on:disconnect:[]"], seen);
    }

    [Fact]
    public void A_drop_and_reconnection_between_frames_show_as_disconnect_then_connect()
    {
        box.Subscribe("connect", Note("on"));
        box.Subscribe("disconnect", Note("on"));
        box.Link(true);
        box.Deliver();
        box.Link(false);
        box.Link(true);
        // The three frames are checked only together, so the order is fixed but not which frame
        // shows which change.
        box.Deliver();
        box.Deliver();
        box.Deliver();
        Assert.Equal(["on:connect:[]", "on:disconnect:[]", "on:connect:[]"], seen);
    }

    [Theory]
    [InlineData(29.9, false, true)] // answered and delivered in time
    [InlineData(30.0, false, false)] // answer queued, but delivered at the limit
    [InlineData(31.0, true, false)] // dropped first, the late answer is never queued
    public void An_acknowledgement_handler_waits_at_most_thirty_seconds(double deliverAt, bool dropBeforeAnswer, bool runs)
    {
        var id = box.Expect("dice_rolled", Note("ack"));
        now = TimeSpan.FromSeconds(deliverAt);
        // At 31 seconds this frame forgets the handler, so the answer that follows finds no
        // waiting id.
        if (dropBeforeAnswer) box.Deliver();
        box.Acknowledged(id, Args("{\"dice\":6}"));
        box.Deliver();
        box.Deliver();
        Assert.Equal(runs ? ["ack:dice_rolled:[{\"dice\":6}]"] : [], seen);
        Assert.Equal(0, box.WaitingCount);
    }

    [Fact]
    public void Expired_handlers_are_forgotten_one_a_frame_oldest_first_while_younger_ones_wait()
    {
        box.Expect("old", Note("ack"));
        box.Expect("old too", Note("ack"));
        now = TimeSpan.FromSeconds(10);
        var young = box.Expect("young", Note("ack"));
        now = TimeSpan.FromSeconds(35);
        // At 35 seconds the first two have waited 35 and the third 25, so the count goes from 3 to
        // 2 and then to 1.
        box.Deliver();
        Assert.Equal(2, box.WaitingCount);
        box.Deliver();
        Assert.Equal(1, box.WaitingCount);
        box.Acknowledged(young, Args("1"));
        box.Deliver();
        Assert.Equal(["ack:young:[1]"], seen);
    }

    [Fact]
    public void An_acknowledgement_runs_once_and_stray_ids_are_ignored()
    {
        var id = box.Expect("join", Note("ack"));
        box.Acknowledged(id, Args("1"));
        box.Acknowledged(id, Args("2"));
        box.Acknowledged(id + 7, Args("3"));
        box.Deliver();
        Assert.Equal(["ack:join:[1]"], seen);
    }

    [Fact]
    public void Handlers_run_in_subscription_order_and_a_failing_one_stops_only_itself()
    {
        Action<SocketMessage> twice = Note("twice");
        box.Subscribe("make_move", Note("first"));
        box.Subscribe("make_move", _ => throw new FormatException("\"position\" should be an integer"));
        box.Subscribe("make_move", twice);
        box.Subscribe("make_move", twice);
        var id = box.Expect("x", _ => throw new InvalidOperationException("boom"));
        box.Expect("y", Note("ack"));
        box.Acknowledged(id, Args("1"));
        // Counts on Expect handing out consecutive ids: id + 1 belongs to the y handler.
        box.Acknowledged(id + 1, Args("2"));
        box.Received("make_move", Args("{}"));
        box.Deliver();

        Assert.Equal(["first:make_move:[{}]", "twice:make_move:[{}]", "twice:make_move:[{}]", "ack:y:[2]"], seen);
        // Events run before acknowledgements, so the event handler's failure is logged first
        // although the answers came in earlier.
        Assert.Equal(2, log.Count);
        Assert.Contains("position", log[0]);

        seen.Clear();
        // The same delegate was subscribed twice, and one call takes away one of the two.
        box.Unsubscribe("make_move", twice);
        box.Received("make_move", Args("{}"));
        box.Deliver();
        Assert.Equal(["first:make_move:[{}]", "twice:make_move:[{}]"], seen);
    }

    [Fact]
    public void A_handler_that_changes_subscriptions_does_not_disturb_the_event_being_delivered()
    {
        Action<SocketMessage>? late = null;
        late = Note("late");
        // The handler adds late during the first event, which still runs with the list it started
        // with. The second event then runs enable and late once, without the copy added meanwhile.
        box.Subscribe("startGame", m => { seen.Add("enable"); box.Subscribe("startGame", late); });
        box.Received("startGame", Args("{}"));
        box.Received("startGame", Args("{}"));
        box.Deliver();
        Assert.Equal(["enable", "enable", "late:startGame:[{}]"], seen);
    }
}
