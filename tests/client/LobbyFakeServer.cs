using System.Net;
using System.Text;
using Korvine.Client.Core;

namespace Korvine.Client.Tests;

/// <summary>A REST server in memory: answers by path, records every request with its form fields in order.</summary>
sealed class LobbyFakeServer : HttpMessageHandler
{
    public sealed record Seen(string Method, string Path, List<KeyValuePair<string, string>> Form, HttpRequestMessage Request)
    {
        /// <summary>The file parts of a multipart post, by field: their file name, type and bytes.</summary>
        public Dictionary<string, (string FileName, string Type, byte[] Bytes)> Files { get; } = [];
        public string? this[string name] => Form.Find(f => f.Key == name) is { Key: not null } f ? f.Value : null;
        public List<string> Names => Form.ConvertAll(f => f.Key);
    }

    readonly Dictionary<string, Func<Seen, (HttpStatusCode, string)?>> routes = [];
    public readonly List<Seen> Requests = [];
    public const string Base = "http://fake.test/api/";
    public const string DeveloperValue = "feedbeef00";

    public LobbyFakeServer()
    {
        GameDefaults.Configure(new ClientSettings { Server = Base, DeveloperValue = DeveloperValue });
        RestClient.Handler = this;
    }

    /// <summary>A null answer is a network failure.</summary>
    public void On(string path, Func<Seen, (HttpStatusCode, string)?> answer) => routes[path] = answer;
    public void On(string path, string body) => On(path, _ => (HttpStatusCode.OK, body));

    public void Down(string path) => On(path, _ => null);

    readonly Dictionary<string, (HttpStatusCode, byte[])> hosted = [];

    /// <summary>Bytes at a full address of any host, as a picture server answers.</summary>
    public void File(string address, byte[] body, HttpStatusCode code = HttpStatusCode.OK) => hosted[address] = (code, body);

    readonly Dictionary<string, int> served = [];

    /// <summary>How often an address given to <see cref="File"/> was asked for, since the server was made.</summary>
    public int Served(string address)
    {
        lock (served) return served.GetValueOrDefault(address);
    }

    public List<Seen> To(string path) => Requests.FindAll(r => r.Path == path);

    readonly Dictionary<string, Task> holds = [];

    /// <summary>Keeps the answers to that path back until the task ends, while the client's frames run on.</summary>
    public void Hold(string path, Task until) => holds[path] = until;

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var path = request.RequestUri!.AbsoluteUri.StartsWith(Base) ? request.RequestUri.AbsoluteUri[Base.Length..] : request.RequestUri.AbsoluteUri;
        var form = new List<KeyValuePair<string, string>>();
        var files = new Dictionary<string, (string, string, byte[])>();
        if (request.Content is MultipartFormDataContent parts)
            foreach (var part in parts)
            {
                var disposition = part.Headers.ContentDisposition!;
                var name = disposition.Name!.Trim('"');
                if (disposition.FileName is { } file)
                {
                    files[name] = (file.Trim('"'), part.Headers.ContentType?.MediaType ?? "", await part.ReadAsByteArrayAsync(cancellationToken));
                    form.Add(new(name, "<file>"));
                }
                else form.Add(new(name, await part.ReadAsStringAsync(cancellationToken)));
            }
        else if (request.Content != null)
            foreach (var pair in (await request.Content.ReadAsStringAsync(cancellationToken)).Split('&', StringSplitOptions.RemoveEmptyEntries))
            {
                var kv = pair.Split('=', 2);
                form.Add(new(WebUtility.UrlDecode(kv[0]), WebUtility.UrlDecode(kv.Length > 1 ? kv[1] : "")));
            }
        var seen = new Seen(request.Method.Method, path, form, request);
        foreach (var (name, file) in files) seen.Files[name] = file;
        lock (Requests) Requests.Add(seen);
        // A route answers on the caller's thread, which for the game is the one running its frames.
        if (holds.TryGetValue(path, out var held)) await held.WaitAsync(TimeSpan.FromSeconds(60), cancellationToken);
        if (hosted.TryGetValue(path, out var stored))
        {
            lock (served) served[path] = served.GetValueOrDefault(path) + 1;
            return new HttpResponseMessage(stored.Item1) { Content = new ByteArrayContent(stored.Item2) };
        }
        var answer = routes.TryGetValue(path, out var route) ? route(seen) : (HttpStatusCode.NotFound, "");
        if (answer is not var (code, body)) throw new HttpRequestException("connection refused");
        return new HttpResponseMessage(code) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
    }
}
