using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Korvine.Sandbox;

/// <summary>Sign-in by mobile number and one-time code, and the return of a stored session.</summary>
sealed class LoginEndpoints(Database database, Accounts accounts, Sessions sessions, SandboxOptions options, SandboxClock clock) : IEndpoints
{
    // The device ids of each player's latest login, kept until its code proves the number: one per player, as the
    // latest login is the only one still waiting.
    readonly ConcurrentDictionary<long, (string? Push, string? Attribution)> pendingDevices = new();

    /// <summary>"auto_login" reports a session that is gone with a status of its own.</summary>
    public const int SessionGone = 3;
    const int MaxWrongCodes = 5;
    const string SentMessage = "OTP sent to your mobile number";

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapForm("login", Login);
        routes.MapForm("otp_verify", VerifyCode);
        routes.MapForm("send_otp", SendCode);
        routes.MapForm("auto_login", AutoLogin);
    }

    IResult Login(FormRequest request)
    {
        var mobile = request["mobile_no"]?.Trim();
        if (mobile is null || !Fields.IsMobile(mobile))
            return Reply.Fail("Please enter a valid mobile number");
        return database.Write(db =>
        {
            if (accounts.FindByMobile(db, mobile) is not { } user)
                return Reply.Fail("This mobile number is not registered. Please sign up first.");
            sessions.ClosePending(db, user.Id);
            var token = sessions.Open(db, user.Id, verified: false);
            pendingDevices[user.Id] = (request["onesignal_id"], request["appsflyer_id"]);
            return Reply.Ok(SentMessage, new JsonObject { ["token"] = token });
        });
    }

    IResult VerifyCode(FormRequest request) => database.Write(db =>
    {
        if (sessions.Find(db, request["token"]) is not { } session)
            return Reply.Refused();
        var code = request["otp"]?.Trim();
        if (string.IsNullOrEmpty(code))
            return Reply.Fail("Please enter the OTP");
        if (!CodeMatches(code))
        {
            // A pending login survives a few slips, not a search through every code.
            if (!session.Verified && sessions.CountFailedCode(db, session) >= MaxWrongCodes)
            {
                sessions.Close(db, session);
                return Reply.Fail("Too many wrong codes. Please request a new OTP.");
            }
            return Reply.Fail("Invalid OTP");
        }
        var token = request["token"]!;
        if (!session.Verified)
        {
            sessions.Close(db, session);
            token = sessions.Open(db, session.UserId, verified: true);
            // The first code that reaches us proves the number of a new account.
            accounts.MarkMobileVerified(db, session.UserId);
            if (pendingDevices.TryRemove(session.UserId, out var device))
                accounts.RememberDevice(db, session.UserId, device.Push, device.Attribution, clock.NowMs);
        }
        var user = accounts.Find(db, session.UserId)!;
        return Reply.Ok("Login successfully", accounts.Record(db, user, token, verified: true, request.BaseUrl));
    });

    IResult SendCode(FormRequest request) =>
        sessions.Find(request["token"]) is null ? Reply.Refused() : Reply.Ok(SentMessage);

    IResult AutoLogin(FormRequest request) => database.Read(db =>
    {
        if (sessions.Find(db, request["token"]) is not { } session || accounts.Find(db, session.UserId) is not { } user)
            return Reply.Status(SessionGone, Reply.SessionExpired);
        return Reply.Ok("Success", accounts.Record(db, user, request["token"]!, session.Verified, request.BaseUrl));
    });

    public static bool CodeMatches(SandboxOptions options, string code) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(code), Encoding.UTF8.GetBytes(options.Otp));

    bool CodeMatches(string code) => CodeMatches(options, code);
}
