/*
 * Supplies the scenery and helpers that the account tests share. Fixture hands LobbyFixture the
 * Attach callback, which creates bare nodes and widgets and assigns them to the title screen's
 * public fields. The remaining helpers build PNG bytes and JSON replies and record attribution
 * events. Events and the listening flag are static and outlive a fixture, so a test that reads
 * Events calls ListenToAttribution first.
 */
using Korvine.Client.Core;
using Korvine.Client.Integrations;
using Korvine.Client.Lobby;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Client.Tests;

/// <summary>The title scene of <see cref="LobbyFixture"/> with the account panels' widgets, bare, and the dialogs.</summary>
static class AccountsScene
{
    /// <summary>
    /// Returns the fixture unstarted; the caller still has to call Start().
    /// </summary>
    public static LobbyFixture Fixture() => new() { Extend = Attach };

    public static readonly List<(string Name, IReadOnlyDictionary<string, string> Values)> Events = [];

    /// <summary>
    /// Panels come first because their initial visibility matters to the tests; the reflection loop
    /// then fills what is still empty, and buttons and the picture are wired by hand.
    /// </summary>
    static void Attach(TitleScreen t, Node root)
    {
        CoreServices.CreateSceneDialogs();
        Node Panel(string name, bool shown = true)
        {
            var n = new Node(name, root);
            n.SetActive(shown);
            return n;
        }
        T W<T>(string name) where T : Component, new() => new Node(name, root).AddComponent<T>();
        // W adds a single component, so the label child that a resend button needs is added here.
        Button Resend(string name)
        {
            var b = W<Button>(name);
            new Node("label", b.node).AddComponent<Text>();
            return b;
        }
        t.SignupUI = Panel("SignupUI");
        t.FacbookSignUpUI = Panel("FacbookSignUpUI");
        t.ForgotUI = Panel("ForgotUI");
        t.FOrgotSuccessUI = Panel("FOrgotSuccessUI");
        t.ForgotChangePasswordUI = Panel("ForgotChangePasswordUI", false);
        t.ChangePasswordUI = Panel("ChangePasswordUI", false);
        t.VerifyEmailUI = Panel("VerifyEmailUI", false);
        t.emailOtpUI = Panel("emailOtpUI", false);
        t.EmailSkipButton = Panel("EmailSkipButton");
        t.EmailCloseButton = Panel("EmailCloseButton");
        t.ProfileUI = Panel("ProfileUI", false);
        // Covers public fields only and skips those already set, so widgets from LobbyFixture are
        // kept. A new public InputField, Text or Toggle is filled in without a change here; a
        // field of another type needs its own line.
        foreach (var field in typeof(TitleScreen).GetFields())
        {
            if (field.GetValue(t) != null) continue;
            if (field.FieldType == typeof(InputField)) field.SetValue(t, W<InputField>(field.Name));
            else if (field.FieldType == typeof(Text)) field.SetValue(t, W<Text>(field.Name));
            else if (field.FieldType == typeof(Toggle)) field.SetValue(t, W<Toggle>(field.Name));
        }
        t.btnotpresend = Resend("btnotpresend");
        t.Resendnotpresend = Resend("Resendnotpresend");
        t.EmailResendOtpTimer = Resend("EmailResendOtpTimer");
        t.SendForgotOtpButton = W<Button>("SendForgotOtpButton");
        var picture = W<Image>("ProfilePic");
        t.ProfilePics.Add(picture);
        t.ShowProfilePicture = bytes => picture.sprite = bytes == null ? null : Sprite.FromEncoded(bytes);
    }

    /// <summary>Attribution events from now on land in <see cref="Events"/>.</summary>
    public static void ListenToAttribution()
    {
        Events.Clear();
        // The event is static, so subscribing once per process is enough; a second handler would
        // record each event twice and break tests that expect a single one.
        if (!listening) AttributionSdk.Sent += (name, values) => Events.Add((name, values));
        listening = true;
        // A controller left from an earlier test's engine may still hold the hooks: start them afresh.
        AppsFlyerEventController.LoginCompleted = AppsFlyerEventController.SignUpCompleted = AppsFlyerEventController.UpdateComplate = _ => { };
        AppsFlyerEventController.InviteComplete = AppsFlyerEventController.ShareComplete = AppsFlyerEventController.PurchaseComplete = _ => { };
        // Switching a live controller off and on makes it install its hooks again over the empty
        // ones set above; without one, a new controller does so.
        if (AppsFlyerEventController.Instance is { } live)
        {
            live.enabled = false;
            live.enabled = true;
        }
        else new Node("attribution").AddComponent<AppsFlyerEventController>();
    }

    static bool listening;

    /// <summary>
    /// padTo is a total length, not an amount to add: a 100-byte PNG with padTo 150 gets 50 zero
    /// bytes, and with padTo 80 it stays as it is.
    /// </summary>
    public static byte[] PngOf(int width, int height, int padTo = 0)
    {
        using var bitmap = new SKBitmap(width, height);
        using (var c = new SKCanvas(bitmap)) c.Clear(SKColors.Teal);
        var png = bitmap.Encode(SKEncodedImageFormat.Png, 100).ToArray();
        // A decoder stops at the image's end: what follows only makes the file larger.
        return padTo > png.Length ? [.. png, .. new byte[padTo - png.Length]] : png;
    }

    /// <summary>
    /// Both arguments are pasted in unescaped: data must be valid JSON such as {}, and message must
    /// not contain quotes or backslashes.
    /// </summary>
    public static string Ok(string message, string data) => "{\"status\":1,\"message\":\"" + message + "\",\"data\":" + data + "}";
    /// <summary>
    /// Status 0 is the ordinary refusal; tests pass another number when the client's reaction to
    /// the status itself matters.
    /// </summary>
    public static string Fail(string message, int status = 0) => "{\"status\":" + status + ",\"message\":\"" + message + "\"}";
}
