/*
 * Sets and changes a player's password. A reset takes two calls without a session: SendCode opens
 * it for a registered number, and Reset needs the matching code before it stores the password.
 * Change is for a signed-in player and asks for the old password instead. Both check a new
 * password with Refusal. Open resets and their wrong tries are held in memory by mobile number, so
 * a restart closes them.
 */
using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Korvine.Sandbox;

/// <summary>A password beside the one-time codes: reset by a code sent to the number, changed by a signed-in player.</summary>
sealed partial class PasswordEndpoints(Database database, Accounts accounts, SandboxOptions options) : IEndpoints
{
    public const int MinLength = 6, MaxLength = 64;
    const int MaxWrongCodes = 5;

    // Wrong reset codes per number since its last code request; a few slips, not a search through every code.
    readonly ConcurrentDictionary<string, int> wrongCodes = new();
    /// <summary>
    /// Used as a set: a number present here has a reset open, and the value is not read.
    /// </summary>
    readonly ConcurrentDictionary<string, bool> codeSent = new();

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapForm("get-otp", SendCode);
        routes.MapForm("otp-pass-reset", Reset);
        routes.MapSignedIn("password_update", Change);
    }

    IResult SendCode(FormRequest request)
    {
        var mobile = request["mobile_no"]?.Trim() ?? "";
        if (!Fields.IsMobile(mobile))
            return Reply.Fail("Please enter a valid mobile number");
        if (database.Read(db => accounts.FindByMobile(db, mobile)) is null)
            return Reply.Fail("This mobile number is not registered");
        // Cleared before the reset is opened, so tries left over from an earlier code don't count
        // against this one.
        wrongCodes[mobile] = 0;
        codeSent[mobile] = true;
        return Reply.Ok("OTP sent to your mobile number");
    }

    IResult Reset(FormRequest request)
    {
        var mobile = request["mobile_no"]?.Trim() ?? "";
        var code = request["otp"]?.Trim() ?? "";
        var password = request["password"] ?? "";
        // Comes before the code check, so a right code is no use for a number that has no reset
        // open.
        if (!codeSent.ContainsKey(mobile))
            return Reply.Fail("Please request an OTP first");
        if (code.Length == 0)
            return Reply.Fail("Please enter the OTP");
        if (!LoginEndpoints.CodeMatches(options, code))
        {
            // The count includes this try: 1 to 4 answer "Invalid OTP", and the fifth closes the
            // reset until SendCode is called again.
            if (wrongCodes.AddOrUpdate(mobile, 1, (_, n) => n + 1) >= MaxWrongCodes)
            {
                codeSent.TryRemove(mobile, out _);
                return Reply.Fail("Too many wrong codes. Please request a new OTP.");
            }
            return Reply.Fail("Invalid OTP");
        }
        // A refused password leaves the reset open, so the player can send the same code again
        // with a better one.
        if (Refusal(password) is { } why)
            return Reply.Fail(why);
        return database.Write(db =>
        {
            if (accounts.FindByMobile(db, mobile) is not { } user)
                return Reply.Fail("This mobile number is not registered");
            accounts.SetPassword(db, user.Id, password);
            // Closes the reset once the password is set, so the next one needs a new code request.
            codeSent.TryRemove(mobile, out _);
            return Reply.Ok("Your password has been reset successfully");
        });
    }

    IResult Change(FormRequest request, Session session)
    {
        // Passwords are not trimmed, unlike codes and numbers: a space at either end is part of
        // the password.
        var old = request["old_password"] ?? "";
        var password = request["new_password"] ?? "";
        if (Refusal(password) is { } why)
            return Reply.Fail(why);
        return database.Write(db =>
        {
            // Tested first so that a player without a password is sent to the reset instead of
            // being told that the old one is wrong.
            if (!accounts.Details(db, session.UserId).HasPassword)
                return Reply.Fail("This account has no password yet. Use Forgot password to set one.");
            if (!accounts.PasswordMatches(db, session.UserId, old))
                return Reply.Fail("Old password is incorrect");
            accounts.SetPassword(db, session.UserId, password);
            return Reply.Ok("Password changed successfully");
        });
    }

    /// <summary>
    /// Returns the reason for refusing a password, or null when it is acceptable. Both length
    /// limits are allowed values: 6 and 64 characters pass, 5 and 65 don't.
    /// </summary>
    static string? Refusal(string password) =>
        password.Length is < MinLength or > MaxLength || !LetterAndDigit().IsMatch(password)
            ? $"Password must be {MinLength} to {MaxLength} characters with a letter and a digit"
            : null;

    /// <summary>
    /// Each lookahead scans from the start, so the letter and the digit may come in either order
    /// and from any script: "abc123" and "1abcde" match, "abcdef" doesn't.
    /// </summary>
    [GeneratedRegex(@"^(?=.*\p{L})(?=.*\p{N}).*$")]
    private static partial Regex LetterAndDigit();
}
