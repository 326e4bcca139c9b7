/*
 * Feeds edited copies of the fixture's configuration reply to the lobby screen and checks the
 * panels, buttons and contact details that follow. Most tests call ApplyConfiguration directly
 * with a parsed reply; the last goes through CheckGameVersion and the fake server to read what is
 * logged. The edits are plain text replacements, so they depend on the exact spelling of
 * LobbyFixture.Config: if the text searched for is not there, the reply stays unchanged.
 */
using System.Text.Json.Nodes;
using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Engine;

namespace Korvine.Client.Tests;

public sealed class LobbyConfigTests
{
    readonly LobbyFixture f = new LobbyFixture().Start();
    readonly Node upiA = new("UPI_withDrawalButton"), upiB = new("UPI_Button");

    /// <summary>
    /// The fixture is already started when this runs, so the widgets must be attached before a test
    /// applies a configuration.
    /// </summary>
    public LobbyConfigTests()
    {
        (f.Screen.UPI_withDrawalButton, f.Screen.UPI_Button) = (upiA.AddComponent<Button>(), upiB.AddComponent<Button>());
        f.Screen.txtContactNo = new Node("txtContactNo").AddComponent<Text>();
    }

    /// <summary>
    /// The extra text brings its own trailing comma: "\"upi_available\":false," turns "value":33,
    /// into "value":33,"upi_available":false, and an empty string leaves the reply as it was.
    /// </summary>
    static JsonObject Reply(string extra) => RestReply.Parse(LobbyFixture.Config.Replace("\"value\":33,", "\"value\":33," + extra));

    bool VersionShown => CheckInternet.Instance!.VersionUI!.activeSelf;
    bool MaintenanceShown => CheckInternet.Instance!.UnderMaintanceUI!.activeSelf;

    /// <summary>
    /// 33 must count as current and 34 as newer, so the pair pins the comparison as strict.
    /// </summary>
    [Theory]
    [InlineData(33, false), InlineData(34, true)]
    public void The_update_panel_shows_only_for_a_newer_version(int value, bool shown)
    {
        f.Screen.ApplyConfiguration(RestReply.Parse(LobbyFixture.Config.Replace("\"value\":33", "\"value\":" + value)));
        Assert.Equal(shown, VersionShown);
    }

    /// <summary>
    /// Null marks the case without the key. Both buttons are hidden beforehand, so that case
    /// expects them still hidden, while "True" has to switch them on.
    /// </summary>
    [Theory]
    [InlineData("\"upi_available\":false,", false)]
    [InlineData("\"upi_available\":\"FALSE\",", false)]
    [InlineData("\"upi_available\":\"True\",", true)]
    [InlineData("", null)]
    public void The_upi_buttons_follow_the_switch_and_stay_as_they_were_without_it(string key, bool? shown)
    {
        upiA.SetActive(false);
        upiB.SetActive(false);
        f.Screen.ApplyConfiguration(Reply(key));
        Assert.Equal(shown ?? false, upiA.activeSelf);
        Assert.Equal(shown ?? false, upiB.activeSelf);
    }

    [Theory]
    [InlineData("Y", false, true)]
    [InlineData("y", false, false)]
    [InlineData("Y", true, false)]
    public void Maintenance_starts_only_on_a_capital_y_outside_developer_mode(string flag, bool developer, bool starts)
    {
        f.Screen.ISDeveloperMode = developer;
        f.Screen.ApplyConfiguration(Reply($"\"undermaintenance\":\"{flag}\",\"note\":\"Back soon\","));
        Assert.Equal(starts, f.Screen.IsUndermaintenance);
        Assert.Equal(starts, MaintenanceShown);
    }

    [Fact]
    public void A_quoted_snake_status_stops_the_read_before_support_and_contacts()
    {
        f.Screen.customerSupportLink = "";
        // Writing the object out again gives JSON without spaces, which the search text relies on
        // to match.
        var reply = Reply("\"whatsapp_no\":\"+91 1\",").ToJsonString().Replace("\"snl\":{\"status\":true", "\"snl\":{\"status\":\"true\"");
        Assert.Throws<ReplyFormatException>(() => f.Screen.ApplyConfiguration(RestReply.Parse(reply)));
        Assert.Equal("", GameDefaults.WHATSUPNO);
        Assert.Equal("", f.Screen.customerSupportLink);

        // The same contact number with the status unquoted goes through, so it was the quoted
        // status that stopped the first read.
        f.Screen.ApplyConfiguration(Reply("\"whatsapp_no\":\"+91 1\","));
        Assert.Equal("+91 1", f.Screen.txtContactNo!.text);
        Assert.True(f.Screen.CustomerScreen!.activeSelf);
    }

    [Fact]
    public void Every_line_of_the_read_carries_its_tag_the_error_text_included()
    {
        var lines = new List<string>();
        var (sink, enabled) = (Debug.Sink, Debug.logEnabled);
        (Debug.Sink, Debug.logEnabled) = ((_, line) => { lock (lines) lines.Add(line); }, true);
        try
        {
            f.Server.On("app_version", _ => (System.Net.HttpStatusCode.BadGateway, "{\"status\":0}"));
            f.Screen.CheckGameVersion();
            // Waits for the line logged last, the reply's body, so the two before it are already
            // in the list when the order is compared.
            f.Until(() => { lock (lines) return lines.Contains("[IOS_Loading] {\"status\":0}"); }, "the reply logged");
            lock (lines)
                Assert.Equal(["[IOS_Loading] Check Version", "[IOS_Loading] HTTP/502 Bad Gateway", "[IOS_Loading] {\"status\":0}"],
                    lines.Where(l => l.StartsWith("[IOS_Loading]", StringComparison.Ordinal)));
        }
        finally { (Debug.Sink, Debug.logEnabled) = (sink, enabled); }
    }
}
