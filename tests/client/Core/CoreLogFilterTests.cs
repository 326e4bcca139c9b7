/*
 * Feeds lines to the debug log and inspects what arrives at its sink, to prove that secrets are
 * masked and ordinary text is left alone. The constructor swaps the static sink for one that
 * collects into a list, and Dispose puts the previous one back. Some tests rely on the name or
 * shape of a secret within the line; others first store tokens and settings through GameDefaults
 * and expect those exact values to be masked wherever they turn up.
 */
using Korvine.Client.Core;
using Korvine.Engine;

namespace Korvine.Client.Tests.Core;

public sealed class CoreLogFilterTests : IDisposable
{
    readonly List<string> lines = [];
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the sink as it was before
    /// the swap.
    /// </summary>
    readonly Action<LogType, string> oldSink = Debug.Sink;

    public CoreLogFilterTests()
    {
        Prefs.Fresh();
        Debug.Sink = (_, l) => lines.Add(l);
        Debug.logEnabled = true;
    }

    public void Dispose() => Debug.Sink = oldSink;

    [Theory]
    // Form posts and query strings.
    [InlineData("POST otp_verify mobile=9000000001&otp=123456&token=zz", "123456", "zz")]
    [InlineData("login: phone=9000000001&password=hunter2!", "hunter2!", null)]
    // Replies and payloads, plain and as a JSON text inside JSON.
    [InlineData("reply {\"status\":1,\"data\":{\"token\":\"abc.def\",\"pan_no\":\"ABCDE1234F\"}}", "abc.def", "ABCDE1234F")]
    [InlineData("emit join [\"{\\\"token\\\":\\\"tok-in-string\\\",\\\"platform\\\":\\\"Android\\\"}\"]", "tok-in-string", null)]
    [InlineData("{\"account_number\": 123456789012, \"ifsc\": \"SBIN0001234\"}", "123456789012", "SBIN0001234")]
    [InlineData("{\"upi_id\":\"player@okbank\"}", "player@okbank", null)]
    [InlineData("kyc/verify kycOtp=482913", "482913", null)]
    [InlineData("{\"status\":1,\"data\":{\"key\":\"mk-Qw3rty\",\"encs\":\"salt-Zx9\"}}", "mk-Qw3rty", "salt-Zx9")]
    [InlineData("onPaymentInit : {\"orderId\":\"CF1\",\"txStatus\":\"SUCCESS\",\"signature\":\"ANgN/54D+a9=\"}", "ANgN/54D+a9=", null)]
    [InlineData("{\"bankAccount\":\"000123456789\",\"vpa\":\"name@ybl\"}", "000123456789", "name@ybl")]
    // Identifiers that give themselves away wherever they appear.
    [InlineData("verify pan ABCDE1234F now", "ABCDE1234F", null)]
    [InlineData("pay to player.one@upi please", "player.one@upi", null)]
    [InlineData("[password, s3cret] [otp, 654321]", "s3cret", "654321")]
    [InlineData("new_password: p@ss-word", "p@ss-word", null)]
    [InlineData("GET /x Authorization: Bearer eyJhbGciOi.J9.sig", "eyJhbGciOi", null)]
    [InlineData("Your OTP is 482913, valid for 5 minutes", "482913", null)]
    [InlineData("payout to account no 123456789012 at SBIN0001234", "123456789012", "SBIN0001234")]
    public void Secrets_never_reach_the_sink(string line, string secret, string? other)
    {
        Debug.Log(line);
        // Indexing lines[0] also requires that the line was written at all: dropping it would fail
        // the test, as would passing it on without the mask.
        Assert.DoesNotContain(secret, lines[0]);
        if (other != null) Assert.DoesNotContain(other, lines[0]);
        Assert.Contains(LogRedaction.Mask, lines[0]);
    }

    [Fact]
    public void Stored_secrets_are_masked_as_values_in_any_text()
    {
        GameDefaults.AUTH_KEY = "session-token-9f8e7d";
        GameDefaults.customerSupportToken = "support/token+7=";
        // Distinct fill characters and lengths (96, 32 and 16) keep the three values apart, so a
        // failed check shows which of them leaked.
        GameDefaults.Configure(new ClientSettings { DeveloperValue = new string('a', 96), CipherKey = new string('k', 32), CipherIv = "0123456789abcdef" });

        GameDefaults.MyLog("joined with session-token-9f8e7d as player");
        GameDefaults.MyLog("open https://help/x?t=" + Uri.EscapeDataString("support/token+7="));
        // JSON may write a slash as \/, so the token appears here as support\/token+7=, which no
        // longer equals the stored text. The check below therefore looks for token+7, the part the
        // escape leaves intact.
        GameDefaults.MyLog("{\"link\":\"support\\/token+7=\"}");
        GameDefaults.MyLog("session " + new string('a', 96) + " key " + new string('k', 32) + " iv 0123456789abcdef");

        Assert.All(lines, l =>
        {
            Assert.DoesNotContain("session-token-9f8e7d", l);
            Assert.DoesNotContain("token+7", l);
            Assert.DoesNotContain(new string('a', 96), l);
            Assert.DoesNotContain(new string('k', 32), l);
            Assert.DoesNotContain("0123456789abcdef", l);
        });
    }

    [Fact]
    public void Many_sessions_later_the_settings_are_still_masked()
    {
        var developer = new string('b', 96);
        GameDefaults.Configure(new ClientSettings { DeveloperValue = developer, CipherKey = new string('q', 32), CipherIv = "fedcba9876543210" });
        // The settings are stored before 200 token changes, so a memory that kept just the latest
        // secrets would have lost them. D4 pads to four digits: the last value, i = 199, is
        // rotated-token-0199, the one logged below.
        for (var i = 0; i < 200; i++) GameDefaults.AUTH_KEY = $"rotated-token-{i:D4}";

        GameDefaults.MyLog($"session-data {developer} key {new string('q', 32)} with rotated-token-0199");
        Assert.DoesNotContain(developer, lines[0]);
        Assert.DoesNotContain(new string('q', 32), lines[0]);
        Assert.DoesNotContain("rotated-token-0199", lines[0]);
    }

    [Fact]
    public void Ordinary_lines_pass_unchanged_and_a_switched_off_log_writes_nothing()
    {
        // These are near misses of masked shapes. The number 482913 is hidden in the theory above
        // when it follows an OTP label, yet must survive here after "room"; the mail address
        // likewise resembles a payment id but has a dotted domain.
        const string line = "External IP Address = 10.0.0.7; mail me@example.com; room 482913; phone 9000000001";
        Debug.Log(line);
        Assert.Equal(line, lines[0]);

        Debug.logEnabled = false;
        Debug.Log("nothing");
        // The switch is static, so it goes back on before the assertion; a failure there cannot
        // leave logging off for later tests.
        Debug.logEnabled = true;
        Assert.Single(lines);
    }
}
