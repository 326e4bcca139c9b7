/*
 * Runs account, wallet and match flows in headless clients against a real sandbox and asserts that
 * the secret values met on the way stay out of the client's log. Secrets and Flows execute inside
 * a client, reached by name through Invoke, so their static state is that client's and not the
 * test's. Secrets wraps the HTTP handler to collect values from requests and replies, while Flows
 * fills in fields and calls the screens' handlers. A test waits on log lines or messages between
 * steps and ends in AssertNoSecretLogged.
 */
using System.Net;
using System.Reflection;
using System.Runtime.Loader;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Korvine.Client.Core;
using Korvine.Client.Integrations;
using Korvine.Client.Lobby;
using Korvine.Client.Snakes;
using Korvine.Client.Wallet;
using Korvine.Engine;
using Korvine.Harness;
using Korvine.Sandbox;

namespace Korvine.Soak.Tests;

/// <summary>
/// Every value a flow treats as secret, taken from what the client sent and was answered (and from its own state),
/// so that the check follows the sandbox rather than a list of guesses. Installed inside a client.
/// </summary>
static class Secrets
{
    // Field names that carry a secret in a form or a reply.
    static readonly HashSet<string> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        "token", "otp", "password", "old_password", "new_password", "facebook_token", "access_token", "onesignal_id", "appsflyer_id",
        "cftoken", "signature", "encs", "salt", "hash", "kycOtp", "pan_number",
        "accountNo", "account_no", "bankAccount", "ifsc", "ifsc_code", "upi", "vpa",
    };

    /// <summary>
    /// Shared between the recorder, which adds during HTTP calls, and the test's reads, hence the
    /// lock around each access. Duplicates are kept here and removed on reading.
    /// </summary>
    static readonly List<(string Name, string Value)> seen = [];

    /// <summary>
    /// Puts the recorder around the handler in place at this moment, which still does the sending.
    /// It has to run before the traffic to be checked, and once per client, as a second call would
    /// wrap the recorder in another.
    /// </summary>
    public static void Install()
    {
        LogCapture.Install();
        RestClient.Handler = new Recorder(RestClient.Handler);
    }

    /// <summary>
    /// An empty value is not recorded even under its name, so a field sent empty does not pass for
    /// a secret that was met.
    /// </summary>
    public static void Note(string name, string? value)
    {
        if (string.IsNullOrEmpty(value)) return;
        lock (seen) seen.Add((name, value));
    }

    /// <summary>What the client holds at this moment that must stay out of the log.</summary>
    public static void NoteState()
    {
        // Just the values held at this moment are seen. A flow that is about to clear them must
        // call this first, as the account test does before it logs out.
        Note("auth key", GameDefaults.AUTH_KEY);
        Note("social access token", FaceBookManager.AccessToken);
        // The push token is read from two places under one name, so both values are checked and
        // either one satisfies an expected "push token".
        Note("push token", PushManager.Instance?.GetPushID());
        Note("push token", GameDefaults.PUSHID);
        Note("attribution id", AppsFlyerEventController.getAppsFlyerId());
        Note("session data", GameDefaults.SESSION_DATA);
        Note("cipher key", GameDefaults.encKey);
        Note("cipher iv", GameDefaults.encIv);
        Note("attribution dev key", GameDefaults.Settings.AttributionDevKey);
    }

    /// <summary>"name=value" lines, one a secret; long enough to be told apart from ordinary text.</summary>
    public static string[] All()
    {
        // Values under six characters are left out, since short text turns up in a log by chance.
        // A value may itself contain "=", so a reader has to split at the first one.
        lock (seen) return [.. seen.Where(s => s.Value.Length >= 6).Select(s => s.Name + "=" + s.Value).Distinct()];
    }

    /// <summary>
    /// Lists each kind of secret met, including those whose values All leaves out as too short.
    /// </summary>
    public static string[] Names()
    {
        lock (seen) return [.. seen.Select(s => s.Name).Distinct()];
    }

    /// <summary>
    /// Splits first and decodes afterwards, so an encoded "&amp;" or "=" inside a value cannot cut
    /// it: token=ab%3Dcd is noted as ab=cd.
    /// </summary>
    static void Form(string body)
    {
        foreach (var pair in body.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=', 2);
            var name = WebUtility.UrlDecode(kv[0]);
            if (Named.Contains(name)) Note(name, kv.Length > 1 ? WebUtility.UrlDecode(kv[1]) : "");
        }
    }

    /// <summary>
    /// Each match is one part: its name, any further header lines, the blank line, then the
    /// shortest text up to the line break and dashes of the next boundary. For example, name="otp",
    /// a blank line and 582047 give otp with 582047. Singleline lets a value run over several
    /// lines.
    /// </summary>
    static void Multipart(string body)
    {
        foreach (Match m in Regex.Matches(body, "name=\"?([^\";\\r\\n]+)\"?\\r\\n(?:[^\\r\\n]+\\r\\n)*\\r\\n(.*?)\\r\\n--", RegexOptions.Singleline))
            if (Named.Contains(m.Groups[1].Value)) Note(m.Groups[1].Value, m.Groups[2].Value);
    }

    /// <summary>
    /// Walks a reply depth first and notes the named fields at any depth. Null matches no case, so
    /// a body that is not JSON ends the walk at once.
    /// </summary>
    static void Reply(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, v) in o)
                {
                    // A named field is noted whether it is text or a number. If it holds an object
                    // or an array, the last branch walks into it instead.
                    if (Named.Contains(k) && v is JsonValue value) Note(k, value.ToString());
                    else if (v is JsonValue s && s.TryGetValue<string>(out var text))
                    {
                        // A payload that is itself a JSON text, or a link that carries its own key (a checkout page's).
                        if (text.StartsWith('{')) Reply(Parse(text));
                        else if (text.StartsWith("http", StringComparison.Ordinal) && Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Query.Length > 1)
                            foreach (var pair in uri.Query[1..].Split('&'))
                            {
                                // A link ending in ?key=abc is noted as "link key", the name the
                                // wallet test expects. A parameter without "=" has a null value,
                                // which Note ignores.
                                var kv = pair.Split('=', 2);
                                if (kv[0] == "key" || Named.Contains(kv[0])) Note("link " + kv[0], WebUtility.UrlDecode(kv.ElementAtOrDefault(1)));
                            }
                    }
                    else Reply(v);
                }
                break;
            case JsonArray a:
                foreach (var v in a) Reply(v);
                break;
        }
    }

    /// <summary>
    /// Gives null for text that is not JSON, such as a page or an empty body, so the recorder never
    /// fails a call over its format.
    /// </summary>
    static JsonNode? Parse(string text)
    {
        try { return JsonNode.Parse(text); }
        catch (System.Text.Json.JsonException) { return null; }
    }

    sealed class Recorder(HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        /// <summary>
        /// Notes the request before sending it, so its secrets are known even if the call fails,
        /// and the reply before the client sees it. The reply is handed on unchanged.
        /// </summary>
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Parameter is the part of the header after the scheme, so the bare token is noted.
            if (request.Headers.Authorization?.Parameter is { } bearer) Note("bearer", bearer);
            if (request.Content != null)
            {
                // Buffering lets the body be read here and still be sent afterwards; content
                // backed by a one-time stream could otherwise be used up.
                await request.Content.LoadIntoBufferAsync(cancellationToken);
                var body = await request.Content.ReadAsStringAsync(cancellationToken);
                if (request.Content is MultipartContent) Multipart(body);
                else Form(body);
            }
            var response = await base.SendAsync(request, cancellationToken);
            // The same holds for the reply: it is read in full here, and the client can read it
            // again.
            await response.Content.LoadIntoBufferAsync(cancellationToken);
            Reply(Parse(await response.Content.ReadAsStringAsync(cancellationToken)));
            return response;
        }
    }

    /// <summary>The desktop's stand-ins for the social service and the payment plugins, loaded into this client.</summary>
    public static void UseDesktopStandIns()
    {
        var context = AssemblyLoadContext.GetLoadContext(typeof(GameDefaults).Assembly)!;
        var desktop = context.LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, "korvine.dll"));
        const BindingFlags any = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        desktop.GetType("Korvine.Desktop.SocialStandIn", true)!.GetMethod("Register", any)!.Invoke(null, null);
        // [null] passes one argument that is null, while the plain null in the line before passes
        // no arguments at all.
        desktop.GetType("Korvine.Desktop.Payments", true)!.GetMethod("Register", any)!.Invoke(null, [null]);
    }
}

