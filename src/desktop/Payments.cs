/*
 * Answers the game's Java payment calls on a desktop. Register installs handlers with JavaBridge;
 * a start call checks its method and arguments, then whether its callback address is on this
 * machine, and if not tells the listener that payments are unavailable. Otherwise Sheet queues a
 * dialog on the main thread, Sign posts the picked outcome from a pool thread, and the listener is
 * called from there. The clock set by Register is shared by both gateways' sheets.
 */
using System.Net;
using System.Text.Json.Nodes;
using Korvine.Client.Look;
using Korvine.Client.Wallet;
using Korvine.Engine;
using static Korvine.Client.Look.Look;

namespace Korvine.Desktop;

/// <summary>
/// The payment plugins as the desktop offers them: a sheet in the window, plainly a sandbox, whose outcome the
/// sandbox signs. Against any other server they answer that payments are unavailable. They answer from a thread
/// of their own, as the phone's plugins do.
/// </summary>
static class Payments
{
    static PausableClock? clock;
    /// <summary>
    /// A request that outlasts the 20 seconds ends in TaskCanceledException, which Sign turns into
    /// null.
    /// </summary>
    static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(20) };
    /// <summary>
    /// These strings are posted to the sandbox as they stand and also select the button captions in
    /// Title, so a new one needs a caption there too.
    /// </summary>
    static readonly string[] CashfreeOutcomes = ["SUCCESS", "FAILED", "CANCELLED", "PENDING"];
    static readonly string[] PayUOutcomes = ["success", "failure", "cancel", "error"];

    /// <summary>The gateway's proof that it holds the order's salt.</summary>
    static string PayUHash(string txnid, string amount, string status, string salt) =>
        Convert.ToHexStringLower(System.Security.Cryptography.HMACSHA256.HashData(System.Text.Encoding.UTF8.GetBytes(salt), System.Text.Encoding.UTF8.GetBytes($"{txnid}|{amount}|{status}")));

    const string Unavailable = "Payments are unavailable: this build pays only against the local sandbox.";

    public static void Register(PausableClock gameClock)
    {
        clock = gameClock;
        var cashfree = new Plugin(CashfreeCall);
        // Constructing the class and calling its static getInstance give the same object; any
        // other static call throws, as a missing Java method would.
        JavaBridge.RegisterClass(CashFree_PayKunPlugin.ClassName, () => cashfree,
            (method, _) => method == "getInstance" ? cashfree : throw new JavaException("NoSuchMethodError: " + method));
        JavaBridge.RegisterClass(PayUPluginIntegration.ManagerClass, () => new Plugin(PayUCall));
        // The parameters object only carries fields, so a method call on it throws.
        JavaBridge.RegisterClass(PayUPluginIntegration.ParamsClass, () => new Plugin((m, _) => throw new JavaException("NoSuchMethodError: " + m)));
    }

    /// <summary>A platform object: calls go to one handler, fields are kept by name.</summary>
    sealed class Plugin(Func<string, object?[], object?> call) : IJavaObject
    {
        public readonly Dictionary<string, string> Fields = [];
        public object? Call(string method, params object?[] args) => call(method, args);
        public void Set(string field, string value) => Fields[field] = value;
    }

    /// <summary>Only the sandbox on this machine signs outcomes.</summary>
    static bool IsSandbox(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && (uri.IsLoopback || IPAddress.TryParse(uri.Host, out var ip) && IPAddress.IsLoopback(ip));

    // ----- Cashfree: initCashFreePayment(activity, listener, 15 strings)

    static object? CashfreeCall(string method, object?[] args)
    {
        // Seventeen arguments are the activity, the listener and the 15 strings.
        if (method != "initCashFreePayment" || args.Length != 17 || args[1] is not IJavaProxy listener)
            throw new JavaException("NoSuchMethodError: " + method);
        // The first two arguments are dropped, so s[0] is args[2] and s[14] is args[16]. Anything
        // that is not a string becomes "", and an empty callback address then fails IsSandbox.
        var s = args.Skip(2).Select(a => a as string ?? "").ToArray();
        var (mode, orderId, amount, notify) = (s[0], s[10], s[12], s[14]);
        var token = s[6];
        // Task.Run keeps the listener from being called inside the game's own call.
        void Answer(JsonObject response) => Task.Run(() => listener.Invoke("onPaymentInit", response.ToJsonString()));
        if (!IsSandbox(notify))
        {
            Answer(Failed(mode, orderId, amount, Unavailable));
            return null;
        }
        // The pick arrives on the main thread, so the request moves to a pool thread. This method
        // returns null without waiting for either.
        Sheet("Cashfree", amount, CashfreeOutcomes, outcome => Task.Run(async () =>
        {
            var signed = await Sign(notify, [new("orderId", orderId), new("cftoken", token), new("txStatus", outcome)]);
            // The reply's "response" object is passed on unchanged; without one, the listener gets
            // the locally built failure.
            listener.Invoke("onPaymentInit", (signed?["response"] as JsonObject ?? Failed(mode, orderId, amount, Unavailable)).ToJsonString());
        }));
        return null;
    }

    /// <summary>
    /// Built here and not by the sandbox, so the signature is left empty.
    /// </summary>
    static JsonObject Failed(string mode, string orderId, string amount, string message) => new()
    {
        ["paymentMode"] = mode,
        ["orderId"] = orderId,
        ["txTime"] = "",
        ["referenceId"] = "",
        ["type"] = "CashFreeResponse",
        ["txMsg"] = message,
        ["signature"] = "",
        ["orderAmount"] = amount,
        ["txStatus"] = "FAILED",
    };

    // ----- PayU: startPayment(activity, params, listener)

    static object? PayUCall(string method, object?[] args)
    {
        // The second argument must be a Plugin, because its Fields hold the payment's details.
        if (method != "startPayment" || args is not [_, Plugin parameters, IJavaProxy listener])
            throw new JavaException("NoSuchMethodError: " + method);
        // A field that was not set reads as "".
        string F(string name) => parameters.Fields.GetValueOrDefault(name, "");
        var (txnid, amount, salt, surl) = (F("transactionId"), F("amount"), F("salt"), F("surl"));
        if (!IsSandbox(surl))
        {
            Task.Run(() => listener.Invoke("onError", Unavailable));
            return null;
        }
        Sheet("PayU", amount, PayUOutcomes, outcome => Task.Run(async () =>
        {
            var settled = await Sign(surl, [new("txnid", txnid), new("status", outcome), new("salt", salt), new("hash", PayUHash(txnid, amount, outcome, salt))]);
            // A null reply, or one with neither key, is reported as an error, whatever the player
            // picked.
            if (settled?["sandbox"] is null && settled?["status"] is null)
            {
                listener.Invoke("onError", Unavailable);
                return;
            }
            // The picked outcome chooses the callback; "error" takes the default branch.
            switch (outcome)
            {
                case "success": listener.Invoke("onPaymentSuccess", new object()); break;
                case "failure": listener.Invoke("onPaymentFailure", new object()); break;
                case "cancel": listener.Invoke("onPaymentCancel", true); break;
                default: listener.Invoke("onError", "The player chose an error on the sandbox sheet."); break;
            }
        }));
        return null;
    }

    /// <summary>
    /// Returns null on a network failure, a timeout, or a body that is not a JSON object. The HTTP
    /// status is not looked at: an error reply with a JSON object is still returned.
    /// </summary>
    static async Task<JsonObject?> Sign(string url, KeyValuePair<string, string>[] form)
    {
        try
        {
            using var reply = await Http.PostAsync(url, new FormUrlEncodedContent(form));
            return JsonNode.Parse(await reply.Content.ReadAsStringAsync()) as JsonObject;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
        {
            Console.Error.WriteLine("sandbox payment: " + e.Message);
            return null;
        }
    }

    // ----- the sheet

    /// <summary>Shows the sheet on the main thread; game time stands still until the player picks an outcome.</summary>
    static void Sheet(string gateway, string amount, IReadOnlyList<string> outcomes, Action<string> chosen) => MainThread.Post(() =>
    {
        // Holds are counted: with two sheets up, time resumes only after the second pick.
        clock?.Hold();
        var canvas = TitleCanvas("SandboxPaymentSheet", 50);
        // The sheet has to outlive a scene change, since only a pick releases the clock and
        // answers the listener.
        Node.DontDestroyOnLoad(canvas);
        var once = false;
        void Pick(string outcome)
        {
            // A second click would release a hold that belongs to someone else and answer the
            // listener twice.
            if (once) return;
            once = true;
            clock?.Release();
            Node.Destroy(canvas);
            chosen(outcome);
        }
        var banner = Pill("SANDBOX: play money, nothing is charged", Palette.Pending, Palette.TextOnGold, Palette.Pending);
        // Node names carry the raw outcome, captions the readable one: "SandboxOutcome:SUCCESS" is
        // labelled "Pay".
        var buttons = outcomes.Select(o => (object)(o is "SUCCESS" or "success" ? PrimaryButton(Title(o), () => Pick(o)) : SecondaryButton(Title(o), () => Pick(o))).Named("SandboxOutcome:" + o).node).ToArray();
        var sheet = Dialog(gateway + " sandbox", null,
            [banner.node.Parent!, Label("₹ " + amount, Look.Amount.With(Palette.Gold), TextAnchor.MiddleCenter, 460),
             Label("Choose how this payment ends.", Body.With(Palette.TextMuted), TextAnchor.MiddleCenter, 460), .. buttons]);
        canvas.Add(sheet);
        DialogStack.Instance?.Track(canvas);
    });

    /// <summary>
    /// Serves both gateways' spellings; PayU's "error" falls to the last case.
    /// </summary>
    static string Title(string outcome) => outcome switch
    {
        "SUCCESS" or "success" => "Pay",
        "FAILED" or "failure" => "Fail",
        "CANCELLED" or "cancel" => "Cancel",
        "PENDING" => "Leave pending",
        _ => "Report an error",
    };
}
