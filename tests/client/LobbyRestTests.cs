/*
 * Drives the REST client against a scripted fake lobby server and checks what callers get for
 * accepted, refused, malformed and failed replies. A test usually sets an endpoint's answer with
 * server.On or server.Down, posts through RestClient or RestCall, then looks at the returned text,
 * the stored preferences and the requests the server recorded in order of arrival. Preferences,
 * developer mode, the log sink and the client's handler are static, so the constructor resets the
 * first two and the logging test restores what it swaps. The certificate test runs a real TLS
 * listener instead, and the last two tests parse replies with no server involved.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Korvine.Client.Core;
using Korvine.Engine;

namespace Korvine.Client.Tests;

public sealed class LobbyRestTests
{
    /// <summary>
    /// xUnit builds a new instance per test case, so scripted answers and recorded requests start
    /// afresh and Requests[0] is the test's own first request.
    /// </summary>
    readonly LobbyFakeServer server = new();

    public LobbyRestTests()
    {
        // A store of its own: an earlier test's profile folder may be gone by now.
        PlayerPrefs.Store = new MemoryPreferenceStore();
        // The developer field test leaves this static switch on in some cases; without the reset a
        // later test's form would gain an extra field.
        RestCall.DeveloperMode = false;
    }

    /// <summary>
    /// Pairs a flat name, value, name, value list: Form("b", "1", "a", "2") gives b=1 then a=2. An
    /// array keeps the order and would keep duplicate names, which a dictionary would not. An odd
    /// last argument is dropped by the integer division.
    /// </summary>
    static KeyValuePair<string, string>[] Form(params string[] nv) =>
        [.. Enumerable.Range(0, nv.Length / 2).Select(i => new KeyValuePair<string, string>(nv[2 * i], nv[2 * i + 1]))];

    /// <summary>
    /// The cases cross the HTTP code with the body's status member. HTTP 200 with status 401 wipes,
    /// HTTP 401 with status 0 does not, and a missing status counts as 0 and so keeps the
    /// preferences.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.OK, "{\"status\":401}", true)]
    [InlineData(HttpStatusCode.Unauthorized, "{\"status\":0}", false)]
    [InlineData(HttpStatusCode.Unauthorized, "{\"status\":401,\"message\":\"gone\"}", true)]
    [InlineData(HttpStatusCode.OK, "{}", false)]
    public async Task Only_a_reply_whose_status_member_is_401_wipes_the_stored_preferences(HttpStatusCode code, string body, bool wiped)
    {
        PlayerPrefs.SetString("kept", "yes");
        server.On("request-game", _ => (code, body));
        var text = await RestClient.Post(LobbyFakeServer.Base + "request-game", Form("token", "t"));
        // The body comes back unchanged in all four cases, even when the HTTP code is 401 or the
        // preferences were wiped on the way.
        Assert.Equal(body, text);
        Assert.Equal(!wiped, PlayerPrefs.HasKey("kept"));
    }

    /// <summary>
    /// Values still live in the base class's memory; just the step that persists them fails, so a
    /// wipe can take effect and then fail to save.
    /// </summary>
    sealed class FullDisk : MemoryPreferenceStore
    {
        public override void Save() => throw new IOException("No space left on device");
    }

    [Fact]
    public async Task A_401_wipe_that_cannot_be_saved_still_hands_back_the_reply()
    {
        PlayerPrefs.Store = new FullDisk();
        PlayerPrefs.SetString("kept", "yes");
        server.On("request-game", _ => (HttpStatusCode.OK, "{\"status\":401}"));
        // The IOException from Save must stop inside the client, because the caller still needs
        // the reply to see that its session is over.
        Assert.Equal("{\"status\":401}", await RestClient.Post(LobbyFakeServer.Base + "request-game", Form("token", "t")));
        Assert.False(PlayerPrefs.HasKey("kept"));
    }

    /// <summary>
    /// Three ways to miss a JSON object: not JSON, valid JSON with an array at the root, and an
    /// object cut off before its closing brace.
    /// </summary>
    [Theory]
    [InlineData("<html>502</html>")]
    [InlineData("[1,2]")]
    [InlineData("{\"status\":1")]
    public async Task A_body_that_is_not_a_json_object_fails_the_operation(string body)
    {
        server.On("end-game", body);
        // ThrowsAnyAsync accepts derived exception types, so the test fixes that the task fails
        // and leaves open which exception it fails with.
        await Assert.ThrowsAnyAsync<Exception>(() => RestClient.Post(LobbyFakeServer.Base + "end-game", Form()));
    }

    [Fact]
    public async Task A_network_failure_completes_with_the_empty_text_and_touches_nothing()
    {
        PlayerPrefs.SetString("kept", "yes");
        server.Down("start-game");
        // Unlike a malformed body, a dead connection does not throw. Post reports it as an empty
        // text and Get as null, so callers have to check for those values.
        Assert.Equal("", await RestClient.Post(LobbyFakeServer.Base + "start-game", Form("a", "b")));
        Assert.Null(await RestClient.Get(LobbyFakeServer.Base + "start-game"));
        Assert.True(PlayerPrefs.HasKey("kept"));
    }

    [Fact]
    public async Task A_server_whose_certificate_nobody_trusts_is_refused_before_a_request_is_sent()
    {
        // The certificate's name matches the host and its dates are current, which leaves the
        // missing trusted issuer as the reason for refusing it.
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
        // The PFX round trip reloads the certificate together with its private key, which the
        // server side of the handshake needs. On Windows the TLS stack may not accept the
        // in-memory key that CreateSelfSigned attaches.
        using var cert = X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);

        // Port 0 lets the system pick a free port, so the real number can be read only after
        // Start.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // The first counter rises when a connection is accepted, before TLS begins; the second
        // rises only if a byte of decrypted application data arrives.
        var (handshakes, requests) = (0, 0);
        var serve = Task.Run(async () =>
        {
            using var tcp = await listener.AcceptTcpClientAsync();
            handshakes++;
            await using var tls = new SslStream(tcp.GetStream());
            // A client that refuses the certificate can make the handshake fail, or the read after
            // it fail or return 0, depending on the TLS version. All of these count as no request.
            try
            {
                await tls.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificate = cert });
                if (await tls.ReadAsync(new byte[1]) > 0) requests++;
            }
            catch (Exception e) when (e is IOException or System.Security.Authentication.AuthenticationException) { }
        });

        // The client's own handler, not the fake server's.
        RestClient.Handler = null!;
        PlayerPrefs.SetString("kept", "yes");
        Assert.Equal("", await RestClient.Post($"https://localhost:{port}/request-game", Form("token", "t")));
        // The counters are written on the server task, so it has to finish before they are read.
        // The time limit turns a client that never connects into a failure instead of a hang.
        await serve.WaitAsync(TimeSpan.FromSeconds(10));
        listener.Stop();
        // The 1 matters as much as the 0: it shows the client reached the listener, so the empty
        // text did not come from a failed connection.
        Assert.Equal((1, 0), (handshakes, requests));
        Assert.True(PlayerPrefs.HasKey("kept"));
    }

    [Fact]
    public async Task Requests_carry_their_form_in_order_and_the_headers_of_their_form()
    {
        server.On("x", "{\"status\":1,\"message\":\"fine\",\"extra\":[1]}");
        // The second value holds the characters that separate form fields, so it survives only if
        // it is escaped when sent and decoded on arrival.
        await RestClient.Post(LobbyFakeServer.Base + "x", Form("b", "two words", "a", "ä&="));
        // This overload takes a bearer token before the form; it belongs in the Authorization
        // header and not among the fields.
        await RestClient.Post(LobbyFakeServer.Base + "x", "tok", Form());
        var record = await RestClient.Get(LobbyFakeServer.Base + "x");

        var (plain, bearer) = (server.Requests[0], server.Requests[1]);
        Assert.Equal(["b", "a"], plain.Names);
        Assert.Equal("ä&=", plain["a"]);
        Assert.Equal("application/json", plain.Request.Headers.Accept.Single().MediaType);
        Assert.Null(plain.Request.Headers.Authorization);
        Assert.Equal("Bearer tok", bearer.Request.Headers.Authorization!.ToString());
        Assert.True(record!.IsSuccess());
        Assert.Equal("fine", record.GetMessage());
    }

    /// <summary>
    /// With fields a and b, Last gives a,b,session-data and First gives session-data,a,b. None
    /// leaves the field out even in developer mode, and with the mode off the position asked for
    /// has no effect.
    /// </summary>
    [Theory]
    [InlineData(false, DeveloperField.Last, "a,b")]
    [InlineData(true, DeveloperField.Last, "a,b,session-data")]
    [InlineData(true, DeveloperField.First, "session-data,a,b")]
    [InlineData(true, DeveloperField.None, "a,b")]
    public async Task The_developer_field_goes_where_the_step_asks_and_only_in_developer_mode(bool developer, DeveloperField where, string names)
    {
        RestCall.DeveloperMode = developer;
        server.On("auto_login", "{\"status\":1}");
        // RestCall is started here and then polled, unlike the awaited RestClient calls; Reply is
        // read once IsDone is true.
        var call = RestCall.Post("auto_login", new RestForm { { "a", "1" }, { "b", "2" } }, where);
        while (!call.IsDone) await Task.Delay(1);
        Assert.Equal(names, string.Join(",", server.Requests.Single().Names));
        if (developer && where != DeveloperField.None) Assert.Equal(LobbyFakeServer.DeveloperValue, server.Requests[0]["session-data"]);
        Assert.Equal(1, call.Reply()!.Status());
    }

    [Fact]
    public async Task Logged_replies_never_show_a_token()
    {
        var lines = new List<string>();
        // Both settings are static and shared with other tests, so they are saved here and put
        // back in the finally block even if the post throws.
        var (sink, enabled) = (Debug.Sink, Debug.logEnabled);
        (Debug.Sink, Debug.logEnabled) = ((_, line) => lines.Add(line), true);
        try
        {
            server.On("x", "{\"status\":1,\"data\":{\"token\":\"fresh-token-99\",\"name\":\"Asha\"}}");
            await RestClient.Post(LobbyFakeServer.Base + "x", "bearer-token-42", Form());
        }
        finally { (Debug.Sink, Debug.logEnabled) = (sink, enabled); }
        var log = string.Join("\n", lines);
        // Finding the name proves that the reply's content was logged; without this check an empty
        // log would also pass the token check below.
        Assert.Contains("Asha", log);
        Assert.DoesNotContain("fresh-token-99", log);
    }

    /// <summary>
    /// An expected null means that reading must throw. The number 1 and JSON null are refused, not
    /// taken as true or false.
    /// </summary>
    [Theory]
    [InlineData("true", true), InlineData("\"TRUE\"", true), InlineData("\"False\"", false), InlineData("false", false)]
    [InlineData("\"yes\"", null), InlineData("1", null), InlineData("null", null)]
    public void Booleans_read_as_json_or_as_text_in_any_case(string json, bool? expected)
    {
        var obj = RestReply.Parse("{\"v\":" + json + "}");
        if (expected is { } b) Assert.Equal(b, obj.Bool("v"));
        else Assert.Throws<ReplyFormatException>(() => obj.Bool("v"));
    }

    [Fact]
    public void Texts_are_decoded_as_json_strings_and_numbers_read_from_their_text()
    {
        var obj = RestReply.Parse("{\"name\":\"Ra\\\"j \\u00e9\",\"n\":\"12\",\"m\":7,\"f\":\"10.5\",\"bad\":\"x1\",\"o\":{}}");
        Assert.Equal("Ra\"j é", obj.Text("name"));
        Assert.Equal(12, obj.Int("n"));
        Assert.Equal(7, obj.Int("m"));
        Assert.Equal(10.5f, obj.Float("f"));
        Assert.Throws<ReplyFormatException>(() => obj.Int("bad"));
        Assert.Throws<ReplyFormatException>(() => obj.Text("o"));
        Assert.Throws<ReplyFormatException>(() => obj.Text("missing"));
        // Status is lenient where Text is strict: a missing status reads as 0, while a missing
        // text throws.
        Assert.Equal(0, RestReply.Parse("{}").Status());
        Assert.Throws<ReplyFormatException>(() => RestReply.Parse("[]"));
    }
}
