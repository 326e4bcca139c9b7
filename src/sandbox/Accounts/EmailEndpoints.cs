using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Korvine.Sandbox;

/// <summary>Verifying a player's e-mail address with a code sent to it.</summary>
sealed partial class EmailEndpoints(Database database, Accounts accounts, SandboxOptions options) : IEndpoints
{
    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapSignedIn("resend_verify_email", Send);
        routes.MapSignedIn("email-verification", Verify);
    }

    IResult Send(FormRequest request, Session session)
    {
        var email = request["email"]?.Trim().ToLowerInvariant() ?? "";
        if (email.Length is 0 or > 100 || !EmailPattern().IsMatch(email))
            return Reply.Fail("Please enter a valid email address");
        return database.Write(db =>
        {
            if (accounts.EmailTaken(db, email, session.UserId))
                return Reply.Fail("This email is already in use");
            accounts.MarkEmailCodeSent(db, session.UserId, email);
            return Reply.Ok($"We sent a code to {email}");
        });
    }

    IResult Verify(FormRequest request, Session session) => database.Write(db =>
    {
        if (!accounts.EmailCodeSent(db, session.UserId))
            return Reply.Fail("Please ask for a verification code first");
        var code = request["otp"]?.Trim() ?? "";
        if (code.Length == 0 || !LoginEndpoints.CodeMatches(options, code))
            return Reply.Fail("Invalid OTP");
        accounts.MarkEmailVerified(db, session.UserId);
        return Reply.Ok("Email verified successfully");
    });

    [GeneratedRegex(@"^[^@\s""<>]+@[^@\s""<>]+\.[^@\s""<>]+$")]
    private static partial Regex EmailPattern();
}
