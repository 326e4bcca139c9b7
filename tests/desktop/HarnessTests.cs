/*
 * Drives a headless client through its commands and checks what each call returns, throws or
 * leaves behind. The constructor starts a client without the game, loads the fixture scene in it
 * and lets a little time pass; xUnit builds and disposes an instance per test, so no test inherits
 * another's scene or log. A test then acts with calls such as Tap or Type and reads the result
 * through Screen or Events. The client has its own copy of static state, so anything static must
 * be read by Invoke, which runs the named method inside that client.
 */
using Korvine.Harness;
using SkiaSharp;

namespace Korvine.Desktop.Tests;

public sealed class HarnessTests : IDisposable
{
    readonly HeadlessClient client = HeadlessClient.Start(new ClientOptions { StartGame = false });

    public HarnessTests()
    {
        client.Invoke(typeof(HarnessFixture), nameof(HarnessFixture.Load));
        // Time passes in the client when it is told to wait, so this gives the loaded scene some
        // frames before a test touches it.
        client.Wait(0.05);
    }

    public void Dispose() => client.Dispose();

    /// <summary>
    /// Runs inside the client. Calling HarnessFixture.Events directly would read the log of this
    /// test's own copy of the class, which the client's handlers do not write to.
    /// </summary>
    string Events() => (string)client.Invoke(typeof(HarnessFixture), nameof(HarnessFixture.Events))!;

    [Fact]
    public void Two_clients_have_their_own_statics()
    {
        using var other = HeadlessClient.Start();
        client.Tap("OkButton");
        client.Wait(1);

        Assert.Equal("ok", Events());
        Assert.Equal("Fixture", client.Screen().Scene);
        Assert.NotEqual("Fixture", other.Screen().Scene);
        // Invoke reaches a private static method of this class too, and runs it against the other
        // client's statics: its log is empty although the tap was logged in the first.
        Assert.Equal(0, (int)other.Invoke(typeof(HarnessTests), nameof(FixtureLogLength))!);
        // Only the first client waited, for 1 s, so it must be more than 50 frames ahead.
        Assert.True(Frames(client) > Frames(other) + 50, $"{Frames(client)} frames against {Frames(other)}");
    }

    static int FixtureLogLength() => HarnessFixture.Log.Count;
    /// <summary>
    /// Frames runs here and FrameCount runs inside the given client, where the engine's frame
    /// counter belongs to that client.
    /// </summary>
    static int Frames(HeadlessClient c) => (int)c.Invoke(typeof(HarnessTests), nameof(FrameCount))!;
    static int FrameCount() => Korvine.Engine.Time.frameCount;

    [Fact]
    public void A_tap_finds_its_node_by_name_or_by_action()
    {
        client.Tap("OkButton");
        client.Tap("OnOkButtonClick");
        client.Tap("DiceThrow:1");
        // Several nodes share this name, and the log shows that the upper one took the tap.
        client.Tap("Twin");
        Assert.Equal("ok,ok,dice 1,upper twin", Events());
    }

    [Theory]
    [InlineData("CoveredButton", "CoveredButton is covered by Cover")]
    [InlineData("DisabledButton", "DisabledButton is disabled")]
    [InlineData("HiddenButton", "HiddenButton is hidden")]
    [InlineData("txtGreeting", "txtGreeting takes no taps")]
    [InlineData("Nowhere", "no node Nowhere")]
    public void A_tap_that_could_not_land_fails_and_says_why(string name, string error)
    {
        var e = Assert.Throws<DriveException>(() => client.Tap(name));
        Assert.Equal(error, e.Message);
        // A refused tap must also have no effect, so the handlers' log stays empty.
        Assert.Equal("", Events());
    }

