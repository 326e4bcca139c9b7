using System.Text.Json.Nodes;
using Korvine.Client.Core;
using Korvine.Client.Integrations;
using Korvine.Client.Lobby;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Client.Tests.Fuzz;

/// <summary>
/// What the social service hands back about the player, spoiled: the profile's answer and the picture's bytes, on the
/// real title scene, through a login that the server answers with a new account, a known one, or at start with a
/// social session still open.
/// </summary>
public sealed class SocialMutationTests : IDisposable
{
    const string Profile = """{"name":"Meera Iyer","first_name":"Meera","last_name":"Iyer","id":"1055"}""";

    static readonly byte[] Png = AccountsScene.PngOf(128, 128);

    /// <summary>The largest side the server takes a picture with.</summary>
    const int ServerSide = 2048;

    /// <summary>How the server answers the login, and whether the social session is open already when the title starts.</summary>
    enum Way { NewAccount, KnownAccount, OpenAtStart }

    static readonly Way[] Ways = [Way.NewAccount, Way.KnownAccount, Way.OpenAtStart];

    /// <summary>The profile's answer as the service gives it: text that is not JSON is an error, JSON that is not an object no answer.</summary>
    static GraphResult ProfileOf(string text)
    {
        try { return new GraphResult { Json = JsonNode.Parse(text) as JsonObject }; }
        catch (System.Text.Json.JsonException e) { return new GraphResult { Error = e.Message }; }
    }

    /// <summary>The picture spoiled in the way given: cut short, a piece gone, another kind of answer, too large a picture, nothing, too many bytes.</summary>
    static byte[]? PictureOf(int seed, int kind)
    {
        var random = new System.Random(seed);
        return kind switch
        {
            0 => Png[..random.Next(Png.Length)],
            1 => [.. Png.Take(random.Next(8, Png.Length - 1)).Concat(Png.Skip(random.Next(8, Png.Length)))],
            2 => System.Text.Encoding.UTF8.GetBytes(random.Next(2) == 0 ? "{\"error\":{\"message\":\"expired\"}}" : "<html><body>Bad gateway</body></html>"),
            3 => random.Next(2) == 0 ? Wide.Value : Tall.Value,
            4 => random.Next(2) == 0 ? null : [],
            _ => AccountsScene.PngOf(128, 128, padTo: 3 * 1024 * 1024),
        };
    }

    static readonly Lazy<byte[]> Wide = new(() => AccountsScene.PngOf(4000, 40));
    static readonly Lazy<byte[]> Tall = new(() => AccountsScene.PngOf(600, 2000));

    /// <summary>Null when the server would take the picture a sign-up sends; else why not.</summary>
    static string? Refused(byte[] picture)
    {
        if (picture.Length >= TitleScreen.MaxPictureFileBytes) return $"{picture.Length} bytes";
        using var codec = SKCodec.Create(new MemoryStream(picture));
        if (codec == null || codec.EncodedFormat != SKEncodedImageFormat.Png) return "not a PNG";
        var (w, h) = (codec.Info.Width, codec.Info.Height);
        if (w is < 1 or > ServerSide || h is < 1 or > ServerSide) return $"{w} by {h}";
        using var bitmap = new SKBitmap(codec.Info);
        var decoded = codec.GetPixels(codec.Info, bitmap.GetPixels());
        return decoded == SKCodecResult.Success ? null : "a PNG that does not decode whole: " + decoded;
    }

    readonly ScriptedSocial social = new();

    public SocialMutationTests() => FaceBookManager.Sdk = social;

    public void Dispose()
    {
        FaceBookManager.Sdk = new NoSocialSdk();
        FaceBookManager.MyId = FaceBookManager.AccessToken = FaceBookManager.UserName = "";
        FaceBookManager.ProfilePic = null;
    }

    [Fact]
    public void Spoiled_social_profiles_and_pictures_leave_the_player_a_way_on_and_a_picture_the_server_takes()
    {
        var found = new List<string>();
        // Each way with the profile spoiled, then with the picture spoiled, in every kind once a round.
        var steps = Ways.Length * 2;
        var runs = Spoil.Runs(steps, 1, 25);
        for (var i = 0; i < runs; i++)
        {
            var way = Ways[i % Ways.Length];
            var pictureSpoiled = i % steps >= Ways.Length;
            var kind = i / steps % ReplyMutator.Kinds;
            var profile = pictureSpoiled ? Profile : new ReplyMutator(i).Mutate(Profile, kind);
            var picture = pictureSpoiled ? PictureOf(i, kind) : Png;
            var what = $"seed {i} {way} " + (pictureSpoiled ? $"picture of {picture?.Length.ToString() ?? "null"} bytes" : "profile " + Spoil.Short(profile));
            string? upload = null;
            var errors = Spoil.Errors(() =>
            {
                FaceBookManager.MyId = FaceBookManager.AccessToken = FaceBookManager.UserName = FaceBookManager.FirstName = FaceBookManager.LastName = "";
                FaceBookManager.ProfilePic = null;
                social.Profile = ProfileOf(profile);
                social.Picture = new GraphResult { Picture = picture };
                social.NextLogin = ScriptedSocial.Success();
                social.IsInitialized = false;
                social.IsLoggedIn = way == Way.OpenAtStart;
                var s = new WalletScene(signedIn: false);
                s.Server.On("fb_login", way == Way.KnownAccount ? LobbyFixture.Ok(LobbyFixture.Record()) : AccountsScene.Fail("Please sign up", 2));
                s.Server.On("signup", AccountsScene.Ok("OTP sent", "{\"token\":\"tok-fb\",\"numeric_id\":100009}"));
                s.Run(0.1);
                if (way != Way.OpenAtStart)
                {
                    s.T.Action_FbLogin();
                    s.Until(() => s.To("fb_login").Count > 0, "the social login");
                    s.Run(1);
                }
                if (way != Way.KnownAccount)
                {
                    // The player signs up with what the service gave; a name is typed in case the profile gave none.
                    s.T.FacbookSignUpUI!.SetActive(true);
                    s.T.tglFBSinupT_C!.isOn = true;
                    s.T.inpfbusername!.text = "meera";
                    s.T.Action_FB_Signup();
                    s.Until(() => s.To("signup").Count > 0, "the sign-up");
                    if (s.To("signup")[0].Files.TryGetValue("profile_pic", out var sent)) upload = Refused(sent.Bytes);
                }
                Spoil.Frames(s.F.Clock, Spoil.PastWatchdog);
            });
            if (Spoil.Escaped(errors) is { } escaped) found.Add($"{what}: {escaped}");
            else if (upload != null) found.Add($"{what}: the sign-up sent no whole PNG the server takes: {upload}");
            else if (Spoil.WayOn() is { } stuck) found.Add($"{what}: {stuck}");
        }
        Spoil.None(found, runs);
    }
}
