using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Korvine.Client.Core;

namespace Korvine.Client.Tests;

public sealed class WalletCertificateTests
{
    [Fact]
    public void The_standard_checks_always_apply_and_a_filled_pin_is_checked_on_top()
    {
        using var key = ECDsa.Create();
        using var cert = new CertificateRequest("CN=sandbox", key, HashAlgorithmName.SHA256).CreateSelfSigned(DateTimeOffset.UnixEpoch, DateTimeOffset.UnixEpoch.AddYears(100));
        var pin = Convert.ToBase64String(SHA256.HashData(cert.PublicKey.ExportSubjectPublicKeyInfo()));
        var other = Convert.ToBase64String(new byte[32]);

        Assert.True(RestClient.AcceptCertificate(cert, SslPolicyErrors.None, ""));
        Assert.True(RestClient.AcceptCertificate(cert, SslPolicyErrors.None, pin));
        Assert.False(RestClient.AcceptCertificate(cert, SslPolicyErrors.None, other));
        // A matching pin never excuses a certificate the platform refused.
        Assert.False(RestClient.AcceptCertificate(cert, SslPolicyErrors.RemoteCertificateChainErrors, pin));
        Assert.False(RestClient.AcceptCertificate(cert, SslPolicyErrors.RemoteCertificateNameMismatch, ""));
        Assert.False(RestClient.AcceptCertificate(null, SslPolicyErrors.None, ""));
    }
}
