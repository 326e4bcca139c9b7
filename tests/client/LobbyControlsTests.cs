/*
 * Drives a whole headless client against a sandbox server that each test starts for itself, and
 * judges the result by the nodes and texts on the screen. Where a test depends on server settings,
 * it posts them over HTTP before the step that reads them, and only then taps its way to the panel
 * in question. `Until` waits for a node to appear, while `Wait` lets time pass for changes that no
 * single node announces. Methods that must touch the client's own statics are static here and run
 * by name through `Invoke`.
 */
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Korvine.Harness;
using Korvine.Sandbox;

namespace Korvine.Client.Tests;

/// <summary>The whole client against the sandbox: controls that reach their handlers only through the screens.</summary>
public class LobbyControlsTests
{
    /// <summary>
    /// Each call gets a new temporary data folder, so accounts and settings changed by one test do
    /// not reach another. Callers take the address from the host's `Url`, as the port is not fixed
    /// here.
    /// </summary>
    static async Task<SandboxHost> Sandbox() => await SandboxHost.StartAsync(new SandboxOptions
    {
        Port = 0,
        DataDir = Directory.CreateTempSubdirectory("korvine-controls-").FullName,
        Control = true,
    });

    static void SignIn(HeadlessClient client, string number)
    {
        client.Until("btnLogin", 30);
        client.Wait(1.5);
        client.SignIn(number, "123456");
    }

    /// <summary>
    /// Empty texts are dropped and the rest joined with bars: "A", "", "B" gives "A|B". The ends
    /// carry no bar, so a search for one whole text has to add it.
    /// </summary>
    static string Texts(HeadlessClient client) => string.Join("|", client.Screen().Nodes.Select(n => n.Text).Where(t => !string.IsNullOrEmpty(t)));

    [Fact]
    public async Task The_balance_and_the_wallet_open_the_hub_and_the_kyc_form_offers_aadhaar_and_a_resend()
    {
        await using var sandbox = await Sandbox();
        using var client = HeadlessClient.Start(new ClientOptions { Server = sandbox.Url.ToString(), Speed = 4 });
        SignIn(client, "9000000002");

        foreach (var open in new[] { "Action_MyAccount_Open", "Action_AddWallete_Open" })
        {
            client.Tap(open);
            client.Until("Action_AddWallete_Close", 5);
            client.Tap("Action_AddWallete_Close");
            // Gives the hub time to close before the second way in is tapped.
            client.Wait(0.6);
        }

        client.Tap("Action_AddWallete_Open");
        client.Tap("kycButton");
        client.Until("OnSubmitAdharButtonClick", 5);
        // The Aadhaar button asks for its own field, not the PAN's.
        client.Type("PAN_Inp", "ABCPK1234Z");
        client.Tap("OnSubmitAdharButtonClick");
        client.Wait(0.3);
        Assert.Contains("Please fill all details.", Texts(client));

        client.Tap("showKycOtpUi");
        client.Until("SubmitKycOtpClick", 5);
        // The countdown starts at 60, so 61 is just past its end.
        client.Wait(61);
        // The closing bar tells the finished label from a running one: "RESEND (1)" does not
        // contain "|RESEND|". The bar appended to the texts covers a label that comes last.
        Assert.Contains("|RESEND|", Texts(client) + "|");
        client.Tap("btnotpresend");
        client.Wait(1.05);
        Assert.Contains("RESEND (60)", Texts(client));
        Assert.Equal("", client.Errors);
    }

