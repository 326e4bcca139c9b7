/*
 * Covers login by mobile number, from the request for a code to the stored session. A login gives
 * a pending token, otp_verify trades it with the right code for a lasting one, and auto_login
 * turns a token back into the user record. The other tests look at what must fail: wrong codes,
 * unknown tokens and malformed bodies. The last one searches the sandbox's files for a token in
 * plain text.
 */
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Korvine.Sandbox.Tests;

public class LoginTests
{
    /// <summary>
    /// Compared as a sequence, so the order of the keys counts as well as their presence; a field
    /// added to the record has to be added here in its place.
    /// </summary>
    static readonly string[] RecordKeys =
    [
        "token", "otp_verified", "email_verified", "isNameValid", "username", "_id", "name", "profilepic", "referral_code",
        "email", "mobileno", "numeric_id", "main_wallet", "win_wallet", "total_match", "total_win", "facebook_id", "panStatus",
        "insuranceStatus",
    ];

    [Fact]
    public async Task A_number_and_its_code_give_a_verified_token_and_the_user_record()
    {
        await using var sandbox = await TestSandbox.Start();
        var login = await sandbox.Post("login", ("mobile_no", "9000000001"), ("device_id", "d1"), ("platform", "Android"));
        Assert.Equal(1, (int)login["status"]!);
        var pending = (string)login["data"]!["token"]!;

        var verify = await sandbox.Post("otp_verify", ("token", pending), ("otp", "123456"), ("platform", "Android"));
        Assert.Equal(1, (int)verify["status"]!);
        var record = (JsonObject)verify["data"]!;
        Assert.Equal(RecordKeys, record.Select(p => p.Key));
        var token = (string)record["token"]!;
        Assert.NotEqual(pending, token);
        Assert.True((bool)record["otp_verified"]!);
        Assert.Equal("9000000001", (string)record["mobileno"]!);
        Assert.Equal(1000m, (decimal)record["main_wallet"]!);
        Assert.Equal(500m, (decimal)record["win_wallet"]!);
        // Url is written out with its closing slash, so the relative path can be joined straight
        // on.
        Assert.Equal(sandbox.Host.Url + "avatars/1.png", (string)record["profilepic"]!);

        // The stored token brings back the same record; the pending one is spent.
        var auto = await sandbox.Post("auto_login", ("token", token), ("deviceIpAddress", "0.0.0.0"), ("platform", "Android"));
        Assert.Equal(1, (int)auto["status"]!);
        // The whole JSON text is compared, token included, so auto_login hands back the token it
        // was given and does not issue a new one.
        Assert.Equal(record.ToJsonString(), auto["data"]!.ToJsonString());
        Assert.Equal(3, (int)(await sandbox.Post("auto_login", ("token", pending)))["status"]!);
    }

    /// <summary>
    /// A pending token may read its record and ask for its code again, but a call that changes the
    /// profile answers 401.
    /// </summary>
    [Fact]
    public async Task A_pending_login_reports_its_number_unverified_and_can_have_its_code_sent_again()
    {
        await using var sandbox = await TestSandbox.Start();
        var pending = (string)(await sandbox.Post("login", ("mobile_no", "9000000002")))["data"]!["token"]!;

        var auto = await sandbox.Post("auto_login", ("token", pending));
        Assert.Equal(1, (int)auto["status"]!);
        Assert.False((bool)auto["data"]!["otp_verified"]!);
        Assert.Equal(1, (int)(await sandbox.Post("send_otp", ("token", pending)))["status"]!);

        // A pending token is not a signed-in player.
        Assert.Equal(401, (int)(await sandbox.Post("profile_update", ("token", pending), ("push_status", "False")))["status"]!);
    }

