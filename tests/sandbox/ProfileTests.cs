/*
 * Exercises profile_update over HTTP and uses auto_login as the separate view of what was stored.
 * Each test starts a sandbox, signs in by account number and passes the token with every edit.
 * Status 1 marks an accepted edit and status 0 a refused one, and a refused request must leave the
 * stored record as it was.
 */
using System.Text.Json.Nodes;

namespace Korvine.Sandbox.Tests;

public class ProfileTests
{
    [Fact]
    public async Task Profile_edits_are_kept_and_come_back_in_the_user_record()
    {
        await using var sandbox = await TestSandbox.Start();
        var token = await sandbox.SignIn(2);
        var avatar = sandbox.Host.Url + "avatars/5.png";

        var reply = await sandbox.Post("profile_update", ("token", token), ("name", "Asha Rao"), ("email", " Asha@Example.org "),
            ("avatar", avatar), ("push_status", "False"));
        Assert.Equal(1, (int)reply["status"]!);
        // Sequences are compared in order, so the position of the reply's members is checked as
        // well as their names.
        Assert.Equal(["status", "message", "data"], reply.Select(p => p.Key));
        Assert.Equal(avatar, (string)reply["data"]!["profilepic"]!);
        Assert.True((bool)reply["data"]!["isNameValid"]!);

        var record = (await sandbox.Post("auto_login", ("token", token)))["data"]!;
        Assert.Equal("Asha Rao", (string)record["username"]!);
        Assert.Equal("Asha Rao", (string)record["name"]!);
        // The address was sent padded and in mixed case; it must come back trimmed and in lower
        // case.
        Assert.Equal("asha@example.org", (string)record["email"]!);
        Assert.Equal(avatar, (string)record["profilepic"]!);
        Assert.True((bool)record["isNameValid"]!);

        using var picture = await sandbox.Http.GetAsync(avatar);
        Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
    }

    [Theory]
    [InlineData("name", "")]
    [InlineData("name", "<script>")]
    [InlineData("email", "not-an-email")]
    [InlineData("avatar", "https://elsewhere.example/me.png")]
    [InlineData("avatar", "http://127.0.0.1/avatars/99.png")]
    [InlineData("push_status", "maybe")]
    public async Task A_bad_edit_is_refused_and_nothing_of_the_request_is_kept(string field, string value)
    {
        await using var sandbox = await TestSandbox.Start();
        var token = await sandbox.SignIn(3);
        var before = (await sandbox.Post("auto_login", ("token", token)))["data"]!.ToJsonString();

        // A valid edit travels with the bad one and is sent first. When push_status is itself the
        // bad field, name takes its place, so that no field is sent twice.
        var other = field == "push_status" ? ("name", "Kept Back") : ("push_status", "False");
        var reply = await sandbox.Post("profile_update", ("token", token), other, (field, value));
        Assert.Equal(0, (int)reply["status"]!);
        // Comparing the records as JSON text makes a change in any returned member fail the test.
        Assert.Equal(before, (await sandbox.Post("auto_login", ("token", token)))["data"]!.ToJsonString());
    }

    [Fact]
    public async Task An_email_already_in_use_is_refused()
    {
        await using var sandbox = await TestSandbox.Start();
        Assert.Equal(1, (int)(await sandbox.Post("profile_update", ("token", await sandbox.SignIn(1)), ("email", "one@example.org")))["status"]!);
        // Differs from the first player's address only in case, and must still count as taken.
        Assert.Equal(0, (int)(await sandbox.Post("profile_update", ("token", await sandbox.SignIn(2)), ("email", "ONE@example.org")))["status"]!);
    }

    [Theory]
    [InlineData("Player 7", false)]
    [InlineData("Ravi K. Sharma", true)]
    public async Task Only_a_plain_full_name_is_valid_for_payouts(string name, bool valid)
    {
        await using var sandbox = await TestSandbox.Start();
        var reply = await sandbox.Post("profile_update", ("token", await sandbox.SignIn(4)), ("name", name));
        Assert.Equal(valid, (bool)reply["data"]!["isNameValid"]!);
    }
}
