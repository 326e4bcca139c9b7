/*
 * Tests the scrambled preference layer, PlayerPrefsX, and the GameDefaults properties built on it.
 * Values are written through that layer and then read both through it and raw through PlayerPrefs,
 * which shows what is really stored. A table of damage actions alters the stored text or the
 * device, after which reads must report failure and yield fallback values. Small helpers at the
 * end produce two of those kinds of damage.
 */
using Korvine.Client.Core;
using Korvine.Engine;
using KVR;

namespace Korvine.Client.Tests.Core;

public sealed class CoreStoreTests
{
    public CoreStoreTests() => Prefs.Fresh();

    [Theory]
    [InlineData("x")]
    [InlineData("0123456789")]
    [InlineData("eyJhbGciOiJIUzI1NiJ9.a-long-session-token.with-parts")]
    [InlineData("राहुल शर्मा")]
    [InlineData("smile 😀 ok")]
    public void Texts_round_trip_and_are_not_stored_in_clear(string value)
    {
        PlayerPrefsX.SetString("fullname", value);
        Assert.True(PlayerPrefsX.GetString("fullname", out var back));
        Assert.Equal(value, back);
        // The raw read bypasses the unscrambling, so it sees the text as stored.
        Assert.DoesNotContain(value, PlayerPrefs.GetString("fullname"));
    }

    [Fact]
    public void Numbers_round_trip_and_the_same_value_stores_the_same_text()
    {
        PlayerPrefsX.SetInt("total_match", -42);
        PlayerPrefsX.SetFloat("f", 1250.75f);
        Assert.True(PlayerPrefsX.GetInt("total_match", out var i));
        Assert.True(PlayerPrefsX.GetFloat("f", out var f));
        Assert.Equal((-42, 1250.75f), (i, f));

        var first = PlayerPrefs.GetString("total_match");
        PlayerPrefsX.SetInt("total_match", -42);
        // The stored text depends on nothing random: writing -42 again under the same key gives
        // the same text.
        Assert.Equal(first, PlayerPrefs.GetString("total_match"));
    }

    [Fact]
    public void Absent_keys_read_as_empty_values_that_pass()
    {
        // Absence is not damage: the read returns true with an empty value. A damaged number
        // instead returns false and -1, so callers can tell the two apart.
        Assert.True(PlayerPrefsX.GetString("nope", out var s));
        Assert.True(PlayerPrefsX.GetInt("nope", out var i));
        Assert.True(PlayerPrefsX.GetFloat("nope", out var f));
        Assert.Equal(("", 0, 0f), (s, i, f));
        Assert.Equal(("", 0, false, 0f), (GameDefaults.AUTH_KEY, GameDefaults.LASTCOLOR, GameDefaults.EMAIL_VERIFIED, GameDefaults.WALLET));
    }

    /// <summary>
    /// Each action receives a key and runs after the test has stored its values, so it can start
    /// from real stored text. The device case ignores the key, because it changes the device and
    /// leaves the stored text alone.
    /// </summary>
    public static TheoryData<string, Action<string>> Damage => new()
    {
        { "copied from another key", key => PlayerPrefs.SetString(key, StoredUnder("other", key)) },
        { "from another device", _ => Prefs.SwitchDevice("ffffffffffffffffffffffffffffffff") },
        { "edited by hand", key => PlayerPrefs.SetString(key, Flip(PlayerPrefs.GetString(key))) },
        { "not Base64", key => PlayerPrefs.SetString(key, "%%% not base64 %%%") },
        { "shorter than the check", key => PlayerPrefs.SetString(key, Convert.ToBase64String("ABC"u8.ToArray())) },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_values_read_as_failures_never_as_content(string how, Action<string> damage)
    {
        GameDefaults.USERNAME = "player_one";
        GameDefaults.TOTALMATCH = 12;
        GameDefaults.WALLET = 1250.5f;
        GameDefaults.EMAIL_VERIFIED = true;
        GameDefaults.MOBILE_VERIFIED = true;
        GameDefaults.IsNameValid = true;
        // These are the raw storage names behind the properties set above; the damage has to be
        // done beneath the GameDefaults layer.
        foreach (var key in new[] { "username", "total_match", "wallet", "email_verified", "mobile_verified", "isNameValid" })
            damage(key);

        Assert.False(PlayerPrefsX.GetString("username", out var s), how);
        Assert.Equal("", s);
        Assert.False(PlayerPrefsX.GetInt("total_match", out var i), how);
        Assert.Equal(-1, i);
        // The fallbacks differ by kind: an empty name, -1 matches, but 0 for the wallet, so damage
        // cannot show up as money.
        Assert.Equal(("", -1, 0f), (GameDefaults.USERNAME, GameDefaults.TOTALMATCH, GameDefaults.WALLET));
        // Damage must not verify anything.
        Assert.False(GameDefaults.EMAIL_VERIFIED, how);
        Assert.False(GameDefaults.MOBILE_VERIFIED, how);
        Assert.False(GameDefaults.IsNameValid, how);
    }

    [Fact]
    public void An_empty_text_keeps_the_old_value_but_an_empty_token_removes_the_token()
    {
        GameDefaults.REFCODE = "REF123";
        // Assigning an empty text is ignored here, while the same assignment to the token below
        // deletes its key, which is how a session is dropped.
        GameDefaults.REFCODE = "";
        Assert.Equal("REF123", GameDefaults.REFCODE);

        GameDefaults.AUTH_KEY = "refused-token-1234";
        GameDefaults.AUTH_KEY = "";
        Assert.Equal("", GameDefaults.AUTH_KEY);
        Assert.False(PlayerPrefs.HasKey("auth_key"));
    }

    [Fact]
    public void The_support_token_is_scrambled_under_its_key()
    {
        GameDefaults.customerSupportToken = "support-web-token-77";
        Assert.Equal("support-web-token-77", GameDefaults.customerSupportToken);
        Assert.True(PlayerPrefs.HasKey("WEB_TOKEN"));
        Assert.DoesNotContain("support-web-token-77", PlayerPrefs.GetString("WEB_TOKEN"));
    }

    [Fact]
    public void Plain_preferences_read_as_another_kind_give_the_default()
    {
        PlayerPrefs.SetInt("SoundStateMusic", 0);
        Assert.Equal(0, PlayerPrefs.GetInt("SoundStateMusic", 1));
        // The key exists but holds a number, so the string read gives the caller's default,
        // neither "0" nor an error.
        Assert.Equal("dflt", PlayerPrefs.GetString("SoundStateMusic", "dflt"));
        Assert.Equal(1, PlayerPrefs.GetInt("absent", 1));
    }

    /// <summary>
    /// Returns raw text that is valid for otherKey, which the caller then places under key. The
    /// value is first read as text; if that comes back empty it is tried as a number, so a match
    /// count of 12 is written as "12". The read must come before the damage, while key is still
    /// intact.
    /// </summary>
    static string StoredUnder(string otherKey, string key)
    {
        // The same value written under another key, then copied over.
        PlayerPrefsX.GetString(key, out var v);
        if (v.Length == 0 && PlayerPrefsX.GetInt(key, out var n)) v = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        PlayerPrefsX.SetString(otherKey, v);
        return PlayerPrefs.GetString(otherKey);
    }

    static string Flip(string stored)
    {
        var bytes = Convert.FromBase64String(stored);
        // Flipping the lowest bit of the last byte keeps the length and the Base64 form valid, so
        // the change can be noticed only by checking the content.
        bytes[^1] ^= 0x01;
        return Convert.ToBase64String(bytes);
    }
}
