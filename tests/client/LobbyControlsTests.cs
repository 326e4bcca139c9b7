using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Korvine.Harness;
using Korvine.Sandbox;

namespace Korvine.Client.Tests;

/// <summary>The whole client against the sandbox: controls that reach their handlers only through the screens.</summary>
public class LobbyControlsTests
{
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
        client.Wait(61);
        Assert.Contains("|RESEND|", Texts(client) + "|");
        client.Tap("btnotpresend");
        client.Wait(1.05);
        Assert.Contains("RESEND (60)", Texts(client));
        Assert.Equal("", client.Errors);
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
        client.Wait(1);
        Assert.Null(client.Screen().Find("CheckInternetOK"));
        Assert.Equal("", client.Errors);
    }
}