/// <summary>The flows, through the handlers their controls call, inside a client.</summary>
static class Flows
{
    /// <summary>
    /// Looked up at each use, so a flow works on the screen that is current and fails with a clear
    /// message when there is none.
    /// </summary>
    static TitleScreen T => TitleScreen.Instance ?? throw new InvalidOperationException("no title screen");

    /// <summary>
    /// Fills an input whose text must stay out of the log, and notes it under the given name.
    /// Fields that are not checked, such as names and mobile numbers, are set directly by the flows
    /// instead.
    /// </summary>
    static void Set(InputField? field, string text, string name)
    {
        if (field == null) throw new InvalidOperationException("no field " + name);
        field.text = text;
        Secrets.Note(name, text);
    }

    public static void SignUp(string mobile, string password, string email)
    {
        T.Action_SignupOpen();
        T.inpsignname!.text = "Soak Player";
        // The last four digits keep the name distinct per account: 9000000071 gives soak0071.
        T.inpsignusername!.text = "soak" + mobile[^4..];
        T.inpsignnemail!.text = email;
        T.inpmobile!.text = mobile;
        // Both password fields are noted under one name with the same value, which All reduces to
        // a single entry.
        Set(T.inpsignpass1, password, "sign-up password");
        Set(T.inpsignpass2, password, "sign-up password");
        T.tglSinupT_C!.isOn = true;
        T.Action_SignUp();
    }

