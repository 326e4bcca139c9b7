using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Korvine.Sandbox;

/// <summary>
/// Deposits through the two plugin gateways and the web checkout. An order is credited once, and only on an outcome
/// that this sandbox signed: the payment sheets ask us to sign the outcome the player chose, and the confirmation
/// must carry that signature back.
/// </summary>
sealed class Deposits : IEndpoints
{
    readonly Database database;
    readonly Wallet wallet;
    readonly Accounts accounts;
    readonly SandboxClock clock;
    readonly byte[] secret = RandomNumberGenerator.GetBytes(32);

    public Deposits(Database database, Wallet wallet, Accounts accounts, SandboxClock clock)
    {
        this.database = database;
        this.wallet = wallet;
        this.accounts = accounts;
        this.clock = clock;
        database.Write(db => db.Exec("""
            CREATE TABLE IF NOT EXISTS deposits (
                order_id TEXT PRIMARY KEY,
                user_id INTEGER NOT NULL REFERENCES users(id),
                gateway TEXT NOT NULL CHECK (gateway IN ('cf', 'payu', 'web')),
                mode TEXT NOT NULL,
                amount_cents INTEGER NOT NULL CHECK (amount_cents > 0),
                key_hash TEXT NOT NULL,
                state TEXT NOT NULL DEFAULT 'open' CHECK (state IN ('open', 'paid', 'failed', 'cancelled')),
                created_ms INTEGER NOT NULL,
                settled_ms INTEGER);
            """));
    }

