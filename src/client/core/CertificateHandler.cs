using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Korvine.Client.Core;

namespace Game.LudoKorvine;

/// <summary>
/// The pin that the identity requests attach, one per request. It is asked only after the platform's own checks have
/// passed, so it narrows what is accepted and never widens it.
/// </summary>
public sealed class AcceptAllCertificatesSignedWithASpecificKeyPublicKey(string expectedKey)
{
    /// <summary>Pinned to the key of the build's settings (Base64 of the SHA-256 of the public key information).</summary>
    public AcceptAllCertificatesSignedWithASpecificKeyPublicKey() : this(GameDefaults.Settings.PinnedPublicKey) { }

    /// <summary>True when the encoded certificate carries the pinned key; one that cannot be read is refused.</summary>
    public bool ValidateCertificate(byte[] certificateData)
    {
        try
        {
            using var cert = X509CertificateLoader.LoadCertificate(certificateData);
            // With no pin set the platform's checks decide alone, as for every other request.
            return RestClient.AcceptCertificate(cert, SslPolicyErrors.None, expectedKey);
        }
        catch (Exception e) when (e is CryptographicException or FormatException or ArgumentException)
        {
            return false;
        }
    }
}
