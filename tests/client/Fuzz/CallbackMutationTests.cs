/*
 * Feeds damaged payloads to the client's platform entry points and checks that the player can
 * still go on. Callbacks holds a good JSON payload for each entry point and a delivery that turns
 * the spoiled text into the arguments that entry point takes, with Pairs and First doing the
 * common conversions. The test builds a ready wallet scene per run, delivers one payload and lets
 * time pass before judging the screen. Push events come from one shared fake SDK, which the test
 * installs in a static factory and removes at the end.
 */
using System.Text.Json.Nodes;
using Korvine.Client.Integrations;
using Korvine.Client.Wallet;
using Korvine.Engine;

namespace Korvine.Client.Tests.Fuzz;

/// <summary>
/// What the platform's services hand back, spoiled: the payment plugins' reports, the checkout page's messages, push
/// tokens and messages, the opening link's parameters and the update links.
/// </summary>
public sealed class CallbackMutationTests
{
    /// <summary>A callback: its good payload as JSON, and how the payload, spoiled, reaches the client.</summary>
    sealed record Callback(string Name, string Good, Action<WalletScene, string> Deliver);

    /// <summary>A JSON object as the text pairs a platform hands over: any value as its text, and null for null.</summary>
    static Dictionary<string, string> Pairs(string json)
    {
        var pairs = new Dictionary<string, string>();
        // Text that is not JSON, or not an object, gives an empty set. From
        // {"a":"x","b":5,"c":null} come x, 5 and null; a nested object or array arrives as its
        // JSON text.
        if (ReplyMutator.IsJson(json) && JsonNode.Parse(json) is JsonObject o)
            foreach (var (k, v) in o) pairs[k] = v is JsonValue s && s.TryGetValue<string>(out var text) ? text : v?.ToJsonString()!;
        return pairs;
    }

    /// <summary>
    /// Takes the first item as plain text: ["tok-2"] gives tok-2, [5] gives 5 and [null] gives
    /// null. An empty array or anything that is not an array comes back whole, so the damaged text
    /// itself is delivered.
    /// </summary>
    static string? First(string json) =>
        ReplyMutator.IsJson(json) && JsonNode.Parse(json) is JsonArray { Count: > 0 } a ? a[0] is JsonValue v && v.TryGetValue<string>(out var s) ? s : a[0]?.ToJsonString() : json;

    sealed class Push : IPushSdk
    {
        public Task<PushDependencyStatus> CheckDependencies() => Task.FromResult(PushDependencyStatus.Available);
        public void EnsureDefaultApp() { }
        public Task<string> GetToken() => Task.FromResult("tok-push");
        public event Action<object?, string>? TokenReceived;
        public event Action<object?, PushMessage>? MessageReceived;
        public void Token(string token) => TokenReceived?.Invoke(this, token);
        public void Message(string sender, string id, IReadOnlyDictionary<string, string> data) => MessageReceived?.Invoke(this, new PushMessage(sender, id, data));
    }

    /// <summary>
    /// The deliveries and the installed factory must use the same instance, or the events raised
    /// here would reach no subscriber.
    /// </summary>
    static readonly Push push = new();

    static readonly Callback[] Callbacks =
    [
        new("cashfree report", """{"paymentMode":"upi","orderId":"CF7","txTime":"t","referenceId":"r","type":"x","txMsg":"ok","signature":"sig","orderAmount":"250","txStatus":"SUCCESS"}""",
            (_, text) => new CashFree_PayKunPlugin.PaymentInitListener().Invoke("onPaymentInit", text)),
        new("payu report", """["onError","boom"]""", (_, text) =>
        {
            var args = ReplyMutator.IsJson(text) ? JsonNode.Parse(text) as JsonArray : null;
            // A first item that is not text falls back to the success report, so [5,"boom"] is
            // delivered as onPaymentSuccess with the second item. Text that is not an array does
            // the same with a null argument.
            var method = args is [JsonValue m, ..] && m.TryGetValue<string>(out var name) ? name : "onPaymentSuccess";
            // The argument stays JSON text, so boom arrives with its quotes; a one-item array
            // gives null.
            new PayUPluginIntegration.PayUResponse().Invoke(method, args is [_, var arg, ..] ? arg?.ToJsonString() : null);
        }),
        new("checkout page", """{"status":"failure","message":"No money was taken."}""", (_, text) =>
            AddMoneyScreen.Instance!.WebView_OnMessageReceived(AddMoneyScreen.Instance.webView, new WebViewMessage("message", Pairs(text)))),
        new("push token", """["tok-2"]""", (_, text) => push.Token(First(text)!)),
        new("push message", """{"title":"Hi","body":"A match is waiting"}""", (_, text) => push.Message("sender", "id-1", Pairs(text))),
        new("opening link", """{"referral":"REF1","campaign":"c"}""", (_, text) =>
            Runtime.FindFirst<BranchIO_EventsController>()?.CallbackWithParams(Pairs(text), null)),
        new("update links", """["http://127.0.0.1:9/app.apk","http://127.0.0.1:9/app.json"]""", (_, text) =>
        {
            var links = ReplyMutator.IsJson(text) ? JsonNode.Parse(text) as JsonArray : null;
            // Without a first item the whole text stands in for the first link, and a missing
            // second item gives null. Items are passed as JSON text, so a string keeps its quotes.
            InAppUpdate.UpdateApp(links is [var a, ..] ? a?.ToJsonString()! : text, links is [_, var b, ..] ? b?.ToJsonString()! : null!);
        }),
    ];

    [Fact]
    public void Spoiled_platform_callbacks_leave_the_player_a_way_on()
    {
        var found = new List<string>();
        var runs = Spoil.Runs(Callbacks.Length, 1, 20);
        // The factory is static, so it is kept here and put back in the finally block, even when a
        // run throws.
        var sdk = PushNotificationController.Sdk;
        PushNotificationController.Sdk = () => push;
        try
        {
            for (var i = 0; i < runs; i++)
            {
                // With seven callbacks, seed 9 lands on index 2, the checkout page.
                var callback = Callbacks[i % Callbacks.Length];
                var spoiled = Spoil.Spoiled(i, Callbacks.Length, callback.Good);
                var errors = Spoil.Errors(() =>
                {
                    var s = WalletMutationTests.Ready(new WalletScene());
                    // The receivers are added only when absent, so a spoiled push or link has a
                    // component to reach.
                    if (!PushManager.Instance) new Node("push").AddComponent<PushNotificationController>();
                    if (!Runtime.FindFirst<BranchIO_EventsController>()) new Node("link").AddComponent<BranchIO_EventsController>();
                    // Good replies for the payment status requests, so that only the callback is
                    // spoiled.
                    s.Server.On("cfstatus", WalletScene.Status(1, "added"));
                    s.Server.On("payu-response", WalletScene.Status(1, "noted"));
                    // Gives the new components some frames before the callback arrives.
                    s.Run(0.1);
                    // A platform's callback runs in the engine's frame, which reports what it throws.
                    try { callback.Deliver(s, spoiled); }
                    catch (Exception e) { Runtime.Report(e, callback.Name); }
                    Spoil.Frames(s.F.Clock, Spoil.PastWatchdog);
                });
                var what = $"seed {i} {callback.Name} {Spoil.Short(spoiled)}";
                if (Spoil.Escaped(errors) is { } escaped) found.Add($"{what}: {escaped}");
                else if (Spoil.WayOn() is { } stuck) found.Add($"{what}: {stuck}");
            }
        }
        finally { PushNotificationController.Sdk = sdk; }
        Spoil.None(found, runs);
    }
}
