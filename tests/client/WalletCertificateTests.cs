/*
 * Checks how server certificates are judged, and how typed replies are read.
 * RestClient.AcceptCertificate weighs the platform's verdict together with an optional pin, while
 * the identity request's handler gets raw certificate bytes and compares the pin alone. Both
 * certificate tests make a throwaway self-signed certificate and work out its pin themselves. The
 * last test feeds partial JSON to WebResponse.Read.
 */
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
        // The pin is the Base64 SHA-256 of the public key information, not of the whole
        // certificate, so it depends on the key alone.
        var pin = Convert.ToBase64String(SHA256.HashData(cert.PublicKey.ExportSubjectPublicKeyInfo()));
        // Well formed and of the right length, but not this key's hash, so a refusal comes from
        // the comparison and not from parsing.
        var other = Convert.ToBase64String(new byte[32]);

        Assert.True(RestClient.AcceptCertificate(cert, SslPolicyErrors.None, ""));
        Assert.True(RestClient.AcceptCertificate(cert, SslPolicyErrors.None, pin));
        Assert.False(RestClient.AcceptCertificate(cert, SslPolicyErrors.None, other));
        // A matching pin never excuses a certificate the platform refused.
        Assert.False(RestClient.AcceptCertificate(cert, SslPolicyErrors.RemoteCertificateChainErrors, pin));
        Assert.False(RestClient.AcceptCertificate(cert, SslPolicyErrors.RemoteCertificateNameMismatch, ""));
        // A missing certificate is refused even when no error is reported and no pin is set.
        Assert.False(RestClient.AcceptCertificate(null, SslPolicyErrors.None, ""));
    }

    [Fact]
    public void The_identity_requests_pin_accepts_only_the_pinned_key_and_a_readable_certificate()
    {
        using var key = ECDsa.Create();
        using var cert = new CertificateRequest("CN=sandbox", key, HashAlgorithmName.SHA256).CreateSelfSigned(DateTimeOffset.UnixEpoch, DateTimeOffset.UnixEpoch.AddYears(100));
        var pin = Convert.ToBase64String(SHA256.HashData(cert.PublicKey.ExportSubjectPublicKeyInfo()));
        // Export gives the certificate without its private key, in the byte form the handler
        // receives.
        var der = cert.Export(X509ContentType.Cert);

        Assert.True(new Game.LudoKorvine.AcceptAllCertificatesSignedWithASpecificKeyPublicKey(pin).ValidateCertificate(der));
        Assert.False(new Game.LudoKorvine.AcceptAllCertificatesSignedWithASpecificKeyPublicKey(Convert.ToBase64String(new byte[32])).ValidateCertificate(der));
        // Bytes that cannot be read as a certificate give false, not an exception.
        Assert.False(new Game.LudoKorvine.AcceptAllCertificatesSignedWithASpecificKeyPublicKey(pin).ValidateCertificate([1, 2, 3]));
        // No pin set: the platform's checks, which run first, decide alone.
        Assert.True(new Game.LudoKorvine.AcceptAllCertificatesSignedWithASpecificKeyPublicKey("").ValidateCertificate(der));
    }

    [Fact]
    public void Typed_replies_read_their_members_and_keep_defaults_for_the_rest()
    {
        // The unknown member is ignored, and the missing email reads as an empty string rather
        // than null.
        var verified = WebResponse.Read<VerifyOtpResponse>("{\"status\":1,\"data\":{\"_id\":\"u1\",\"name\":\"Asha\",\"username\":\"asha7\",\"extra\":3}}");
        Assert.Equal((true, "u1", "Asha", "asha7", ""), (verified.IsSuccess(), verified.GetUserId(), verified.GetName(), verified.GetUsername(), verified.GetEmail()));
        // With no data object at all, GetToken still answers with an empty string.
        var login = WebResponse.Read<LoginResponse>("{\"status\":401}");
        Assert.Equal((true, ""), (login.IsUnauthorized(), login.GetToken()));
        Assert.Equal("t9", WebResponse.Read<LoginResponse>("{\"status\":1,\"data\":{\"token\":\"t9\"}}").GetToken());
    }

}