    sealed record Order(string Id, long UserId, string Gateway, string Mode, long AmountCents, string KeyHash, string State);

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapSignedIn("cforder", CashfreeOrder);
        routes.MapForm("sandbox/pay/cf", SignCashfree);
        routes.MapSignedIn("cfstatus", CashfreeStatus);
        routes.MapSignedIn("payu-init", PayUOrder);
        routes.MapForm("sandbox/pay/payu", SettlePayU);
        routes.MapSignedIn("payu-response", PayUResponse);
        routes.MapSignedIn("cf/ios/initiate", WebOrder);
        routes.MapGet("checkout/{order}", (string order, HttpContext http) => CheckoutPage(order, http));
        routes.MapPost("checkout/{order}", (string order, HttpContext http) => SettleCheckout(order, http));
        routes.MapGet("testtxn/{id}", (string id, HttpContext http) => TestPage(id, http));
    }

    // ----- Cashfree

    static readonly string[] CashfreeModes = ["wallet", "all", "upi"];
    public static readonly string[] CashfreeOutcomes = ["SUCCESS", "FAILED", "CANCELLED", "PENDING"];

    IResult CashfreeOrder(FormRequest request, Session session)
    {
        var mode = request["paymentMode"] ?? "";
        if (!CashfreeModes.Contains(mode))
            return Reply.Fail("Please choose a payment method");
        var (rupees, error) = WalletAmounts.Parse(request["orderAmount"], 1, WalletAmounts.MaxDeposit);
        if (error != null)
            return Reply.Fail(error);
        var key = NewKey();
        var id = database.Write(db => Create(db, session.UserId, "cf", mode, rupees, key));
        var amount = rupees.ToString(CultureInfo.InvariantCulture);
        return Reply.Ok("Order created", new JsonObject
        {
            ["paymentMode"] = mode,
            ["appId"] = "sandbox",
            ["isUpiIntent"] = mode == "upi" ? "true" : "false",
            ["isAmazonPay"] = "false",
            ["isGpay"] = "false",
            ["isPhonePe"] = "false",
            ["cftoken"] = key,
            ["mOrderId"] = id,
            ["mCurrencty"] = "INR",
            ["mAmountToPay"] = amount,
            ["paymentMethods"] = mode,
            ["payment_notify"] = request.BaseUrl + "sandbox/pay/cf",
        });
    }

    /// <summary>The payment sheet's outcome, signed: the nine values the plugin hands to the game.</summary>
    IResult SignCashfree(FormRequest request)
    {
        var outcome = request["txStatus"] ?? "";
        if (!CashfreeOutcomes.Contains(outcome))
            return Reply.Fail("Unknown outcome");
        var order = database.Read(db => Find(db, request["orderId"]));
        if (order is not { Gateway: "cf" } || order.KeyHash != Hash(request["cftoken"] ?? ""))
            return Reply.Fail("Unknown order");
        var response = new JsonObject
        {
            ["paymentMode"] = order.Mode,
            ["orderId"] = order.Id,
            ["txTime"] = clock.GetUtcNow().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
            ["referenceId"] = "SBX" + Convert.ToHexString(RandomNumberGenerator.GetBytes(5)),
            ["type"] = "CashFreeResponse",
            ["txMsg"] = outcome switch
            {
                "SUCCESS" => "Transaction successful",
                "FAILED" => "Payment failed",
                "CANCELLED" => "Payment cancelled by the player",
                _ => "Payment pending",
            },
            ["orderAmount"] = WalletAmounts.Text(order.AmountCents),
            ["txStatus"] = outcome,
        };
        response["signature"] = Sign(response);
        return Results.Text(new JsonObject { ["sandbox"] = true, ["response"] = response }.ToJsonString(Json.Options), "application/json");
    }

    static readonly string[] SignedFields = ["orderId", "orderAmount", "referenceId", "txStatus", "paymentMode", "txMsg", "txTime"];

    string Sign(JsonObject values) => Sign(string.Join("|", SignedFields.Select(f => (string?)values[f] ?? "")));

    string Sign(string text) => Convert.ToBase64String(HMACSHA256.HashData(secret, Encoding.UTF8.GetBytes(text)));

    IResult CashfreeStatus(FormRequest request, Session session)
    {
        var values = new JsonObject();
        foreach (var f in SignedFields)
            values[f] = request[f] ?? "";
        var signature = Encoding.ASCII.GetBytes(request["signature"] ?? "");
        if (!CryptographicOperations.FixedTimeEquals(signature, Encoding.ASCII.GetBytes(Sign(values))))
            return Reply.Fail("This payment could not be verified.");
        return database.Write(db =>
        {
            var order = Find(db, request["orderId"]);
            if (order is not { Gateway: "cf" } || order.UserId != session.UserId)
                return Reply.Fail("This payment could not be verified.");
            return request["txStatus"] switch
            {
                "SUCCESS" => Credit(db, order),
                "PENDING" => order.State == "open" ? Reply.Fail("Your payment is pending. Your wallet is updated once it completes.") : Settled(order),
                "FAILED" => Close(db, order, "failed"),
                _ => Close(db, order, "cancelled"),
            };
        });
    }

    // ----- PayU

    IResult PayUOrder(FormRequest request, Session session)
    {
        var (rupees, error) = WalletAmounts.Parse(request["amount"], 1, WalletAmounts.MaxDeposit);
        if (error != null)
            return Reply.Fail(error);
        var salt = NewKey();
        var (id, user) = database.Write(db => (Create(db, session.UserId, "payu", "payu", rupees, salt), accounts.Find(db, session.UserId)!));
        var settle = request.BaseUrl + "sandbox/pay/payu";
        return Reply.Ok("Order created", new JsonObject
        {
            ["productinfo"] = "Wallet top-up",
            ["txnid"] = id,
            ["firstname"] = user.FullName.Length > 0 ? user.FullName : user.Username,
            ["email"] = user.Email,
            ["amount"] = rupees,
            ["isProduction"] = "false",
            ["key"] = "sandbox",
            ["surl"] = settle,
            ["furl"] = settle,
            ["udf1"] = "",
            ["udf2"] = "",
            ["udf3"] = "",
            ["udf4"] = "",
            ["udf5"] = "",
            ["encs"] = salt,
        });
    }

    public static readonly string[] PayUOutcomes = ["success", "failure", "cancel", "error"];

    /// <summary>PayU's own report of the sheet's outcome; its hash proves the salt of this order.</summary>
    public static string PayUHash(string txnid, string amount, string status, string salt) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(salt), Encoding.UTF8.GetBytes($"{txnid}|{amount}|{status}")));

    IResult SettlePayU(FormRequest request)
    {
        var status = request["status"] ?? "";
        if (!PayUOutcomes.Contains(status))
            return Reply.Fail("Unknown outcome");
        return database.Write(db =>
        {
            var order = Find(db, request["txnid"]);
            if (order is not { Gateway: "payu" })
                return Reply.Fail("Unknown order");
            var amount = (order.AmountCents / 100).ToString(CultureInfo.InvariantCulture);
            // The order keeps only a hash of its salt, so the proof is checked against a salt the sheet presents.
            var salt = request["salt"] ?? "";
            if (order.KeyHash != Hash(salt) || request["hash"] != PayUHash(order.Id, amount, status, salt))
                return Reply.Fail("Unknown order");
            var reply = status switch
            {
                "success" => Credit(db, order),
                "failure" => Close(db, order, "failed"),
                _ => Reply.Ok("Outcome noted"),
            };
            return reply;
        });
    }

    IResult PayUResponse(FormRequest request, Session session) => database.Write(db =>
    {
        var order = Find(db, request["txnid"]);
        if (order is not { Gateway: "payu" } || order.UserId != session.UserId)
            return Reply.Fail("Unknown transaction");
        return request["status"] switch
        {
            "C" => Close(db, order, "cancelled"),
            "F" => Close(db, order, "failed"),
            _ => Reply.Fail("Unknown status"),
        };
    });

    // ----- web checkout

    IResult WebOrder(FormRequest request, Session session)
    {
        var (rupees, error) = WalletAmounts.Parse(request["orderAmount"], 1, WalletAmounts.MaxDeposit);
        if (error != null)
            return Reply.Fail(error);
        var key = NewKey();
        var id = database.Write(db => Create(db, session.UserId, "web", request["paymentMode"] ?? "all", rupees, key));
        return Reply.Ok("Order created", $"{request.BaseUrl}checkout/{id}?key={key}");
    }

    public static readonly string[] CheckoutOutcomes = ["success", "failure", "under_process"];

    IResult CheckoutPage(string id, HttpContext http)
    {
        var order = database.Read(db => Find(db, id));
        var key = http.Request.Query["key"].ToString();
        if (order is not { Gateway: "web" } || order.KeyHash != Hash(key))
            return Results.NotFound();
        var back = http.Request.Query["return"].ToString();
        var buttons = string.Concat(CheckoutOutcomes.Select(o =>
            $"<button name=\"outcome\" value=\"{o}\">{WebUtility.HtmlEncode(o.Replace('_', ' '))}</button>"));
        return Page("Sandbox checkout", $"""
            <p class="amount">₹ {WalletAmounts.Text(order.AmountCents)}</p>
            <p>Order {WebUtility.HtmlEncode(order.Id)}. Choose how this payment ends.</p>
            <form method="post">
              <input type="hidden" name="key" value="{WebUtility.HtmlEncode(key)}">
              <input type="hidden" name="return" value="{WebUtility.HtmlEncode(back)}">
              {buttons}
            </form>
            """);
    }

    async Task<IResult> SettleCheckout(string id, HttpContext http)
    {
        if (!http.Request.HasFormContentType)
            return Results.BadRequest();
        var form = await http.Request.ReadFormAsync();
        var outcome = form["outcome"].ToString();
        var key = form["key"].ToString();
        if (!CheckoutOutcomes.Contains(outcome))
            return Results.BadRequest();
        var message = database.Write(db =>
        {
            var order = Find(db, id);
            if (order is not { Gateway: "web" } || order.KeyHash != Hash(key))
                return null;
            return outcome switch
            {
                "success" => order.State == "open" ? Settle(db, order) : "This payment was already settled.",
                "failure" => order.State == "open" ? Mark(db, order, "failed", "Your payment failed. No money was taken.") : "This payment was already settled.",
                _ => "Your payment is being processed.",
            };
        });
        if (message == null)
            return Results.NotFound();
        return Back(form["return"].ToString(), "message", ("status", outcome), ("message", message))
            ?? Page("Sandbox checkout", $"<p>{WebUtility.HtmlEncode(message)}</p>");
    }

    /// <summary>The test payment page: it only reports which way the player left it; no money moves.</summary>
    IResult TestPage(string id, HttpContext http)
    {
        if (!long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out _))
            return Results.NotFound();
        var back = http.Request.Query["return"].ToString();
        var links = string.Concat(new[] { ("sucess", "Pay"), ("failed", "Fail"), ("cancel", "Cancel") }.Select(l =>
            Back(back, l.Item1) is null ? "" : $"<a class=\"button\" href=\"{WebUtility.HtmlEncode(BackUrl(back, l.Item1))}\">{l.Item2}</a>"));
        return Page("Sandbox test payment", $"<p>Player {WebUtility.HtmlEncode(id)}. This test page moves no money.</p><p>{links}</p>");
    }

    // ----- shared

    /// <summary>The page message to the game: a redirect to the web view's own loopback address, and nowhere else.</summary>
    static IResult? Back(string back, string path, params (string Key, string Value)[] args)
    {
        var url = BackUrl(back, path, args);
        return url.Length == 0 ? null : Results.Redirect(url);
    }

    static string BackUrl(string back, string path, params (string Key, string Value)[] args)
    {
        if (!Uri.TryCreate(back, UriKind.Absolute, out var uri) || uri.Scheme != "http" || !IPAddress.TryParse(uri.Host, out var ip) || !IPAddress.IsLoopback(ip))
            return "";
        var query = string.Join("&", args.Select(a => $"{a.Key}={Uri.EscapeDataString(a.Value)}"));
        return back.TrimEnd('/') + "/" + path + (query.Length > 0 ? "?" + query : "");
    }

    static IResult Page(string title, string body) => Results.Content($$"""
        <!doctype html><html><head><meta charset="utf-8"><title>{{title}}</title>
        <style>
          body { font-family: sans-serif; background: #0A3D4C; color: #FFF6E0; text-align: center; padding: 32px; }
          .banner { background: #FFD84D; color: #33200E; font-weight: bold; padding: 8px; border-radius: 8px; }
          .amount { font-size: 40px; font-weight: bold; }
          button, .button { display: inline-block; margin: 8px; padding: 12px 20px; border-radius: 14px; border: 0;
            background: #FFC53D; color: #33200E; font-size: 18px; font-weight: bold; text-decoration: none; }
        </style></head>
        <body><p class="banner">SANDBOX: play money only, nothing is charged</p><h1>{{title}}</h1>{{body}}</body></html>
        """, "text/html; charset=utf-8");

    string Create(Db db, long userId, string gateway, string mode, int rupees, string key)
    {
        var id = (gateway == "payu" ? "PU" : gateway == "cf" ? "CF" : "WB") + Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
        db.Exec("""
            INSERT INTO deposits (order_id, user_id, gateway, mode, amount_cents, key_hash, created_ms)
            VALUES ($id, $user, $gateway, $mode, $amount, $key, $now)
            """, ("$id", id), ("$user", userId), ("$gateway", gateway), ("$mode", mode),
            ("$amount", Wallet.Cents(rupees)), ("$key", Hash(key)), ("$now", clock.NowMs));
        return id;
    }

    static Order? Find(Db db, string? id) => id is null ? null : db.Query(
        "SELECT order_id, user_id, gateway, mode, amount_cents, key_hash, state FROM deposits WHERE order_id = $id",
        r => new Order(r.GetString(0), r.GetInt64(1), r.GetString(2), r.GetString(3), r.GetInt64(4), r.GetString(5), r.GetString(6)),
        ("$id", id)).FirstOrDefault();

    IResult Credit(Db db, Order order) => order.State == "open" ? Reply.Ok(Settle(db, order)) : Settled(order);

    // The state moves away from 'open' in the same transaction as the credit, so a second report finds it settled.
    string Settle(Db db, Order order)
    {
        if (db.Exec("UPDATE deposits SET state = 'paid', settled_ms = $now WHERE order_id = $id AND state = 'open'",
                ("$now", clock.NowMs), ("$id", order.Id)) == 1)
            wallet.Move(db, order.UserId, WalletKind.Main, order.AmountCents, "deposit " + order.Gateway, order.Id);
        return $"₹{WalletAmounts.Text(order.AmountCents)} added to your wallet.";
    }

    static IResult Settled(Order order) => order.State == "paid"
        ? Reply.Ok($"This payment of ₹{WalletAmounts.Text(order.AmountCents)} is already in your wallet.")
        : Reply.Fail("This payment has already ended.");

    IResult Close(Db db, Order order, string state)
    {
        if (order.State != "open")
            return Settled(order);
        return Reply.Fail(Mark(db, order, state, state == "failed" ? "Your payment failed. No money was taken." : "You cancelled the payment."));
    }

    string Mark(Db db, Order order, string state, string message)
    {
        db.Exec("UPDATE deposits SET state = $state, settled_ms = $now WHERE order_id = $id AND state = 'open'",
            ("$state", state), ("$now", clock.NowMs), ("$id", order.Id));
        return message;
    }

    static string NewKey() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    static string Hash(string key) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)));
}
