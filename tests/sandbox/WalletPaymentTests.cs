/*
 * Exercises deposits and payouts through the HTTP API and proves the results by the balances
 * stored in the database. A deposit creates an order, has the sandbox's payment step settle or
 * sign an outcome, and may then report it back; a genuine success must credit the order's owner
 * once, however often it is repeated. A payout passes an identity check, a payee check and a limit
 * on winnings. The API takes rupees as text while the database holds cents, so a deposit of 250
 * shows up as 25000. Account 1 starts with 100000 cents in main and 50000 in winnings.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;

namespace Korvine.Sandbox.Tests;

public class WalletPaymentTests
{
    /// <summary>
    /// Reads the users row directly, past the API, so a reply that claims success without moving
    /// money, or the reverse, is caught. The default user is the account SignIn(1) signs in.
    /// </summary>
    static async Task<(long Main, long Win)> Balances(TestSandbox sandbox, int user = 1)
    {
        var database = sandbox.Host.Services.GetRequiredService<Database>();
        return database.Read(db => (db.Scalar<long>("SELECT main_cents FROM users WHERE id = $id", ("$id", user)),
            db.Scalar<long>("SELECT win_cents FROM users WHERE id = $id", ("$id", user))));
    }

    /// <summary>
    /// Builds the confirmation form a client would send: the session token first, then the named
    /// fields copied from the signed response. Their values must be JSON strings, because the cast
    /// throws on a number or a boolean.
    /// </summary>
    static (string, string)[] Fields(JsonObject response, string token, params string[] names) =>
        [("token", token), .. names.Select(n => (n, (string)response[n]!))];

    /// <summary>
    /// The signature travels with the amount, order and status it vouches for, so changing one of
    /// them and keeping the rest makes a forgery.
    /// </summary>
    static readonly string[] StatusFields = ["paymentMode", "orderId", "txTime", "referenceId", "type", "txMsg", "signature", "orderAmount", "txStatus"];

    [Fact]
    public async Task A_signed_cashfree_success_is_credited_once_and_a_forged_or_foreign_one_never()
    {
        await using var sandbox = await TestSandbox.Start();
        var token = await sandbox.SignIn(1);
        var before = await Balances(sandbox);

        var order = await sandbox.Post("cforder", ("token", token), ("orderAmount", "250"), ("paymentMode", "upi"));
        Assert.Equal(1, (int)order["status"]!);
        var data = (JsonObject)order["data"]!;
        // The comparison covers the order of the keys as well as their spelling, so renaming,
        // adding or moving a field in the reply fails here.
        Assert.Equal(["paymentMode", "appId", "isUpiIntent", "isAmazonPay", "isGpay", "isPhonePe", "cftoken", "mOrderId", "mCurrencty", "mAmountToPay", "paymentMethods", "payment_notify"],
            data.Select(p => p.Key));

        // The payment step asks for the order's id together with its cftoken and returns a signed
        // response. It moves no money by itself: the balances still equal the starting ones after
        // the two refused confirmations below.
        var signed = await sandbox.Post("sandbox/pay/cf", ("orderId", (string)data["mOrderId"]!), ("cftoken", (string)data["cftoken"]!), ("txStatus", "SUCCESS"));
        Assert.True((bool)signed["sandbox"]!);
        var response = (JsonObject)signed["response"]!;

        // A forged amount, and someone else confirming the order, move nothing.
        var forged = Fields(response, token, StatusFields).Select(f => f.Item1 == "orderAmount" ? (f.Item1, "25000") : f).ToArray();
        Assert.Equal(0, (int)(await sandbox.Post("cfstatus", forged))["status"]!);
        // This response is correctly signed and unchanged; just the session belongs to another
        // account.
        var other = await sandbox.SignIn(2);
        Assert.Equal(0, (int)(await sandbox.Post("cfstatus", Fields(response, other, StatusFields)))["status"]!);
        Assert.Equal(before, await Balances(sandbox));

        Assert.Equal(1, (int)(await sandbox.Post("cfstatus", Fields(response, token, StatusFields)))["status"]!);
        // A repeat is answered with success again, so a client that retries sees a paid order, yet
        // the balance grows by 25000 cents once.
        var replay = await sandbox.Post("cfstatus", Fields(response, token, StatusFields));
        Assert.Equal(1, (int)replay["status"]!);
        Assert.Equal((before.Main + 25000, before.Win), await Balances(sandbox));
        // A later failure report for the paid order changes nothing either.
        var failed = await sandbox.Post("sandbox/pay/cf", ("orderId", (string)data["mOrderId"]!), ("cftoken", (string)data["cftoken"]!), ("txStatus", "FAILED"));
        // The answer's status is left unchecked; what counts is that the balance stays where it
        // was.
        await sandbox.Post("cfstatus", Fields((JsonObject)failed["response"]!, token, StatusFields));
        Assert.Equal((before.Main + 25000, before.Win), await Balances(sandbox));
    }

    /// <summary>
    /// The rows cover an empty amount, zero, a negative, a fraction, a number beyond the 32-bit
    /// range, plain text, and exponent notation that a lenient parser would read as 1000.
    /// </summary>
    [Theory]
    [InlineData(""), InlineData("0"), InlineData("-5"), InlineData("10.5"), InlineData("99999999999"), InlineData("abc"), InlineData("1e3")]
    public async Task Bad_amounts_are_refused_with_a_message_everywhere_and_move_nothing(string amount)
    {
        await using var sandbox = await TestSandbox.Start();
        var token = await sandbox.SignIn(1);
        // The identity and the payee are verified first, so that the payout below is refused for
        // its amount and not for a missing step.
        await sandbox.Post("kyc/pan/verify", ("token", token), ("pan_number", "ABCPK1234Z"));
        await sandbox.Post("verify/upi", ("token", token), ("upi", "player@bank"));
        var before = await Balances(sandbox);

        // Four ways to submit an amount are tried with the same bad value: three deposits and one
        // payout. Each has to refuse it and say why.
        foreach (var reply in new[]
        {
            await sandbox.Post("cforder", ("token", token), ("orderAmount", amount), ("paymentMode", "all")),
            await sandbox.Post("payu-init", ("token", token), ("amount", amount)),
            await sandbox.Post("cf/ios/initiate", ("token", token), ("orderAmount", amount), ("paymentMode", "all")),
            await sandbox.Post("payout_request", ("token", token), ("payout_type", "UPI"), ("vpa", "player@bank"), ("amount", amount)),
        })
        {
            Assert.Equal(0, (int)reply["status"]!);
            Assert.False(string.IsNullOrWhiteSpace((string)reply["message"]!));
        }
        Assert.Equal(before, await Balances(sandbox));
    }

    [Fact]
    public async Task A_payout_needs_kyc_a_verified_payee_and_enough_winnings_and_a_double_tap_pays_once()
    {
        await using var sandbox = await TestSandbox.Start();
        var token = await sandbox.SignIn(1);
        (string, string)[] bank = [("token", token), ("payout_type", "IMPS"), ("account_no", "001234567890"), ("ifsc_code", "SBIN0001234"), ("amount", "200")];

        // The same request is repeated while one condition after another is met: status 2 before
        // the identity check, 0 while the bank account is unverified, and 1 once both are done.
        // The order of these calls is therefore part of the test.
        Assert.Equal(2, (int)(await sandbox.Post("payout_request", bank))["status"]!);
        Assert.Equal(1, (int)(await sandbox.Post("kyc/pan/verify", ("token", token), ("pan_number", "ABCPK1234Z")))["status"]!);
        Assert.Equal(0, (int)(await sandbox.Post("payout_request", bank))["status"]!);
        Assert.Equal(0, (int)(await sandbox.Post("last-payout-details", ("token", token), ("payout_type", "IMPS")))["status"]!);
        // This endpoint names its fields accountNo and ifsc, while payout_request uses account_no
        // and ifsc_code; the values have to match for the payout to be accepted.
        Assert.Equal(1, (int)(await sandbox.Post("verify/bank", ("token", token), ("accountNo", "001234567890"), ("ifsc", "SBIN0001234"), ("name", "Asha Rao"), ("mobile", "9000000001")))["status"]!);

        // 501 is one rupee more than the winnings of 500. The main wallet holds 1000, so the
        // refusal shows that payouts draw on winnings alone.
        var tooMuch = bank.Select(f => f.Item1 == "amount" ? (f.Item1, "501") : f).ToArray();
        Assert.Equal(0, (int)(await sandbox.Post("payout_request", tooMuch))["status"]!);
        Assert.Equal(1, (int)(await sandbox.Post("payout_request", bank))["status"]!);
        // The remaining 300 would cover another 200, so this refusal is about the repeated request
        // and not about funds. Winnings end at 50000 - 20000 = 30000 cents.
        Assert.Equal(0, (int)(await sandbox.Post("payout_request", bank))["status"]!);
        Assert.Equal((100000L, 30000L), await Balances(sandbox));

        var details = (JsonObject)(await sandbox.Post("last-payout-details", ("token", token), ("payout_type", "IMPS")))["data"]!;
        Assert.Equal(("001234567890", "SBIN0001234"), ((string)details["bankAccount"]!, (string)details["ifsc"]!));
        var history = (JsonArray)(await sandbox.Post("withdrawl_history", ("token", token)))["data"]!;
        // Four fields are picked out so that the rest of the row may vary. DeepClone is needed
        // because a JsonNode can have just one parent, and these nodes already belong to the
        // reply.
        Assert.Equal("""[{"status":"P","mode":"imps","amount":"200","tds_paid":"60"}]""",
            new JsonArray([.. history.Select(h => (JsonNode)new JsonObject { ["status"] = h!["status"]!.DeepClone(), ["mode"] = h["mode"]!.DeepClone(), ["amount"] = h["amount"]!.DeepClone(), ["tds_paid"] = h["tds_paid"]!.DeepClone() })]).ToJsonString());
        var tds = await sandbox.Post("tds_history", ("token", token));
        // The figures arrive although the status is 0. The 60 is 30 percent of the 200 paid out,
        // and the 90 is the same share of the 300 still in winnings.
        Assert.Equal(0, (int)tds["status"]!);
        Assert.Equal((60m, 90m), ((decimal)tds["data"]!["tdsPaid"]!, (decimal)tds["data"]!["tdsToPay"]!));

        var txns = await sandbox.Post("transactions_history", ("token", token), ("limit", "10"), ("page", "1"));
        // Amounts in the history are signed text. The whole 200 came out of winnings and nothing
        // out of main, and all rows fit on one page of ten.
        var first = txns["data"]![0]!;
        Assert.Equal(("-200", "P", "-200", "0"), ((string)first["txn_amount"]!, (string)first["status"]!, (string)first["txn_win_amount"]!, (string)first["txn_main_amount"]!));
        Assert.False((bool)txns["pagination"]!["isNext"]!);
    }

    [Fact]
    public async Task The_web_checkout_reports_back_only_to_a_loopback_address_and_credits_once()
    {
        await using var sandbox = await TestSandbox.Start();
        var token = await sandbox.SignIn(1);
        var before = await Balances(sandbox);
        // Here data is the checkout link itself, not an object as in the other deposit replies.
        var url = (string)(await sandbox.Post("cf/ios/initiate", ("token", token), ("orderAmount", "40"), ("paymentMode", "all")))["data"]!;
        var back = "http://127.0.0.1:5999/secret123/";
        var page = await sandbox.Http.GetStringAsync(url + "&return=" + Uri.EscapeDataString(back));
        Assert.Contains("SANDBOX", page);

        // With redirects switched off the test can read the Location header itself, and nothing
        // has to listen at the return address.
        using var noRedirect = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = sandbox.Host.Url };
        // Takes everything after "key=", so the key must be the last parameter of the link.
        var key = new Uri(url).Query.Split("key=")[1];
        // Submits the checkout form. AbsolutePath drops the link's query, so the key has to be
        // sent as a form field.
        async Task<HttpResponseMessage> Settle(string outcome, string to) => await noRedirect.PostAsync(new Uri(url).AbsolutePath,
            new FormUrlEncodedContent([new("key", key), new("outcome", outcome), new("return", to)]));

        using var paid = await Settle("success", back);
        Assert.StartsWith(back + "message?status=success&message=", paid.Headers.Location!.ToString());
        // A second success for the paid order, this time returning to an outside host: the page
        // answers without a redirect, and the final balance shows that it credits nothing more.
        using var again = await Settle("success", "http://example.com/");
        Assert.Null(again.Headers.Location);
        // A wrong key is answered as not found, even with a valid outcome and return address.
        using var wrongKey = await noRedirect.PostAsync(new Uri(url).AbsolutePath, new FormUrlEncodedContent([new("key", "0"), new("outcome", "success"), new("return", back)]));
        Assert.Equal(System.Net.HttpStatusCode.NotFound, wrongKey.StatusCode);
        Assert.Equal((before.Main + 4000, before.Win), await Balances(sandbox));
    }

    [Fact]
    public async Task A_payu_success_needs_the_orders_salt_and_counts_once()
    {
        await using var sandbox = await TestSandbox.Start();
        var token = await sandbox.SignIn(1);
        var before = await Balances(sandbox);
        var data = (JsonObject)(await sandbox.Post("payu-init", ("token", token), ("amount", "75")))["data"]!;
        var txnid = (string)data["txnid"]!;
        // The order's salt arrives in the encs field; the sender of a result has to know it.
        var salt = (string)data["encs"]!;

        // The hash is computed correctly for the guessed salt, so a check of the hash against the
        // salt sent with it would pass. Refusing it requires the salt kept for the order.
        var guessed = await sandbox.Post("sandbox/pay/payu", ("txnid", txnid), ("status", "success"), ("salt", "00"), ("hash", Deposits.PayUHash(txnid, "75", "success", "00")));
        Assert.Equal(0, (int)guessed["status"]!);
        // Both rounds are answered with success, while 75 rupees are credited once, as 7500 cents.
        for (var i = 0; i < 2; i++)
            Assert.Equal(1, (int)(await sandbox.Post("sandbox/pay/payu", ("txnid", txnid), ("status", "success"), ("salt", salt), ("hash", Deposits.PayUHash(txnid, "75", "success", salt))))["status"]!);
        // A late report with another status must neither take the credit back nor add a second
        // one.
        await sandbox.Post("payu-response", ("token", token), ("txnid", txnid), ("status", "C"), ("remark", "late"));
        Assert.Equal((before.Main + 7500, before.Win), await Balances(sandbox));
    }
}
