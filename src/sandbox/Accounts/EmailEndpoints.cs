/*
 * Lets a signed-in player prove an e-mail address: Send stores the address and marks a code as
 * sent, and Verify accepts a matching code only after that. Both work inside database.Write. The
 * sent mark goes through Accounts, while the count of wrong codes lives in memory, so a restart
 * clears the count.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Korvine.Sandbox;

/// <summary>Verifying a player's e-mail address with a code sent to it.</summary>
sealed class EmailEndpoints(Database database, Accounts accounts, SandboxOptions options) : IEndpoints
{
    const int MaxWrongCodes = 5;

    // Wrong codes per player since the last code sent: a few slips, not a search through every code.
    readonly ConcurrentDictionary<long, int> wrongCodes = new();

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapSignedIn("resend_verify_email", Send);
        routes.MapSignedIn("email-verification", Verify);
    }

    IResult Send(FormRequest request, Session session)
    {
        // Lower-cased so that the same address in another case is found as taken; a missing field
        // becomes empty text for the check below.
        var email = request["email"]?.Trim().ToLowerInvariant() ?? "";
        if (!Fields.IsEmail(email))
            return Reply.Fail("Please enter a valid email address");
        return database.Write(db =>
        {
            // Checked in the same write that records the address, and with the player's own id
            // passed along.
            if (accounts.EmailTaken(db, email, session.UserId))
                return Reply.Fail("This email is already in use");
            accounts.MarkEmailCodeSent(db, session.UserId, email);
            // A new code brings a fresh set of tries.
            wrongCodes[session.UserId] = 0;
            return Reply.Ok($"We sent a code to {email}");
        });
    }

    IResult Verify(FormRequest request, Session session) => database.Write(db =>
    {
        if (!accounts.EmailCodeSent(db, session.UserId))
            return Reply.Fail("Please ask for a verification code first");
        var code = request["otp"]?.Trim() ?? "";
        if (code.Length == 0 || !LoginEndpoints.CodeMatches(options, code))
        {
            // AddOrUpdate returns the count including this try: 1 to 4 answer "Invalid OTP", and
            // the fifth marks the code as spent.
            if (wrongCodes.AddOrUpdate(session.UserId, 1, (_, n) => n + 1) < MaxWrongCodes)
                return Reply.Fail("Invalid OTP");
            accounts.MarkEmailCodeSpent(db, session.UserId);
            return Reply.Fail("Too many wrong codes. Please ask for a new code.");
        }
        accounts.MarkEmailVerified(db, session.UserId);
        return Reply.Ok("Email verified successfully");
    });
}