    public static void Code(string otp)
    {
        Set(T.inpOtp, otp, "one-time code");
        T.Action_Otp_Ok();
    }

    public static void VerifyEmail(string email)
    {
        T.Action_Email_Veri_Open();
        T.inpVerifyEmail!.text = email;
        T.Action_Verify_Email();
    }

    public static void EmailCode(string otp)
    {
        Set(T.inpOtpEmail, otp, "e-mail code");
        T.Action_Verify_Email_Otp();
    }

    public static void Recover(string mobile)
    {
        T.inpforgotMobileNo!.text = mobile;
        T.Action_Forgot_SentOTP();
    }

    public static void ResetPassword(string otp, string password)
    {
        Set(T.inpForgotOtp, otp, "reset code");
        Set(T.ForgotinpCPNewPws1, password, "reset password");
        Set(T.ForgotinpCPNewPws2, password, "reset password");
        T.Action_ChangePassOtp();
    }

    public static void ChangePassword(string old, string password)
    {
        T.Action_Open_ChangePws();
        Set(T.inpCPOldPws, old, "old password");
        Set(T.inpCPNewPws1, password, "new password");
        Set(T.inpCPNewPws2, password, "new password");
        T.Action_Change_Password();
    }

    public static string PasswordInfo() => T.txtChangePwsinfo?.text ?? "";

    public static void LogOut() => T.Action_LogOut();

    public static void SocialLogin() => T.Action_FbLogin();

    /// <summary>
    /// Completes the form that follows when the social login is answered with status 2. The user
    /// name ends in the last four digits of the mobile number, such as social0072.
    /// </summary>
    public static void SocialSignUp(string mobile)
    {
        T.inpfbname!.text = "Soak Social";
        T.inpfbusername!.text = "social" + mobile[^4..];
        T.inpfbphone!.text = mobile;
        T.tglFBSinupT_C!.isOn = true;
        T.Action_FB_Signup();
    }

    /// <summary>
    /// Holding a session key is not enough: the lobby must also be visible, so a sign-in still in
    /// progress counts as false. A missing lobby object gives false too.
    /// </summary>
    public static bool SignedIn() => GameDefaults.AUTH_KEY.Length > 0 && T.LobbyUI is { activeInHierarchy: true };

    /// <summary>
    /// Looks without closing anything, so it can be polled; Dismiss then reads and closes the
    /// message.
    /// </summary>
    public static bool MessageShown() => InfoScreen.Instance is { IsShown: true } || WarningScreen.instance is { IsShown: true };

    /// <summary>The message on show, closed with its button; empty when none is up.</summary>
    public static string Dismiss()
    {
        // The information screen goes first and one message is closed per call. The text is taken
        // before the button's handler runs and comes back as title and body joined by " / ".
        if (InfoScreen.Instance is { IsShown: true } info)
        {
            var text = info.titleTxt!.text + " / " + info.warningText!.text;
            info.OnOkButtonClick();
            return text;
        }
        if (WarningScreen.instance is { IsShown: true } warning)
        {
            var text = warning.title!.text + " / " + warning.warningText!.text;
            warning.OnOkButtonClick();
            return text;
        }
        return "";
    }

    // ----- matches