    [Fact]
    public async Task The_servers_payment_switches_show_and_hide_the_ways_to_pay()
    {
        await using var sandbox = await Sandbox();
        using var http = new HttpClient { BaseAddress = sandbox.Url };
        async Task Switches(bool on) => (await http.PostAsJsonAsync("sandbox/config", new JsonObject
        {
            ["isWalletButton"] = true,
            ["isBankButton"] = true,
            ["isUPIButton"] = on,
            ["isCardButton"] = on,
        })).EnsureSuccessStatusCode();
        // Keeps the order of the screen's nodes and drops repeats, so the comparisons below check
        // the order of the rows as well as which ones are there.
        string[] Rows(HeadlessClient client) =>
            [.. client.Screen().Nodes.Select(n => n.Name).Where(n => n.StartsWith("Show_AddMoney:", StringComparison.Ordinal)).Distinct()];

        // Set before the client starts, so no earlier configuration with these ways switched on
        // can reach it.
        await Switches(false);
        using var client = HeadlessClient.Start(new ClientOptions { Server = sandbox.Url.ToString(), Speed = 4 });
        SignIn(client, "9000000003");
        // Without the grant, opening the panel would first ask for the permission and cover the
        // rows.
        client.Invoke(typeof(LobbyControlsTests), nameof(GrantPhoneState));
        client.Tap("Action_AddWallete_Open");
        client.Tap("CashFree_PayU_UI.Show");
        client.Until("Show_AddMoney:PayKun", 5);
        // `Until` returns as soon as one row is there; the extra second lets the others settle
        // before they are listed.
        client.Wait(1);
        Assert.Equal(["Show_AddMoney:CashFreeWallet", "Show_AddMoney:PayKun"], Rows(client));

        // Each opening reads the configuration again.
        await Switches(true);
        client.Tap("Action_Close");
        client.Wait(0.6);
        client.Tap("CashFree_PayU_UI.Show");
        // Only the new configuration shows this row, so its arrival proves that the second opening
        // did not reuse the first answer.
        client.Until("Show_AddMoney:UPI", 5);
        Assert.Equal(["Show_AddMoney:UPI", "Show_AddMoney:CashFreeWallet", "Show_AddMoney:CashFreeAll", "Show_AddMoney:PayKun"], Rows(client));
        Assert.Equal("", client.Errors);
    }

    static void GrantPhoneState() => Engine.Permission.Answer(Engine.Permission.ReadPhoneState, true);
    static string StoredTxnId() => Engine.PlayerPrefs.GetString("txnid");

    [Fact]
    public async Task A_payu_order_keeps_its_transaction_id_through_a_process_killed_during_the_checkout()
    {
        await using var sandbox = await Sandbox();
        var data = Directory.CreateTempSubdirectory("korvine-payu-").FullName;
        string id;
        // Not a `using`: this client has to end by `Kill`, which the `finally` also does when a
        // step fails.
        var client = HeadlessClient.Start(new ClientOptions { Server = sandbox.Url.ToString(), Speed = 4, DataDir = data });
        try
        {
            client.Invoke(typeof(LobbyControlsTests), nameof(GrantPhoneState));
            SignIn(client, "9000000002");
            client.Tap("Action_AddWallete_Open");
            client.Tap("CashFree_PayU_UI.Show");
            client.Tap("Show_AddMoney:PayKun");
            client.Type("addAmount", "250");
            client.Tap("OnAddMoneyButtonClick");
            client.Wait(2);
            id = (string)client.Invoke(typeof(LobbyControlsTests), nameof(StoredTxnId))!;
            Assert.NotEqual("", id);
        }
        finally { client.Kill(); }

        using var again = HeadlessClient.Start(new ClientOptions { Server = sandbox.Url.ToString(), Speed = 4, DataDir = data });
        // This client has placed no order, so the id can only come from the data folder both
        // clients share.
        Assert.Equal(id, again.Invoke(typeof(LobbyControlsTests), nameof(StoredTxnId)));
    }

    [Fact]
    public async Task The_maintenance_panel_tries_again_and_reaches_the_title_once_the_work_is_over()
    {
        await using var sandbox = await Sandbox();
        using var http = new HttpClient { BaseAddress = sandbox.Url };
        async Task Maintenance(string flag) =>
            (await http.PostAsJsonAsync("sandbox/config", new JsonObject { ["undermaintenance"] = flag })).EnsureSuccessStatusCode();

        await Maintenance("Y");
        using var client = HeadlessClient.Start(new ClientOptions { Server = sandbox.Url.ToString(), Speed = 4 });
        client.Until("CheckInternetOK", 30);

        // Still under way: the restart asks again and the panel comes back.
        client.Tap("CheckInternetOK");
        client.Until("CheckInternetOK", 30);

        await Maintenance("N");
        client.Tap("CheckInternetOK");
        client.Until("AA_Show_LoginUI", 30);
        // The title could be reached with the panel still over it or coming back, so its absence
        // is checked a second later.
        client.Wait(1);
        Assert.Null(client.Screen().Find("CheckInternetOK"));
        Assert.Equal("", client.Errors);
    }
}
