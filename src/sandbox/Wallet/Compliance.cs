using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Korvine.Sandbox;

/// <summary>KYC by PAN or by code, the insurance claim, the bonus scheme, the avatar list and the tax page.</summary>
sealed partial class Compliance : IEndpoints
{
    readonly Database database;
    readonly Accounts accounts;
    readonly SandboxOptions options;
    readonly SandboxClock clock;

    public Compliance(Database database, Accounts accounts, SandboxOptions options, SandboxClock clock)
    {
        this.database = database;
        this.accounts = accounts;
        this.options = options;
        this.clock = clock;
        database.Write(db => db.Exec("""
            CREATE TABLE IF NOT EXISTS insurance_claims (
                user_id INTEGER PRIMARY KEY REFERENCES users(id),
                claimed_ms INTEGER NOT NULL);
            """));
    }

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapSignedIn("kyc/pan/verify", VerifyPan);
        routes.MapSignedIn("kyc/verify", VerifyCode);
        routes.MapSignedIn("dev/help/rm/kyc", (_, session) => SetKyc(session, "REJECTED", "KYC reset"));
        routes.MapSignedIn("insurance/claimed", Claim);
        routes.MapSignedIn("dev/help/rm/claimed", (_, session) =>
        {
            database.Write(db => db.Exec("DELETE FROM insurance_claims WHERE user_id = $user", ("$user", session.UserId)));
            return Reply.Ok("Claim reset");
        });
        routes.MapSignedIn("bonus-distribution", (_, _) => Reply.Ok("Bonus distribution", Bonus()));
        routes.MapSignedIn("avatar", (request, _) => Reply.Ok("Avatars", new JsonObject
        {
            ["avatar"] = new JsonArray([.. Enumerable.Range(1, Avatars.Count).Select(n => (JsonNode)Avatars.Link(request.BaseUrl, n))]),
        }));
        routes.MapGet("tds-deductions.html", () => Results.Content(TaxPage, "text/html; charset=utf-8"));
    }

    IResult VerifyPan(FormRequest request, Session session)
    {
        if (!PanPattern().IsMatch(request["pan_number"] ?? ""))
            return Reply.Fail("Please enter a valid PAN number");
        return SetKyc(session, "COMPLETED", "Your PAN is verified and your KYC is complete.");
    }

    IResult VerifyCode(FormRequest request, Session session) =>
        request["kycOtp"] == options.Otp ? SetKyc(session, "COMPLETED", "Your KYC is complete.") : Reply.Fail("Invalid OTP");

    IResult SetKyc(Session session, string state, string message)
    {
        database.Write(db => db.Exec("UPDATE users SET pan_status = $state WHERE id = $id", ("$state", state), ("$id", session.UserId)));
        return Reply.Ok(message);
    }

    public const int KycNeeded = 2;

    IResult Claim(FormRequest request, Session session) => database.Write(db =>
    {
        if (accounts.Find(db, session.UserId)!.PanStatus != "COMPLETED")
            return Reply.Status(KycNeeded, "Please complete your KYC to claim the insurance.");
        if (db.Scalar<long>("SELECT COUNT(*) FROM insurance_claims WHERE user_id = $user", ("$user", session.UserId)) > 0)
            return Reply.Fail("You have already claimed your insurance.");
        db.Exec("INSERT INTO insurance_claims (user_id, claimed_ms) VALUES ($user, $now)", ("$user", session.UserId), ("$now", clock.NowMs));
        return Reply.Ok("Your claim is received. We will contact you with your policy details.");
    });

    static readonly (int Games, int Bonus)[] Scheme = [(10, 10), (25, 30), (50, 75), (100, 175), (250, 500), (500, 1100)];

    static JsonObject Bonus() => new()
    {
        ["distribution"] = new JsonArray([.. Scheme.Select(s => (JsonNode)new JsonObject { ["number_of_games"] = s.Games, ["bonus"] = s.Bonus })]),
        ["note"] = "Play money only: the bonus goes to the main wallet when a month's games reach a step.",
        ["date"] = "Counted from the 1st of each month",
    };

    const string TaxPage = """
        <!doctype html><html><head><meta charset="utf-8"><title>How TDS is calculated</title>
        <style>body { font-family: sans-serif; background: #0A3D4C; color: #FFF6E0; padding: 24px; line-height: 1.5; }</style>
        </head><body><h1>How TDS is calculated</h1>
        <p>Tax is withheld at 30% of each withdrawal of winnings. The amount withheld so far is shown as paid; 30% of the
        winnings still in your wallet is shown as still to be paid.</p>
        <p>This page belongs to the sandbox: no real tax is withheld.</p></body></html>
        """;

    [GeneratedRegex(@"^[A-Z]{5}[0-9]{4}[A-Z]$")]
    private static partial Regex PanPattern();
}