    /// <summary>The match records' cipher pair, as a build's settings give it.</summary>
    public static void UseCipher(string key, string iv) => GameDefaults.Configure(GameDefaults.Settings with { CipherKey = key, CipherIv = iv });

    /// <summary>
    /// Picks the first entry in both lists, so two clients that call this ask for the same kind of
    /// table and can meet.
    /// </summary>
    public static void QuickLudo()
    {
        if (T.dropdownQuickPlayer != null) T.dropdownQuickPlayer.value = 0;
        if (T.dropdownQuickAmount != null) T.dropdownQuickAmount.value = 0;
        T.OnJoinQuickRoomButtonClick();
    }

    public static void Snakes() => T.AAAA_LoadSnakeAndLader();

    public static void SnakesStake()
    {
        // The stake screen exists once Snakes has loaded its scene, so the caller has to wait in
        // between; calling too early throws.
        var price = Runtime.FindFirst<SelectPriceScreen>() ?? throw new InvalidOperationException("no stake screen");
        price.priceDropDownList.value = 0;
        price.joinGameButtonClick();
    }

    // ----- wallet

    static CashFree_PayU_UI Panel => CashFree_PayU_UI.instance ?? throw new InvalidOperationException("no payment panel");

    public static void Deposit(string gateway, string amount)
    {
        // The player allowed the phone state before: the payment options then ask nothing.
        Permission.Answer(Permission.ReadPhoneState, true);
        Panel.Show();
        Panel.Show_AddMoney(gateway);
        Panel.addAmount!.text = amount;
        Panel.OnAddMoneyButtonClick();
    }

    public static void WebDeposit(string amount)
    {
        var screen = AddMoneyScreen.Instance ?? throw new InvalidOperationException("no checkout screen");
        // The coroutine goes on over later frames, so the order may not exist when this returns;
        // the test waits for the logged reply.
        screen.StartCoroutine(screen.CreatePaymentOrder(amount));
    }

    static KycHandler Kyc => KycHandler.Instance ?? throw new InvalidOperationException("no identity form");

    public static void KycByPan(string pan, string birth, string aadhaar)
    {
        Kyc.Show();
        Kyc.fullName!.text = "Soak Player";
        Set(Kyc.dateOfBirthInp, birth, "date of birth");
        // Nothing here moves the focus, so the handler for leaving the field is called by hand
        // between entering the date and submitting.
        Kyc.OnRemoveFoucsOf_InputFiled();
        Set(Kyc.aadharInp, aadhaar, "identity number");
        Set(Kyc.PAN_Inp, pan, "PAN");
        Kyc.OnSubmitButtonClick();
    }

    public static void KycByCode(string otp)
    {
        Kyc.showKycOtpUi();
        Set(Kyc.kycOtp, otp, "identity code");
        Kyc.SubmitKycOtpClick();
    }

    /// <summary>
    /// Opens the bank form. This leads to a request for the last payout details, and the test waits
    /// for its reply before it calls BankPayoutSubmit.
    /// </summary>
    public static void BankPayout()
    {
        T.Action_Open_Withdrwal();
        T.Action_Open_Bank_With();
    }

    public static void BankPayoutSubmit(string account, string ifsc, string amount)
    {
        Set(T.inpacconntno, account, "account number");
        Set(T.inpConfirmAcconntNo, account, "account number");
        Set(T.inpifsccode, ifsc, "IFSC");
        T.inpbankamount!.text = amount;
        // The account holder's name is set in the client's own state, as this flow fills no field
        // for it.
        GameDefaults.FULLNAME = "Soak Player";
        T.Action_Withdrwal_Bank_Requrest();
    }

    /// <summary>
    /// Does not open the withdrawal screen itself, unlike BankPayout and Tax; the wallet test calls
    /// it after a bank payout.
    /// </summary>
    public static void UpiPayout() => T.Action_Open_UPI_With();

    public static void UpiPayoutSubmit(string upi, string amount)
    {
        Set(T.inpUpiid, upi, "UPI id");
        T.inpUpiamount!.text = amount;
        T.Action_Withdrwal_UPI_Requrest();
    }

    public static void Tax()
    {
        T.Action_Open_Withdrwal();
        T.Action_ShowTDS_Details();
    }

    /// <summary>
    /// Goes through claim and confirmation in one call; the caller reads the closing message.
    /// </summary>
    public static void Insurance()
    {
        var i = InsuranceHandler.Instance ?? throw new InvalidOperationException("no insurance form");
        i.ShowInsuranceUI();
        i.OnClaimButtonClick();
        i.OnConfirmButtonClick();
    }
}

