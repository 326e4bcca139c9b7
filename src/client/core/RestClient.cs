using System.Net.Http.Headers;
using System.Text.Json;

namespace Korvine.Client.Core;

/// <summary>The base reply record: missing members keep their defaults, unknown ones are ignored.</summary>
public class WebResponse
{
    public int status { get; set; }
    public string? message { get; set; }

    public bool IsSuccess() => status == 1;
    public bool IsUnauthorized() => status == 401;
    public string? GetMessage() => message;

    internal static readonly JsonSerializerOptions Options = new() { IncludeFields = true, NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.Strict };

    /// <summary>Reads a JSON object; anything else (an array, plain text, an HTML page) throws.</summary>
    public static T Read<T>(string text) where T : WebResponse, new()
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the reply is not a JSON object");
        return doc.RootElement.Deserialize<T>(Options) ?? new T();
    }
}

/// <summary>
/// The one way out to the REST server. Every request goes through <see cref="Handler"/>, so tests put a fake server
/// there. Awaited in game code, its continuations come back on the main thread.
/// </summary>
public static class RestClient
{
    static HttpMessageHandler? handler;
    static HttpClient? http;

    /// <summary>Where requests go; replacing it drops the old client.</summary>
    public static HttpMessageHandler Handler
    {
        get => handler ??= new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(15),
            SslOptions = { RemoteCertificateValidationCallback = (_, certificate, _, errors) => AcceptCertificate(certificate, errors, GameDefaults.Settings.PinnedPublicKey) },
        };
        set
        {
            handler = value;
            http = null;
        }
    }

    /// <summary>
    /// The platform's own checks always decide; a pinned key (Base64 of the SHA-256 of the server's public key
    /// information) is a further condition, never a replacement.
    /// </summary>
    public static bool AcceptCertificate(System.Security.Cryptography.X509Certificates.X509Certificate? certificate, System.Net.Security.SslPolicyErrors errors, string pinnedKey)
    {
        if (errors != System.Net.Security.SslPolicyErrors.None || certificate == null) return false;
        if (pinnedKey.Length == 0) return true;
        using var cert = new System.Security.Cryptography.X509Certificates.X509Certificate2(certificate);
        var hash = System.Security.Cryptography.SHA256.HashData(cert.PublicKey.ExportSubjectPublicKeyInfo());
        return System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(hash, Convert.FromBase64String(pinnedKey));
    }

    internal static HttpClient Http => http ??= new HttpClient(Handler, disposeHandler: false) { Timeout = TimeSpan.FromSeconds(60) };

    /// <summary>Called with the reply's status 401: wipes every stored preference.</summary>
    public static Action OnUnauthorized { get; set; } = () => Brisklane.SceneLoader.Logout();

    public static Task<string> Post(string url, IEnumerable<KeyValuePair<string, string>> form) => Send(Request(HttpMethod.Post, url, null, form), log: false);

    public static Task<string> Post(string url, string token, IEnumerable<KeyValuePair<string, string>> form) =>
        Send(Request(HttpMethod.Post, url, token, form), log: true);

    public static Task<string> Get(string url, string token) => Send(Request(HttpMethod.Get, url, token, null), log: true);

    public static async Task<WebResponse?> Get(string url)
    {
        var text = await Send(Request(HttpMethod.Get, url, null, null), log: true);
        return text.Length == 0 ? null : WebResponse.Read<WebResponse>(text);
    }

    internal static HttpRequestMessage Request(HttpMethod method, string url, string? token, IEnumerable<KeyValuePair<string, string>>? form)
    {
        var request = new HttpRequestMessage(method, url);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (form != null) request.Content = new FormUrlEncodedContent(form);
        return request;
    }

    static async Task<string> Send(HttpRequestMessage request, bool log)
    {
        var text = await Fetch(request);
        if (log) GameDefaults.MyLog("[RestClient] " + text);
        if (text.Length == 0) return text;
        if (WebResponse.Read<WebResponse>(text).IsUnauthorized()) OnUnauthorized();
        return text;
    }

    /// <summary>
    /// Sends and returns the body text, whatever the HTTP status; a network failure gives the empty text. Shared by
    /// every screen routine, so the session token never reaches the log from here.
    /// </summary>
    internal static async Task<string> Fetch(HttpRequestMessage request) => (await Exchange(request)).Text;

    /// <summary>
    /// As <see cref="Fetch"/>, and says whether the request failed: no answer, or an HTTP error status. Screens that
    /// treat an error page as a failure read that, never the page.
    /// </summary>
    internal static async Task<Exchanged> Exchange(HttpRequestMessage request)
    {
        using (request)
        {
            try
            {
                using var pinned = PinnedClient(request);
                using var response = await (pinned ?? Http).SendAsync(request);
                var body = await response.Content.ReadAsStringAsync();
                if (!response.IsSuccessStatusCode)
                {
                    var error = $"HTTP/{(int)response.StatusCode} {response.ReasonPhrase}";
                    GameDefaults.MyLog("[RestClient] " + error);
                    return new(body, true, error);
                }
                return new(body, false, "");
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                GameDefaults.MyLog("[RestClient] " + e.Message);
                return new("", true, e.Message);
            }
        }
    }
    static readonly HttpRequestOptionsKey<Game.LudoKorvine.AcceptAllCertificatesSignedWithASpecificKeyPublicKey> CertificateHandlerKey = new("certificateHandler");

    /// <summary>Gives one request its own certificate handler, asked after the platform's checks.</summary>
    public static void Attach(HttpRequestMessage request, Game.LudoKorvine.AcceptAllCertificatesSignedWithASpecificKeyPublicKey certificateHandler) =>
        request.Options.Set(CertificateHandlerKey, certificateHandler);

    public static Game.LudoKorvine.AcceptAllCertificatesSignedWithASpecificKeyPublicKey? CertificateHandlerOf(HttpRequestMessage request) =>
        request.Options.TryGetValue(CertificateHandlerKey, out var h) ? h : null;

    /// <summary>
    /// A request with a handler of its own gets a connection of its own, so that its handler sees the server's
    /// certificate. A stand-in server put into <see cref="Handler"/> takes such requests as it takes the others.
    /// </summary>
    static HttpClient? PinnedClient(HttpRequestMessage request)
    {
        if (CertificateHandlerOf(request) is not { } pin || Handler is not SocketsHttpHandler) return null;
        var own = new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(15),
            SslOptions =
            {
                RemoteCertificateValidationCallback = (_, certificate, _, errors) =>
                    AcceptCertificate(certificate, errors, GameDefaults.Settings.PinnedPublicKey) && pin.ValidateCertificate(certificate!.GetRawCertData()),
            },
        };
        return new HttpClient(own, disposeHandler: true) { Timeout = TimeSpan.FromSeconds(60) };
    }
}

/// <summary>A reply's body, and whether the request failed (no answer, or an HTTP error status), with the error's text.</summary>
internal readonly record struct Exchanged(string Text, bool Failed, string Error);
