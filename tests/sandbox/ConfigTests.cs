/*
 * Checks the configuration reply that the client reads at app_version, and the control paths that
 * can change it from outside. Defaults are compared with a table of paths and JSON kinds. Changes
 * are then made in two ways, by merging into the host's Config object directly and by posting to
 * the sandbox paths, and both must show in the next app_version reply. The control paths answer
 * only when the sandbox is started with control on.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Korvine.Sandbox.Tests;

public class ConfigTests
{
    // Every key the client reads from the configuration reply, with the JSON kind it requires.
    static readonly (string Path, JsonValueKind Kind)[] Fields =
    [
        ("value", JsonValueKind.Number), ("upi_available", JsonValueKind.True),
        ("app_update.website_link", JsonValueKind.String), ("app_update.playstore_link", JsonValueKind.String),
        ("app_update.website_json_config", JsonValueKind.String),
        ("insurance.rewardsStatus", JsonValueKind.True), ("insurance.eligibility_text.games", JsonValueKind.String),
        ("insurance.eligibility_text.months", JsonValueKind.String), ("insurance.eligibility_text.amount", JsonValueKind.String),
        ("inappupdate", JsonValueKind.False), ("bank_available", JsonValueKind.True),
        ("isWalletButton", JsonValueKind.True), ("isBankButton", JsonValueKind.True), ("isUPIButton", JsonValueKind.True),
        ("isCardButton", JsonValueKind.True), ("snl.status", JsonValueKind.True), ("snl.note", JsonValueKind.String),
        ("demo_players", JsonValueKind.Array), ("support.status", JsonValueKind.False), ("support.link", JsonValueKind.String),
        ("undermaintenance", JsonValueKind.String), ("note", JsonValueKind.String), ("whatsapp_no", JsonValueKind.String),
        ("contact_email", JsonValueKind.String), ("isPlaystoreBuild", JsonValueKind.False), ("version_code", JsonValueKind.Number),
        ("splashScreen.status", JsonValueKind.False), ("splashScreen.link", JsonValueKind.String),
    ];

    /// <summary>
    /// JSON has separate kinds for true and false, so a row with one of these fixes the default
    /// value of a switch and not just its type.
    /// </summary>
    [Fact]
    public async Task The_configuration_reply_has_every_field_the_client_reads()
    {
        await using var sandbox = await TestSandbox.Start();
        var reply = await sandbox.Get("app_version");
        Assert.Equal(1, (int)reply["status"]!);
        foreach (var (path, kind) in Fields)
        {
            // Walks the reply one key at a time: "snl.status" goes from data to snl to status. A
            // missing key gives null and the walk stays null, so the assertion can name the path
            // that failed.
            var node = path.Split('.').Aggregate(reply["data"], (n, key) => n?[key]);
            Assert.True(node is not null && node.GetValueKind() == kind, $"{path} should be {kind}");
        }
        Assert.Equal(33, (int)reply["data"]!["value"]!);
        Assert.Equal("N", (string)reply["data"]!["undermaintenance"]!);
    }

    [Fact]
    public async Task Switches_set_by_a_test_reach_the_reply_and_the_splash_is_served_here()
    {
        await using var sandbox = await TestSandbox.Start();
        // Merged into a running sandbox, so the next request has to see it without a restart. The
        // sample covers a number, a string, a nested object, an array and a null.
        sandbox.Host.Config.Merge((JsonObject)JsonNode.Parse("""
            {"value": 34, "undermaintenance": "Y", "snl": {"status": false}, "demo_players": ["9000000004"],
             "splashScreen": {"status": true}, "isCardButton": null}
            """)!);
        var data = (await sandbox.Get("app_version"))["data"]!;
        Assert.Equal(34, (int)data["value"]!);
        Assert.Equal("Y", (string)data["undermaintenance"]!);
        Assert.False((bool)data["snl"]!["status"]!);
        Assert.False(string.IsNullOrEmpty((string?)data["snl"]!["note"])); // a nested switch keeps its neighbours
        Assert.Equal("9000000004", (string)data["demo_players"]![0]!);
        // JsonNode gives null both for a key that is absent and for one set to JSON null, so
        // either outcome passes.
        Assert.Null(data["isCardButton"]);

        var link = (string)data["splashScreen"]!["link"]!;
        // The link has to start with this sandbox's own address, so the client fetches the splash
        // here and not from another host.
        Assert.StartsWith(sandbox.Host.Url.ToString(), link);
        using var splash = await sandbox.Http.GetAsync(link);
        Assert.Equal("image/png", splash.Content.Headers.ContentType?.MediaType);
        // 0x89 is the first byte of the PNG signature, so the body agrees with the content type.
        Assert.Equal(0x89, (await splash.Content.ReadAsByteArrayAsync())[0]);
    }

    [Fact]
    public async Task The_control_paths_exist_only_when_switched_on()
    {
        // The block disposes of the closed sandbox before the open one starts.
        await using (var closed = await TestSandbox.Start())
        {
            using var refused = await closed.Http.PostAsync("sandbox/clock", Body("""{"now_ms": 0}"""));
            Assert.Equal(System.Net.HttpStatusCode.NotFound, refused.StatusCode);
        }

        await using var open = await TestSandbox.Start(control: true);
        Assert.True((await open.Http.PostAsync("sandbox/clock", Body("""{"now_ms": 1000}"""))).IsSuccessStatusCode);
        Assert.True((await open.Http.PostAsync("sandbox/config", Body("""{"value": 40}"""))).IsSuccessStatusCode);
        Assert.True((await open.Http.PostAsync("sandbox/dice", Body("""{"next": [6, 1]}"""))).IsSuccessStatusCode);
        // A die has no 7. The refusal must also leave the queued 6 and 1 alone, since the rolls
        // below expect exactly those.
        Assert.False((await open.Http.PostAsync("sandbox/dice", Body("""{"next": [7]}"""))).IsSuccessStatusCode);
        // Exact equality after several more requests works only because a clock that has been set
        // stands still.
        Assert.Equal(1000, open.Host.Clock.NowMs);
        Assert.Equal(40, (int)(await open.Get("app_version"))["data"]!["value"]!);
        Assert.Equal([6, 1], new[] { open.Host.Dice.Roll(), open.Host.Dice.Roll() });
    }

    static StringContent Body(string json) => new(json, Encoding.UTF8, "application/json");
}
