/*
 * Checks that the client refuses a TLS server whose certificate has no trusted issuer. A
 * background task accepts local connections and counts them in handshakes; requests counts those
 * that sent data after the TLS handshake. Meanwhile the test runs client frames until three
 * attempts were made or time runs out, then closes the client, stops the listener and waits for
 * the task before it checks the counts.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Korvine.Net.SocketIo;

namespace Korvine.Net.Tests;

public class TlsTests
{
    /// <summary>A certificate right in every way but one: nobody trusts its issuer.</summary>
    static X509Certificate2 SelfSigned()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        // Valid from yesterday for a month, so that the dates cannot be the cause of a refusal.
        using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
        // The exported copy carries the private key with it, so the result outlives the key and
        // certificate disposed here; the caller disposes it.
        return X509CertificateLoader.LoadPkcs12(cert.Export(X509ContentType.Pfx), null);
    }

    [Fact]
    public async Task A_server_with_an_untrusted_certificate_is_refused()
    {
        using var cert = SelfSigned();
        // Port 0 lets the system pick a free one, which can be read only after Start.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var handshakes = 0;
        var requests = 0;
        using var stop = new CancellationTokenSource();
        var serve = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                using var tcp = await listener.AcceptTcpClientAsync(stop.Token);
                Interlocked.Increment(ref handshakes);
                await using var tls = new SslStream(tcp.GetStream());
                try
                {
                    // The server's half may finish; a client that accepted the certificate would then ask for the socket.
                    using var bound = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
                    // Bounds a client that neither finishes the handshake nor hangs up, so the
                    // loop can take the next attempt.
                    bound.CancelAfter(TimeSpan.FromSeconds(2));
                    await tls.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificate = cert }, bound.Token);
                    if (await tls.ReadAsync(new byte[1], bound.Token) > 0) Interlocked.Increment(ref requests);
                }
                catch (Exception e) when (e is IOException or OperationCanceledException
                    or System.Security.Authentication.AuthenticationException)
                { }
            }
        });

        var log = new List<string>();
        var connected = false;
        using var client = new EventSocketClient(new Uri($"wss://localhost:{port}"), new EventSocketOptions
        {
            ReconnectDelay = TimeSpan.FromMilliseconds(50),
            ReconnectDelayMax = TimeSpan.FromMilliseconds(100),
            Log = line => { lock (log) log.Add(line); },
        });
        client.Subscribe("connect", _ => connected = true);
        client.Connect();

        var until = DateTime.UtcNow.AddSeconds(10);
        while (Volatile.Read(ref handshakes) < 3 && DateTime.UtcNow < until)
        {
            client.Deliver();
            await Task.Delay(10);
        }
        client.Close();
        // A last frame, so that a connect still queued would be seen.
        client.Deliver();
        await stop.CancelAsync();
        listener.Stop();
        // Cancelling ends the pending accept with an exception, which the continuation swallows.
        // Once the task is over the counters no longer change.
        await serve.ContinueWith(_ => { }).WaitAsync(TimeSpan.FromSeconds(5));

        Assert.True(handshakes >= 3, $"only {handshakes} attempts");
        Assert.Equal(0, requests);
        Assert.False(connected);
        // Ties the failed attempts to the certificate and not to some other network error.
        lock (log) Assert.Contains(log, l => l.Contains("certificate", StringComparison.OrdinalIgnoreCase));
    }
}
