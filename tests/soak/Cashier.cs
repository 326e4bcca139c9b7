using System.Text.Json.Nodes;
using Korvine.Client.Core;

namespace Korvine.Soak.Tests;

/// <summary>
/// Money in and out while matches run: a device's own session pays in through the checkout and asks for its
/// winnings, as its wallet screens would. It keeps its own count of what went in and out, for the books to meet.
/// </summary>
sealed class Cashier(Lane lane) : IDisposable
{
    readonly HttpClient http = new() { BaseAddress = lane.Host.Url, Timeout = TimeSpan.FromSeconds(30) };
    readonly HashSet<int> payees = [];

    public long Deposited { get; private set; }
    public long PaidOut { get; private set; }

    /// <summary>The session the device holds now, read inside its client.</summary>
    static string Session(Device d) => (string)d.Client.Invoke(typeof(Cashier), nameof(Token))!;

    static string Token() => GameDefaults.AUTH_KEY;

    async Task<JsonObject> Post(string path, params (string, string)[] fields)
    {
        using var reply = await http.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2))));
        var body = await reply.Content.ReadAsStringAsync();
        Assert.True(reply.IsSuccessStatusCode && body.Length > 0, $"{path}: {(int)reply.StatusCode} {body}");
        return (JsonObject)JsonNode.Parse(body)!;
    }

    /// <summary>Pays in through the checkout; counted once the order is credited.</summary>
    public async Task Deposit(Device d, int rupees)
    {
        var token = Session(d);
        var order = await Post("cforder", ("token", token), ("orderAmount", rupees.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("paymentMode", "upi"));
        Assert.True((int)order["status"]! == 1, $"{d.Name}: no order: {order}");
        var data = (JsonObject)order["data"]!;
        var signed = await Post("sandbox/pay/cf", ("orderId", (string)data["mOrderId"]!), ("cftoken", (string)data["cftoken"]!), ("txStatus", "SUCCESS"));
        var response = (JsonObject)signed["response"]!;
        string[] names = ["paymentMode", "orderId", "txTime", "referenceId", "type", "txMsg", "signature", "orderAmount", "txStatus"];
        var credited = await Post("cfstatus", [("token", token), .. names.Select(n => (n, (string)response[n]!))]);
        Assert.True((int)credited["status"]! == 1, $"{d.Name}: not credited: {credited}");
        Deposited += rupees * 100L;
    }

    /// <summary>Asks for part of the device's winnings to its verified UPI ID; counted when the request is taken.</summary>
    public async Task Withdraw(Device d, int rupees)
    {
        var token = Session(d);
        if (payees.Add(d.Account))
        {
            await Post("kyc/pan/verify", ("token", token), ("pan_number", $"ABCPK{1230 + d.Account}Z"));
            await Post("verify/upi", ("token", token), ("upi", $"player{d.Account}@bank"));
        }
        var reply = await Post("payout_request", ("token", token), ("payout_type", "UPI"), ("vpa", $"player{d.Account}@bank"),
            ("amount", rupees.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // Not enough winnings, or the same request again within a few seconds, is a refusal that moves nothing.
        if ((int)reply["status"]! == 1) PaidOut += rupees * 100L;
    }

    public void Dispose() => http.Dispose();
}