    /// <summary>
    /// The rows fail at two different points. The first two have a known number and are refused by
    /// otp_verify; the last two never get past login.
    /// </summary>
    [Theory]
    [InlineData("9000000001", "654321", 0)] // wrong code
    [InlineData("9000000001", "", 0)] // no code
    [InlineData("9000000009", "123456", 0)] // unknown number
    [InlineData("90000 0001", "123456", 0)] // not a number
    public async Task A_bad_login_or_code_is_refused_and_changes_nothing(string mobile, string code, int status)
    {
        await using var sandbox = await TestSandbox.Start();
        var login = await sandbox.Post("login", ("mobile_no", mobile));
        // For the rows refused at login there is no pending token to go on with, so the check ends
        // here, after making sure that the player is told why.
        if ((int)login["status"]! != 1)
        {
            Assert.Equal(status, (int)login["status"]!);
            Assert.False(string.IsNullOrEmpty((string?)login["message"]));
            return;
        }
        var pending = (string)login["data"]!["token"]!;
        var refused = await sandbox.Post("otp_verify", ("token", pending), ("otp", code));
        Assert.Equal(status, (int)refused["status"]!);
        Assert.Null(refused["data"]);
        // The same pending login still takes the right code.
        Assert.Equal(1, (int)(await sandbox.Post("otp_verify", ("token", pending), ("otp", "123456")))["status"]!);
    }

    /// <summary>
    /// Here the fifth wrong code ends the pending login itself: the right code then answers 401, as
    /// for an unknown token, where an earlier slip answers 0.
    /// </summary>
    [Fact]
    public async Task Five_wrong_codes_end_the_pending_login()
    {
        await using var sandbox = await TestSandbox.Start();
        var pending = (string)(await sandbox.Post("login", ("mobile_no", "9000000003")))["data"]!["token"]!;
        for (var i = 0; i < 5; i++)
            Assert.Equal(0, (int)(await sandbox.Post("otp_verify", ("token", pending), ("otp", "000000")))["status"]!);
        Assert.Equal(401, (int)(await sandbox.Post("otp_verify", ("token", pending), ("otp", "123456")))["status"]!);
    }

    /// <summary>
    /// auto_login has its own answer, 3, for a token it does not know, while the other paths answer
    /// 401.
    /// </summary>
    [Theory]
    [InlineData("auto_login", 3)]
    [InlineData("otp_verify", 401)]
    [InlineData("send_otp", 401)]
    [InlineData("profile_update", 401)]
    public async Task A_missing_or_unknown_token_is_refused(string path, int status)
    {
        await using var sandbox = await TestSandbox.Start();
        // Signs a player in first, so the tokens are refused while a real session exists and not
        // merely because there are none.
        await sandbox.SignIn();
        foreach (var token in new[] { null, "", "not-a-token", new string('a', 64) })
        {
            // A null token leaves the field out of the form, while an empty string sends it blank.
            // The other fields are filled in, so the token is what decides.
            var fields = token is null ? [("otp", "123456"), ("name", "Someone")] : new[] { ("token", token), ("otp", "123456"), ("name", "Someone") };
            var reply = await sandbox.Post(path, fields);
            Assert.Equal(status, (int)reply["status"]!);
            Assert.Null(reply["data"]);
        }
    }

    /// <summary>
    /// The first row has the wrong content type. The second has the right one but gives mobile_no
    /// twice, and is refused rather than having one of the two values picked.
    /// </summary>
    [Theory]
    [InlineData("application/json", "{\"mobile_no\":\"9000000001\"}")]
    [InlineData("application/x-www-form-urlencoded", "mobile_no=9000000001&mobile_no=9000000002")]
    public async Task A_body_that_is_not_a_plain_form_is_a_bad_request(string type, string body)
    {
        await using var sandbox = await TestSandbox.Start();
        using var reply = await sandbox.Http.PostAsync("login", new StringContent(body, Encoding.UTF8, type));
        Assert.Equal(System.Net.HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Equal(0, (int)JsonNode.Parse(await reply.Content.ReadAsStringAsync())!["status"]!);
    }

    [Fact]
    public async Task Only_a_hash_of_each_token_is_stored()
    {
        await using var sandbox = await TestSandbox.Start();
        var token = await sandbox.SignIn();
        // The host is stopped and the pooled connections are closed first, so that the files are
        // no longer in use when they are read.
        await sandbox.Host.DisposeAsync();
        SqliteConnection.ClearAllPools();
        // Takes every file in the database's folder, not just the database. Decoding as ASCII
        // spoils the binary bytes but keeps plain text readable, so a token stored as text would
        // be found.
        var stored = string.Concat(Directory.GetFiles(Path.GetDirectoryName(sandbox.DatabaseFile)!)
            .Select(f => Encoding.ASCII.GetString(File.ReadAllBytes(f))));
        Assert.DoesNotContain(token, stored);
    }
}
