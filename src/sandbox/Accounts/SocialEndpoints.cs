using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Korvine.Sandbox;

/// <summary>
/// A stand-in social network and the game's sign-in through it. The network knows its members by the name they give
/// on its sheet; its access tokens are signed with a key of this data folder, so the game only believes an id that
/// comes with its token.
/// </summary>
sealed class SocialEndpoints(Database database, Accounts accounts, Sessions sessions, SandboxClock clock) : IEndpoints
{
    /// <summary>"fb_login" answers an account it does not know with a status of its own.</summary>
    public const int NewUser = 2;
    const string SecretName = "social";

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapForm("social/login", ProviderLogin);
        routes.MapGet("social/me", (HttpRequest request) => Member(request) is { } m
            ? Results.Json(Profile(m, request.Query["fields"].ToString()))
            : Results.Json(Error(), statusCode: StatusCodes.Status401Unauthorized));
        routes.MapGet("social/me/picture", (HttpRequest request) =>
        {
            if (Member(request) is not { } m)
                return Results.Json(Error(), statusCode: StatusCodes.Status401Unauthorized);
            var side = int.TryParse(request.Query["width"], out var w) && w is >= 16 and <= 512 ? w : 128;
            var shade = (uint)(m.Id * 0x9E3779B1u);
            return Results.Bytes(Png.Disc(side, side, 0x1E2A7800, (shade | 0x808080u) << 8 | 0xFF, 0xFFC53DFF), "image/png");
        });
        routes.MapForm("fb_login", GameLogin);
    }

    sealed record SocialMember(long Id, string UserId, string Name);

    IResult ProviderLogin(FormRequest request)
    {
        var name = string.Join(' ', (request["name"] ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries));
        if (name.Length is < 2 or > 40)
            return Results.Json(Error("Please give a name of 2 to 40 letters"), statusCode: StatusCodes.Status400BadRequest);
        return database.Write(db =>
        {
            var key = name.ToLowerInvariant();
            var member = Find(db, "key", key);
            if (member is null)
            {
                db.Exec("INSERT INTO social_members (user_id, name, key) VALUES ($u, $n, $k)",
                    ("$u", "10" + RandomNumberGenerator.GetString("0123456789", 13)), ("$n", name), ("$k", key));
                member = Find(db, "key", key)!;
            }
            return Results.Json(new JsonObject { ["user_id"] = member.UserId, ["access_token"] = Token(db, member.UserId) });
        });
    }

    static SocialMember? Find(Db db, string column, string value) =>
        db.Query($"SELECT id, user_id, name FROM social_members WHERE {column} = $v",
            r => new SocialMember(r.GetInt64(0), r.GetString(1), r.GetString(2)), ("$v", value)).FirstOrDefault();

    static string Token(Db db, string userId) => userId + "." + Convert.ToBase64String(Sign(db, userId));

    static byte[] Sign(Db db, string userId) => HMACSHA256.HashData(Accounts.Secret(db, SecretName), Encoding.UTF8.GetBytes(userId));

    /// <summary>The social id an access token vouches for, or null.</summary>
    public static string? Verify(Database database, string? token)
    {
        if (token?.Split('.', 2) is not [var userId, var signature] || userId.Length == 0)
            return null;
        byte[] given;
        try { given = Convert.FromBase64String(signature); }
        catch (FormatException) { return null; }
        var expected = database.Write(db => Sign(db, userId));
        return CryptographicOperations.FixedTimeEquals(given, expected) ? userId : null;
    }

    SocialMember? Member(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        if (!header.StartsWith("Bearer ", StringComparison.Ordinal) || Verify(database, header[7..]) is not { } userId)
            return null;
        return database.Read(db => Find(db, "user_id", userId));
    }

    static JsonObject Profile(SocialMember m, string fields)
    {
        var parts = m.Name.Split(' ', 2);
        var all = new JsonObject
        {
            ["first_name"] = parts[0],
            ["last_name"] = parts.Length > 1 ? parts[1] : "",
            ["name"] = m.Name,
            ["id"] = m.UserId,
        };
        var wanted = fields.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var answer = new JsonObject();
        foreach (var (key, value) in all)
            if (key == "id" || wanted.Contains(key))
                answer[key] = value?.DeepClone();
        return answer;
    }

    static JsonObject Error(string message = "Invalid access token") => new() { ["error"] = new JsonObject { ["message"] = message } };

    IResult GameLogin(FormRequest request)
    {
        var claimed = request["facebook_id"] ?? "";
        if (claimed.Length == 0 || Verify(database, request["facebook_token"]) != claimed)
            return Reply.Fail("Social login could not be confirmed. Please try again.");
        return database.Write(db =>
        {
            if (accounts.FindByFacebookId(db, claimed) is not { } user)
                return Reply.Status(NewUser, "Please sign up");
            // The social network vouched for the player, so the device is theirs.
            accounts.RememberDevice(db, user.Id, request["onesignal_id"], null, clock.NowMs);
            var verified = accounts.Details(db, user.Id).MobileVerified;
            sessions.ClosePending(db, user.Id);
            var token = sessions.Open(db, user.Id, verified);
            return Reply.Ok("Login successfully", accounts.Record(db, user, token, verified, request.BaseUrl));
        });
    }
}