    [Fact]
    public void The_screen_lists_what_is_shown_with_actions_texts_and_boxes()
    {
        var screen = client.Screen();
        Assert.Equal("Fixture", screen.Scene);
        // The last four numbers are X, Y, width and height, so the button's centre is (170 + 100,
        // 150 + 30) = (270, 180), the point the shot test samples.
        Assert.Equal(new NodeView("OkButton", "OnOkButtonClick", null, true, 170, 150, 200, 60), screen.Find("OkButton"));
        Assert.Equal("Hello", screen.Find("txtGreeting")!.Text);
        // On the 540 wide screen this box ends at 480 + 40 = 520, which is 20 from the right edge,
        // as it is 20 from the top.
        Assert.Equal(new NodeView("Anchored", null, "corner", false, 480, 20, 40, 40), screen.Find("Anchored"));
        Assert.Equal("DiceThrow:1", screen.Find("ArgButton")!.Action);
        Assert.False(screen.Find("CoveredButton")!.Tappable);
        Assert.False(screen.Find("DisabledButton")!.Tappable);
        // A hidden node is left out of the list, while a covered or disabled one is listed as not
        // tappable.
        Assert.Null(screen.Find("HiddenButton"));
        Assert.Equal([true, true, false], screen.Nodes.Where(n => n.Name == "Twin").Select(n => n.Tappable));
    }

    [Fact]
    public void Typing_replaces_an_inputs_text()
    {
        Assert.Equal("0123456789", client.Type("inpName", "0123456789"));
        Assert.Equal("hi there", client.Type("inpName", "hi there"));
        // Type returns what the input holds afterwards: the spaces are gone and the twelve digits
        // are cut to ten.
        Assert.Equal("9876543210", client.Type("inpMobile", "98765 43210 99"));
        // The message begins with the node's name, so splitting once at the first space leaves the
        // reason.
        Assert.Equal("takes no text", Assert.Throws<DriveException>(() => client.Type("OkButton", "x")).Message.Split(' ', 2)[1]);
    }

    [Fact]
    public void Until_waits_for_a_node_and_gives_up_in_time()
    {
        client.Invoke(typeof(HarnessFixture), nameof(HarnessFixture.ShowLate));
        var e = Assert.Throws<DriveException>(() => client.Until("LateNode", 0.5));
        Assert.Equal("LateNode is not on screen after 0.5 s", e.Message);
        var found = client.Call("until LateNode 2");
        // The failed wait already used 0.5 s, so finding the node about 0.5 s later puts it
        // roughly 1 s after ShowLate.
        Assert.InRange(found.GetProperty("after").GetDouble(), 0.4, 0.6);
    }

    [Fact]
    public void Platform_notifications_reach_the_components()
    {
        client.Pause();
        client.Resume();
        client.Blur();
        client.Focus();
        Assert.Equal("pause,resume,blur,focus", Events());
    }

    [Fact]
    public void A_hold_on_time_stands_game_time_still_while_frames_go_on()
    {
        float Now() => (float)client.Invoke(typeof(HarnessFixture), nameof(HarnessFixture.GameTime))!;
        client.Invoke(typeof(HarnessFixture), nameof(HarnessFixture.HoldTime), true);
        var held = Now();
        client.Wait(1);
        Assert.Equal(held, Now());
        client.Tap("OkButton");
        Assert.Equal("ok", Events());

        client.Invoke(typeof(HarnessFixture), nameof(HarnessFixture.HoldTime), false);
        client.Wait(1);
        // One second of waiting after the release adds one second of game time: the held second is
        // not made up afterwards.
        Assert.Equal(held + 1, Now(), 0.02f);
    }

    [Fact]
    public void A_shot_is_a_png_of_the_screen()
    {
        var file = Path.Combine(Path.GetTempPath(), $"korvine-shot-{Guid.NewGuid():N}.png");
        try
        {
            Assert.Equal(file, client.Shot(file));
            using var bitmap = SKBitmap.Decode(file);
            Assert.Equal((540, 960), (bitmap.Width, bitmap.Height));
            // This pixel is the centre of OkButton's box.
            Assert.Equal(HarnessFixture.OkColour, bitmap.GetPixel(270, 180));
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// Run hands back the raw reply line, so a bad command shows as ok false here instead of as a
    /// DriveException.
    /// </summary>
    [Theory]
    [InlineData("jump", "unknown command jump")]
    [InlineData("wait soon", "SECONDS: not a number: soon")]
    [InlineData("key Hyper", "unknown key Hyper")]
    [InlineData("tap", "usage: tap NAME")]
    public void A_bad_command_gets_an_error_line(string command, string error) =>
        Assert.Equal($$"""{"ok":false,"error":"{{error}}"}""", client.Run(command));
}
