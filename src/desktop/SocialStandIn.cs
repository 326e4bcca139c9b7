using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Korvine.Client.Core;
using Korvine.Client.Integrations;
using Korvine.Client.Look;
using Korvine.Client.Wallet;
using Korvine.Engine;
using static Korvine.Client.Look.Look;

namespace Korvine.Desktop;

/// <summary>
/// The social-login service on a desktop: a sheet in the window, plainly a sandbox, where the player says who they
/// are on the sandbox's social network. The sandbox signs the answer; against any other server the login reports
/// that it is unavailable. Answers reach the game on its main thread.
/// </summary>
sealed class SocialStandIn : ISocialSdk
{
    const string Unavailable = "Social login is unavailable: this build signs in socially only against the local sandbox.";
    static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(20) };

    string accessToken = "", lastName = "Sandbox Player";
    int callbacks;
    Action<bool>? onHide;

    public static void Register()
    {
        FaceBookManager.Sdk = new SocialStandIn();
        // The update plugin's stand-in only opens the link it is given; nothing is downloaded or run.
        JavaBridge.RegisterClass(InAppUpdate.PluginClass, () => new UpdatePlugin());
    }

    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn => accessToken.Length > 0;

    public void Init(Action onInitComplete, Action<bool> onHide)
    {
        IsInitialized = true;
        this.onHide = onHide;
        MainThread.Post(onInitComplete);
    }

    static Uri? Sandbox => Uri.TryCreate(GameDefaults.APIURL, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"
        && (uri.IsLoopback || IPAddress.TryParse(uri.Host, out var ip) && IPAddress.IsLoopback(ip)) ? uri : null;

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback)
    {
        if (Sandbox is not { } server)
        {
            MainThread.Post(() => callback(new SocialLoginResult { Error = Unavailable }));
            return;
        }
        MainThread.Post(() => Sheet(name =>
        {
            if (name == null)
            {
                callback(new SocialLoginResult { Cancelled = true });
                return;
            }
            lastName = name;
            Task.Run(async () =>
            {
                var result = await Login(server, name, permissions, Interlocked.Increment(ref callbacks));
                MainThread.Post(() =>
                {
                    if (result.ResultDictionary.TryGetValue("access_token", out var token)) accessToken = token;
                    callback(result);
                });
            });
        }));
    }

    /// <summary>The sandbox vouches for the id and the token; the rest of the answer is the login's own.</summary>
    static async Task<SocialLoginResult> Login(Uri server, string name, IReadOnlyList<string> permissions, int callback)
    {
        try
        {
            using var reply = await Http.PostAsync(new Uri(server, "social/login"), new FormUrlEncodedContent([new("name", name)]));
            var text = await reply.Content.ReadAsStringAsync();
            if (JsonNode.Parse(text) is not JsonObject answer || answer["user_id"] is not JsonValue id || answer["access_token"] is not JsonValue token)
                return new SocialLoginResult { Error = "The sandbox refused the login." };
            var whole = new JsonObject
            {
                ["permissions"] = string.Join(",", permissions),
                ["access_token"] = token.DeepClone(),
                ["user_id"] = id.DeepClone(),
                ["granted_permissions"] = new JsonArray([.. permissions.Select(p => (JsonNode)p)]),
                ["declined_permissions"] = new JsonArray(),
                ["callback_id"] = callback.ToString(System.Globalization.CultureInfo.InvariantCulture),
            };
            return new SocialLoginResult
            {
                RawResult = whole.ToJsonString(),
                ResultDictionary = new Dictionary<string, string> { ["user_id"] = id.ToString(), ["access_token"] = token.ToString(), ["permissions"] = "public_profile" },
            };
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
        {
            return new SocialLoginResult { Error = e.Message };
        }
    }

    public void GraphGet(string query, Action<GraphResult> callback)
    {
        if (Sandbox is not { } server || accessToken.Length == 0)
        {
            MainThread.Post(() => callback(new GraphResult { Error = "not logged in" }));
            return;
        }
        var token = accessToken;
        Task.Run(async () =>
        {
            GraphResult result;
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(server, "social" + query));
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                using var reply = await Http.SendAsync(request);
                if (!reply.IsSuccessStatusCode) result = new GraphResult { Error = "HTTP " + (int)reply.StatusCode };
                else if (reply.Content.Headers.ContentType?.MediaType == "image/png") result = new GraphResult { Picture = await reply.Content.ReadAsByteArrayAsync() };
                else result = new GraphResult { Json = JsonNode.Parse(await reply.Content.ReadAsStringAsync()) as JsonObject };
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
            {
                result = new GraphResult { Error = e.Message };
            }
            MainThread.Post(() => callback(result));
        });
    }

    // The same name is the same account: after a log-out the sheet must not offer the last player's.
    public void LogOut() => accessToken = lastName = "";

    /// <summary>The sheet: a name to be known by on the sandbox network, or a cancel.</summary>
    void Sheet(Action<string?> done)
    {
        onHide?.Invoke(false);
        // Above the loading overlay the login shows behind it, as the service's own screen would be.
        var canvas = TitleCanvas("SandboxSocialSheet", 1050);
        Node.DontDestroyOnLoad(canvas);
        var once = false;
        var input = Input("Your name on the network");
        input.node.name = "SandboxSocialName";
        input.text = lastName;
        var error = ErrorLine();
        void Finish(string? name)
        {
            if (once) return;
            if (name != null && name.Trim().Length < 2)
            {
                error.text = "Give a name of two letters or more.";
                return;
            }
            once = true;
            Node.Destroy(canvas);
            onHide?.Invoke(true);
            done(name?.Trim());
        }
        var banner = Pill("SANDBOX: a pretend social network on this machine", Palette.Pending, Palette.TextOnGold, Palette.Pending);
        canvas.Add(Dialog("Social login", null,
            banner.node.Parent!,
            Label("The same name is the same account. The game sees your name and a picture.", Body.With(Palette.TextMuted), TextAnchor.MiddleCenter, 460, 44),
            input, error,
            PrimaryButton("Continue", () => Finish(input.text)).Named("SandboxSocialContinue").node,
            SecondaryButton("Cancel", () => Finish(null)).Named("SandboxSocialCancel").node));
    }

    /// <summary>The in-app update plugin on a desktop: it opens the download link in the browser, and that is all.</summary>
    sealed class UpdatePlugin : IJavaObject
    {
        public object? Call(string method, params object?[] args)
        {
            if (method != "checkInAppUpdate" || args is not [_, string apk, string _]) throw new JavaException("NoSuchMethodError: " + method);
            Application.OpenURL(apk);
            return null;
        }

        public void Set(string field, string value) { }
    }
}
