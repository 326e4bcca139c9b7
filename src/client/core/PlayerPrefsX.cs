using System.Globalization;
using System.Text;
using Korvine.Engine;

namespace KVR;

/// <summary>
/// Values kept in the preferences in a form bound to this device and to the key, guarded by a ten-letter check. A
/// value copied from elsewhere, edited or cut reads back as a failure value, never as its content.
/// </summary>
public static class PlayerPrefsX
{
    const int PassDivisor = 3;
    const int LetterAddend = 11;
    const string Failed = "<<0>>";

    /// <summary>The check's mixing text: 418 printable characters, the same in every build that must read old values.</summary>
    static readonly string MD5_KEY = MixingText(418);
    static readonly int lengthOfFinalMD5 = 10;
    static string Key = "";
    static bool initiated;

    public static void Init()
    {
        if (initiated) return;
        var id = SystemInfo.deviceUniqueIdentifier;
        // Scrambling needs at least one unit of key; a device without an id still gets a working, if unbound, store.
        Key = string.IsNullOrEmpty(id) ? "0" : id;
        initiated = true;
    }

    // Replaces the scrambling key; nothing calls it, the device id always decides.
    static void SetKey(string key) => Key = key;

    /// <summary>Forgets the device key: a test or a new profile in the same process reads the id again.</summary>
    internal static void Reset()
    {
        initiated = false;
        Key = "";
    }

    public static void SetString(string key, string? data)
    {
        if (string.IsNullOrEmpty(data)) return;
        PlayerPrefs.SetString(key, Encrypt(data, key));
    }

    public static void SetInt(string key, int data) => PlayerPrefs.SetString(key, Encrypt(data.ToString(CultureInfo.InvariantCulture), key));

    public static void SetFloat(string key, float data) => PlayerPrefs.SetString(key, Encrypt(data.ToString(CultureInfo.InvariantCulture), key));

    public static bool GetString(string key, out string data)
    {
        data = "";
        if (!PlayerPrefs.HasKey(key)) return true;
        if (!Decrypt(PlayerPrefs.GetString(key), out var v, key)) return false;
        data = v;
        return true;
    }

    public static bool GetInt(string key, out int data)
    {
        data = 0;
        if (!PlayerPrefs.HasKey(key)) return true;
        if (Decrypt(PlayerPrefs.GetString(key), out var v, key)
            && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out data)) return true;
        data = -1;
        return false;
    }

    public static bool GetFloat(string key, out float data)
    {
        data = 0;
        if (!PlayerPrefs.HasKey(key)) return true;
        if (Decrypt(PlayerPrefs.GetString(key), out var v, key)
            && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out data)) return true;
        data = -1;
        return false;
    }

    public static void Save() => PlayerPrefs.Save();

    static string Encrypt(string data, string additionalKey)
    {
        Init();
        var check = CustomMD5(data + additionalKey);
        return EncodeTo64(check + Scramble(data, DiffuseStrings(Key, additionalKey)));
    }

    static bool Decrypt(string _e, out string data, string additionalKey)
    {
        Init();
        try
        {
            var e = DecodeFrom64(_e);
            if (e.Length < lengthOfFinalMD5) { data = ""; return false; }
            var stored = e[..lengthOfFinalMD5];
            var v = Scramble(e[lengthOfFinalMD5..], DiffuseStrings(Key, additionalKey));
            if (string.Equals(CustomMD5(v + additionalKey), stored, StringComparison.Ordinal))
            {
                data = v;
                return true;
            }
            data = Failed;
            return false;
        }
        catch (FormatException)
        {
            data = "";
            return false;
        }
    }

    static string Scramble(string text, string d)
    {
        var s = new char[text.Length];
        for (var k = 0; k < text.Length; k++) s[k] = (char)(text[k] ^ d[k % d.Length]);
        return new string(s);
    }

    static string DiffuseStrings(string d1, string d2)
    {
        var x = 0;
        foreach (var c in d2) x ^= c;
        var d = new char[d1.Length];
        for (var m = 0; m < d1.Length; m++) d[m] = (char)(d1[m] ^ x);
        return new string(d);
    }

    static string CustomMD5(string data)
    {
        Init();
        var m = MD5_KEY;
        var j = 0;
        var result = new char[lengthOfFinalMD5];
        for (var p = 0; p < lengthOfFinalMD5; p++)
        {
            ushort v = 0;
            foreach (var c in data)
            {
                var sum = p + v + c + m[j];
                v = (ushort)(int)(sum * (1f / PassDivisor));
                j = (j + 1) % m.Length;
            }
            foreach (var c in data)
            {
                v = (ushort)(v ^ c ^ m[j]);
                j = (j + 1) % m.Length;
            }
            result[p] = (char)('A' + (v + LetterAddend) % 26);
        }
        return new string(result);
    }

    static string EncodeTo64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    static string DecodeFrom64(string text) => Encoding.UTF8.GetString(Convert.FromBase64String(text));

    // A fixed pseudo-random run of printable characters: the same on every build and machine.
    static string MixingText(int length)
    {
        var b = new StringBuilder(length);
        var state = 0x2F6E2B1u;
        for (var i = 0; i < length; i++)
        {
            state = state * 1103515245u + 12345u;
            b.Append((char)(33 + (state >> 16) % 94));
        }
        return b.ToString();
    }
}