/// <summary>
/// xUnit creates a new instance for each test, so both tests get their own folder and sandbox. The
/// code in Otp is given to the sandbox and typed by the flows, so the two sides agree.
/// </summary>
public sealed class FlowSecretTests : IAsyncLifetime
{
    const string Otp = "582047";
    readonly string data = Directory.CreateTempSubdirectory("korvine-soak-flows-").FullName;
    SandboxHost sandbox = null!;

    public async Task InitializeAsync() =>
        sandbox = await SandboxHost.StartAsync(new SandboxOptions { Port = 0, DataDir = Path.Combine(data, "sandbox"), Otp = Otp });

    public async Task DisposeAsync()
    {
        // Stops the sandbox, then closes the pooled SQLite connections that keep its file open,
        // and deletes the folder last. The clients are already gone, as each test disposes its
        // own.
        await sandbox.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(data, true);
    }

    HeadlessClient Start(string name)
    {
        // A build's attribution keys come from its settings, read as the client starts.
        Environment.SetEnvironmentVariable("KORVINE_AttributionDevKey", "sbxDevKey_7Hq2Lm9Rw4Zt");
        Environment.SetEnvironmentVariable("KORVINE_AttributionAppId", "com.korvine.soak");
        HeadlessClient client;
        try { client = HeadlessClient.Start(new ClientOptions { Server = sandbox.Url.ToString(), DataDir = Path.Combine(data, name), Speed = 4, Seed = 11 }); }
        finally
        {
            // Environment variables belong to the whole process, so they are cleared even when the
            // start fails and do not leak into clients started later.
            Environment.SetEnvironmentVariable("KORVINE_AttributionDevKey", null);
            Environment.SetEnvironmentVariable("KORVINE_AttributionAppId", null);
        }
        client.Invoke(typeof(Secrets), nameof(Secrets.Install));
        client.Invoke(typeof(Secrets), nameof(Secrets.UseDesktopStandIns));
        client.Until("btnLogin", 30);
        client.Wait(1.5);
        return client;
    }

    /// <summary>
    /// The flow is found by name at run time, so the number and types of the arguments are not
    /// checked by the compiler.
    /// </summary>
    static void Do(HeadlessClient client, string flow, params object?[] args) => client.Invoke(typeof(Flows), flow, args);

    static string Log(HeadlessClient client) => (string)client.Invoke(typeof(LogCapture), nameof(LogCapture.Text))!;

    static bool SignedIn(HeadlessClient client) => (bool)client.Invoke(typeof(Flows), nameof(Flows.SignedIn))!;

    static string Dismiss(HeadlessClient client) => (string)client.Invoke(typeof(Flows), nameof(Flows.Dismiss))!;

    /// <summary>The log was on, each expected kind of secret was met, and none of their values reached the log.</summary>
    internal static void AssertNoSecretLogged(HeadlessClient client, params string[] expected)
    {
        // The current state is noted before the lists are fetched; otherwise the keys the client
        // holds now would be missing from both.
        client.Invoke(typeof(Secrets), nameof(Secrets.NoteState));
        var log = (string)client.Invoke(typeof(LogCapture), nameof(LogCapture.Text))!;
        var secrets = (string[])client.Invoke(typeof(Secrets), nameof(Secrets.All))!;
        var names = (string[])client.Invoke(typeof(Secrets), nameof(Secrets.Names))!;
        Assert.Contains("app_version", log); // the log was on
        // Guards against an empty success: if the recorder missed a field, there would be no value
        // to compare and the check on the log would pass.
        Assert.All(expected, n => Assert.Contains(n, names));
        Assert.All(secrets, s =>
        {
            // Cuts at the first "=", so token=ab=cd gives ab=cd. For a value of digits, the
            // pattern finds 582047 in "code 582047." but not inside 1582047999.
            var value = s[(s.IndexOf('=') + 1)..];
            // A code or number written out stands apart from other digits; inside a longer number (a time) it is chance.
            if (value.All(char.IsAsciiDigit)) Assert.DoesNotMatch($"(?<![0-9]){value}(?![0-9])", log);
            else Assert.DoesNotContain(value, log);
        });
    }

