using System.Security.Cryptography;
using System.Text;

namespace Korvine.Client.Core;

/// <summary>
/// The match-record body cipher: AES-256 in CBC mode with PKCS#7 padding, Base64 text. Key and vector come from the
/// settings; the server holds the same pair.
/// </summary>
public static class AESEncryption
{
    static readonly Lazy<(string Key, string IV)> pair = new(() => (GameDefaults.encKey, GameDefaults.encIv));

    public static string Key => pair.Value.Key;
    public static string IV => pair.Value.IV;

    public static string Encrypt(string message) => Encrypt(message, Key, IV);

    public static string Decrypt(string encryptedText) => Decrypt(encryptedText, Key, IV);

    public static string Encrypt(string message, string key, string iv)
    {
        using var aes = Make(key, iv);
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(message), aes.IV, PaddingMode.PKCS7));
    }

    public static string Decrypt(string encryptedText, string key, string iv)
    {
        using var aes = Make(key, iv);
        return Encoding.UTF8.GetString(aes.DecryptCbc(Convert.FromBase64String(encryptedText), aes.IV, PaddingMode.PKCS7));
    }

    static Aes Make(string key, string iv)
    {
        var k = Encoding.UTF8.GetBytes(key ?? "");
        var v = Encoding.UTF8.GetBytes(iv ?? "");
        // A wrong length fails the call before anything is sent.
        if (k.Length != 32) throw new CryptographicException("the cipher key must be 32 bytes");
        if (v.Length != 16) throw new CryptographicException("the cipher vector must be 16 bytes");
        var aes = Aes.Create();
        aes.Key = k;
        aes.IV = v;
        return aes;
    }
}
