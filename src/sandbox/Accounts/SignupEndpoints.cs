using System.Buffers.Binary;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Korvine.Sandbox;

/// <summary>New accounts, by mobile number or by a social account, with the picture they bring; and those pictures.</summary>
sealed class SignupEndpoints(Database database, Accounts accounts, Wallet wallet, Sessions sessions, SandboxClock clock) : IEndpoints
{
    public const int MaxPictureBytes = 1024 * 1024;
    public const int MaxPictureSide = 2048;

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapForm("signup", SignUp);
        routes.MapGet("pictures/{file}", (string file) =>
        {
            if (!file.EndsWith(".png", StringComparison.Ordinal) || file.Length != 28 || !file[..24].All(char.IsAsciiHexDigitLower))
                return Results.NotFound();
            var picture = database.Read(db => accounts.Picture(db, file[..24]));
            return picture is null ? Results.NotFound() : Results.Bytes(picture, "image/png");
        });
    }

    IResult SignUp(FormRequest request)
    {
        var mobile = request["mobile_no"]?.Trim() ?? "";
        var name = request["name"]?.Trim() ?? "";
        var username = request["username"]?.Trim() ?? "";
        var email = request["email"]?.Trim().ToLowerInvariant() ?? "";
        var referral = request["referral_code"]?.Trim() ?? "";
        if (!Fields.IsMobile(mobile))
            return Reply.Fail("Please enter a valid mobile number");
        if (name.Length > 0 && !Fields.IsName(name))
            return Reply.Fail("Please enter a valid name");
        if (username.Length > 0 && !Fields.IsName(username))
            return Reply.Fail("Please enter a valid user name");
        if (email.Length > 0 && !Fields.IsEmail(email))
            return Reply.Fail("Please enter a valid email address");

        byte[]? picture = null;
        if (request.Form.Files.GetFile("profile_pic") is { } file)
        {
            if (file.Length >= MaxPictureBytes)
                return Reply.Fail("Image size should be less then 1 MB.");
            using var stream = new MemoryStream();
            file.CopyTo(stream);
            picture = stream.ToArray();
            if (PngSize(picture) is not var (w, h) || w < 1 || h < 1 || w > MaxPictureSide || h > MaxPictureSide)
                return Reply.Fail("The profile picture is not a PNG image we can use");
        }

        // A social sign-up must show the provider's proof that the id is the player's own.
        string? facebookId = null;
        if (request["facebook_id"] is { Length: > 0 } claimed)
        {
            if (SocialEndpoints.Verify(database, request["facebook_token"]) != claimed)
                return Reply.Fail("Social login could not be confirmed. Please log in again.");
            facebookId = claimed;
        }

        return database.Write(db =>
        {
            if (accounts.FindByMobile(db, mobile) is not null)
                return Reply.Fail("This mobile number is already registered. Please log in.");
            if (accounts.EmailTaken(db, email, 0))
                return Reply.Fail("This email is already in use");
            if (facebookId is not null && accounts.FindByFacebookId(db, facebookId) is not null)
                return Reply.Fail("This social account already has a player. Please log in with it.");
            long? referrer = null;
            if (referral.Length > 0)
            {
                if (accounts.FindByReferralCode(db, referral) is not { } by)
                    return Reply.Fail("Invalid referral code");
                referrer = by.Id;
            }
            var id = accounts.SignUp(db, mobile, username, name, email, picture, facebookId, referrer, clock.NowMs);
            accounts.RememberDevice(db, id, request["onesignal_id"], request["appsflyer_id"], clock.NowMs);
            // The referral list is the wallet's; no reward is configured, so the referrer is listed and paid nothing.
            if (referrer is { } referrerId) wallet.Referral(db, referrerId, id, 0);
            var token = sessions.Open(db, id, verified: false);
            return Reply.Ok("OTP sent to your mobile number", new JsonObject { ["token"] = token, ["numeric_id"] = accounts.Find(db, id)!.NumericId });
        });
    }

    /// <summary>The size a PNG states in its header, or null for anything that is not one.</summary>
    public static (int Width, int Height)? PngSize(ReadOnlySpan<byte> data)
    {
        ReadOnlySpan<byte> magic = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (data.Length < 33 || !data[..8].SequenceEqual(magic) || !data.Slice(12, 4).SequenceEqual("IHDR"u8))
            return null;
        return (BinaryPrimitives.ReadInt32BigEndian(data[16..]), BinaryPrimitives.ReadInt32BigEndian(data[20..]));
    }
}

static class Pictures
{
    /// <summary>The version makes a new picture a new address, past any cache.</summary>
    public static string Link(string baseUrl, string publicId, long version) => $"{baseUrl}pictures/{publicId}.png?v={version}";
}