    /// <summary>Frames until the log holds the line that many times: the replies come from the sandbox in real time.</summary>
    static void Logged(HeadlessClient client, string line, int times = 1)
    {
        // Counts over the whole log since the client started, so a line that an earlier step also
        // wrote needs a higher number of times.
        for (var i = 0; Count(Log(client), line) < times; i++)
        {
            // 240 waits of 0.25 s make the 60 s given in the message.
            if (i == 240) throw new DriveException($"\"{line}\" is not logged {times} times after {i / 4} s");
            client.Wait(0.25);
        }
    }

    /// <summary>
    /// Counts matches that do not overlap, comparing exact characters. The line must not be empty,
    /// because the search would then never move forward.
    /// </summary>
    static int Count(string text, string line)
    {
        var n = 0;
        for (var at = text.IndexOf(line, StringComparison.Ordinal); at >= 0; at = text.IndexOf(line, at + line.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>The message a flow ends with, once it is up.</summary>
    static string Message(HeadlessClient client)
    {
        // Gives up after the same 60 s as Logged. The message is closed as well as read, so the
        // next call cannot pick up an old one.
        for (var i = 0; !(bool)client.Invoke(typeof(Flows), nameof(Flows.MessageShown))!; i++)
        {
            if (i == 240) throw new DriveException($"no message after {i / 4} s");
            client.Wait(0.25);
        }
        return Dismiss(client);
    }

    /// <summary>Sign-up, the codes, e-mail verification, password recovery and change, and a social sign-up.</summary>
    [Fact]
    public void Account_flows_log_no_secret()
    {
        using var client = Start("accounts");
        Do(client, nameof(Flows.SignUp), "9000000071", "Signup-pass1", "soak71@example.com");
        client.Until("inpOtp", 15);
        client.Wait(1);
        Do(client, nameof(Flows.Code), Otp);
        client.Until("Action_SelectMode:1", 20);
        Assert.True(SignedIn(client));

        Do(client, nameof(Flows.VerifyEmail), "soak71@example.com");
        // The log line shows that the server has answered, so the code is not entered before it
        // has been issued.
        Logged(client, "resend_verify_email {\"status\":1");
        Do(client, nameof(Flows.EmailCode), Otp);
        Logged(client, "Email verified successfully");

        Do(client, nameof(Flows.Recover), "9000000071");
        Logged(client, "get-otp {\"status\":1");
        // The passwords form a chain: the one set by the reset is the old password of the change
        // that follows.
        Do(client, nameof(Flows.ResetPassword), Otp, "Reset-pass22");
        Logged(client, "otp-pass-reset status 1");
        Do(client, nameof(Flows.ChangePassword), "Reset-pass22", "Changed-pass33");
        Logged(client, "password_update status 1");
        Assert.Equal("Password changed successfully", (string)client.Invoke(typeof(Flows), nameof(Flows.PasswordInfo))!);
        // Taken before logging out, while the client still holds the first account's session.
        client.Invoke(typeof(Secrets), nameof(Secrets.NoteState));

        Do(client, nameof(Flows.LogOut));
        client.Until("btnLogin", 20);
        client.Wait(1.5);
        Do(client, nameof(Flows.SocialLogin));
        client.Until("SandboxSocialName", 10);
        client.Type("SandboxSocialName", "Soak Social");
        client.Tap("SandboxSocialContinue");
        // Status 2 means that the social account still needs a sign-up, which the next flow
        // completes.
        Logged(client, "fb_login {\"status\":2");
        client.Wait(1);
        Do(client, nameof(Flows.SocialSignUp), "9000000072");
        // The first sign-up wrote the same line earlier in this log, so the second occurrence is
        // the one to wait for.
        Logged(client, "signup {\"status\":1", 2);
        client.Wait(1);
        Do(client, nameof(Flows.Code), Otp);
        client.Until("Action_SelectMode:1", 20);
        Assert.True(SignedIn(client));

        // The names come from three sources: fields seen in the traffic such as otp, labels given
        // by Flows such as "sign-up password", and labels from NoteState such as "push token".
        AssertNoSecretLogged(client, "token", "otp", "password", "old_password", "new_password", "facebook_token",
            "sign-up password", "onesignal_id", "appsflyer_id", "push token", "attribution id", "attribution dev key", "social access token");
    }

    /// <summary>
    /// Signs in an existing account with this class's own code, then lets the lobby settle.
    /// </summary>
    void SignIn(HeadlessClient client, string mobile)
    {
        client.SignIn(mobile, Otp);
        client.Wait(2);
    }

    /// <summary>Deposits through both gateways and the web checkout, identity checks, payouts to a bank and to a payment address, tax and insurance.</summary>
    [Fact]
    public void Wallet_flows_log_no_secret()
    {
        using var client = Start("wallet");
        SignIn(client, "9000000001");

        // Each gateway shows outcome buttons of its own, and their names differ in case (SUCCESS
        // and success). The first deposit ends in a message, the second is recognised by its log
        // line.
        Do(client, nameof(Flows.Deposit), "UPI", "150");
        client.Until("SandboxOutcome:SUCCESS", 10);
        client.Tap("SandboxOutcome:SUCCESS");
        Assert.Contains("added", Message(client));
        Do(client, nameof(Flows.Deposit), "PayKun", "120");
        client.Until("SandboxOutcome:success", 10);
        client.Tap("SandboxOutcome:success");
        Logged(client, "Payment Success");

        // The web checkout's order: its link carries the order's key. No page opens headless, which says so.
        Do(client, nameof(Flows.WebDeposit), "90");
        Logged(client, "cashfreeAddMoney : {\"status\":1");
        // Closes the message about the page that could not open. Left up, it would be the text the
        // identity check below reads.
        Message(client);

        Do(client, nameof(Flows.KycByPan), "KQZPM4821L", "15081990", "482917365021");
        Assert.Equal("KYC Review / Your PAN is verified and your KYC is complete.", Message(client));
        Do(client, nameof(Flows.KycByCode), Otp);
        Logged(client, "SubmitKycOtp : {\"status\":1");

        Do(client, nameof(Flows.BankPayout));
        Logged(client, "last-payout-details : ");
        Do(client, nameof(Flows.BankPayoutSubmit), "004512398765", "HDFC0004512", "100");
        Logged(client, "Withdrawal of ₹100 requested");
        Do(client, nameof(Flows.UpiPayout));
        // Opening the bank form logged this line once already, so the payment-address form
        // accounts for the second.
        Logged(client, "last-payout-details : ", 2);
        Do(client, nameof(Flows.UpiPayoutSubmit), "soak.player@okhdfc", "50");
        Logged(client, "Withdrawal of ₹50 requested");
        Do(client, nameof(Flows.Tax));
        Logged(client, "tdsPaid");
        // Closes a message if one is up; with none it does nothing and returns an empty text.
        Dismiss(client);
        Do(client, nameof(Flows.Insurance));
        Assert.StartsWith("Congratulations", Message(client));

        // "link key" can come just from the web checkout's link, so its presence shows that links
        // inside replies were searched.
        AssertNoSecretLogged(client, "token", "cftoken", "signature", "encs", "link key", "pan_number", "date of birth", "identity number", "kycOtp",
            "accountNo", "ifsc", "account_no", "ifsc_code", "upi", "vpa", "UPI id");
    }
}

/// <summary>
/// Checks the same rule for online play, where match records are sealed with a cipher pair. The
/// sandbox gets the pair from the environment and each client through UseCipher; both must hold the
/// same one to read each other's records.
/// </summary>
public sealed class MatchSecretTests : IAsyncLifetime
{
    const string Otp = "604113";
    const string CipherKey = "Qm7vT2xKp9LwZc4RbN8sYd3HfJ6gUe5A", CipherIv = "h4Tz8KqW2mXc6RvB";
    readonly string data = Directory.CreateTempSubdirectory("korvine-soak-matches-").FullName;
    SandboxHost sandbox = null!;

    public async Task InitializeAsync()
    {
        // The sandbox reads its pair once, as it starts.
        Environment.SetEnvironmentVariable("KORVINE_SANDBOX_CIPHER_KEY", CipherKey);
        Environment.SetEnvironmentVariable("KORVINE_SANDBOX_CIPHER_IV", CipherIv);
        try { sandbox = await SandboxHost.StartAsync(new SandboxOptions { Port = 0, DataDir = Path.Combine(data, "sandbox"), Otp = Otp }); }
        finally
        {
            // Cleared whether or not the start succeeded, so no later sandbox in this process
            // picks up the pair.
            Environment.SetEnvironmentVariable("KORVINE_SANDBOX_CIPHER_KEY", null);
            Environment.SetEnvironmentVariable("KORVINE_SANDBOX_CIPHER_IV", null);
        }
    }

    public async Task DisposeAsync()
    {
        await sandbox.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(data, true);
    }

    /// <summary>
    /// Starts a client and signs it in. The mobile number also names its data folder, so two
    /// players need different numbers. The recorder and the cipher pair are set before sign-in, so
    /// the token is recorded and the pair is ready before any match.
    /// </summary>
    HeadlessClient Player(string mobile)
    {
        var client = HeadlessClient.Start(new ClientOptions { Server = sandbox.Url.ToString(), DataDir = Path.Combine(data, mobile), Speed = 4, Seed = 5 });
        client.Invoke(typeof(Secrets), nameof(Secrets.Install));
        client.Invoke(typeof(Flows), nameof(Flows.UseCipher), CipherKey, CipherIv);
        client.Until("btnLogin", 30);
        client.Wait(1.5);
        client.SignIn(mobile, Otp);
        client.Wait(2);
        return client;
    }

    static string Log(HeadlessClient client) => (string)client.Invoke(typeof(LogCapture), nameof(LogCapture.Text))!;

    /// <summary>
    /// Frames on both sides until each has logged the line. The meeting goes through the servers in real time, so
    /// the bound is generous and the count of frames is not what is tested.
    /// </summary>
    static void Until(HeadlessClient[] players, string line)
    {
        // A line from an earlier step counts too, so each call needs text that has not been logged
        // before.
        for (var i = 0; !players.All(c => Log(c).Contains(line, StringComparison.Ordinal)); i++)
        {
            // After 60 s the error carries up to the last 2000 characters of each log, or the
            // whole log if it is shorter.
            if (i == 240)
                throw new DriveException($"no \"{line}\" in every log after {i / 4} s; the logs end:\n" + string.Join("\n-----\n", players.Select(c => Log(c)[^Math.Min(2000, Log(c).Length)..])));
            // The players advance in turn, so neither stands still while the other waits for its
            // move.
            foreach (var c in players) c.Wait(0.25);
        }
    }

    /// <summary>
    /// Taps a button that may not be there, as the match can reach its end in more than one way. A
    /// button that is missing or cannot be tapped is ignored; other exceptions still fail the test.
    /// </summary>
    static void TryTap(HeadlessClient client, string name)
    {
        try
        {
            client.Until(name, 5);
            client.Wait(0.5);
            client.Tap(name);
        }
        catch (DriveException) { }
    }

    /// <summary>Two players meet at an online table over the event socket, then in a snakes room with its sealed records.</summary>
    [Fact]
    public void Online_matches_log_no_secret()
    {
        using var a = Player("9000000002");
        using var b = Player("9000000003");
        HeadlessClient[] both = [a, b];

        foreach (var c in both) c.Invoke(typeof(Flows), nameof(Flows.QuickLudo));
        Until(both, "Onmake_diceroll");
        // Turns pass on their own when no one plays them; the long run lets many go by.
        for (var i = 0; i < Soak.Count(4, 240); i++) foreach (var c in both) c.Wait(0.5);
        // One leaves; the other wins by it and goes back from the result.
        TryTap(a, "Action_Open_Exit");
        TryTap(a, "Action_Exit_Yes");
        TryTap(b, "btnWinLobby");
        // Both players must be back in the lobby before the next game, whichever of the optional
        // taps took effect.
        foreach (var c in both) c.Until("Action_SelectMode:1", 30);
        foreach (var c in both) c.Wait(2);

        foreach (var c in both) c.Invoke(typeof(Flows), nameof(Flows.Snakes));
        foreach (var c in both) c.Wait(3);
        // One opens a room and waits in it before the other searches: two searches at the same moment each open one.
        a.Invoke(typeof(Flows), nameof(Flows.SnakesStake));
        // Waits on the first player alone, since the second has not begun its search.
        Until([a], "Waiting for an opponent");
        b.Invoke(typeof(Flows), nameof(Flows.SnakesStake));
        Until(both, "Game START{\"status\":1");
        // Each round gives both players half a second, so 4 rounds are 2 s of play and 240 are 120
        // s.
        for (var i = 0; i < Soak.Count(4, 240); i++) foreach (var c in both) c.Wait(0.5);

        // The auth key and the cipher pair are noted from the client's state, and the token from
        // its traffic, so both ways of collecting must have worked in each client.
        Assert.All(both, c => FlowSecretTests.AssertNoSecretLogged(c, "token", "auth key", "cipher key", "cipher iv"));
    }
}
