using System.Collections;
using Korvine.Client.Core;
using Korvine.Client.Integrations;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Client.Lobby;

// Sign-up with a picture from the gallery, and the account code panel every new account passes through.
public sealed partial class TitleScreen
{
    public const int MaxPictureFileBytes = 1024 * 1024;
    /// <summary>The picker hands over at most this many pixels a side, as the phone's gallery picker does.</summary>
    public const int PickedPictureSide = 1024;
    /// <summary>Beyond this a picture's header is not believed: decoding it would only exhaust memory.</summary>
    public const int AbsurdPictureSide = 12000;
    public const string PickerTitle = "Select Image";
    /// <summary>The picker leaves its pick here, one file replaced at each pick, and the sign-up loads it from there.</summary>
    public const string PickerOutputName = "unimagepicker";
    public static readonly IReadOnlyList<string> PictureExtensions = [".png", ".jpg", ".jpeg", ".webp", ".bmp", ".gif"];

    public InputField? inpsignname, inpsignusername, inpsignnemail, inpmobile, inprefcode, inpsignpass1, inpsignpass2, inpOtp;
    public Toggle? tglSinupT_C;
    public Button? btnotpresend;

    /// <summary>The gallery image picker: the machine's own file dialog.</summary>
    public static IAppHost uniImagePicker => App.Host;

    /// <summary>The picture a sign-up uploads, as PNG; null until one is picked or arrives, when the default goes.</summary>
    public byte[]? docs { get; private set; }

    public void Action_SignupOpen()
    {
        Tap();
        ClearSignUpFiled();
        SlideY(TitleUI, 600);
        SlideX(SignupUI, 0);
        SetText(txtsignupinfo, "");
    }

    public void Action_SignupClose()
    {
        Tap();
        ClearSignUpFiled();
        SlideY(TitleUI, 0);
        SlideX(SignupUI, -600);
    }

    public void ClearSignUpFiled()
    {
        foreach (var input in new[] { inpsignname, inpsignnemail, inpsignpass1, inpsignpass2, inpmobile, inprefcode, inpsignusername })
            SetInput(input, "");
    }

    public void Action_SelectProfile()
    {
        Tap();
        ShowHud();
        uniImagePicker.PickFile(PickerTitle, PictureExtensions, path =>
        {
            if (path == null)
            {
                // Nothing chosen: the screen is as it was.
                HudHide();
                return;
            }
            StartCoroutine(TakePick(path));
        }, _ => PickFailed());
    }

    void PickFailed()
    {
        WarningScreen.instance?.Show("Error...!", "Failed to pick an image.");
        HudHide();
        Log("Image picker failed.");
    }

    public static string PickerOutputPath => Path.Combine(
        Application.persistentDataPath is { Length: > 0 } data ? data : Path.Combine(Path.GetTempPath(), "korvine-" + Environment.ProcessId),
        PickerOutputName);

    /// <summary>The picker's own step: the chosen file becomes its output file, which is what the sign-up reads.</summary>
    IEnumerator TakePick(string chosen)
    {
        var output = PickerOutputPath;
        var copying = Task.Run(() =>
        {
            if (Path.GetFullPath(chosen) == Path.GetFullPath(output)) return;
            Directory.CreateDirectory(Path.GetDirectoryName(output)!);
            File.Copy(chosen, output, overwrite: true);
        });
        yield return new WaitForTask(copying);
        if (!copying.IsCompletedSuccessfully)
        {
            PickFailed();
            yield break;
        }
        Log("Image picker success.");
        yield return UploadImage(output);
    }

    public void Action_SignUp()
    {
        Tap();
        StartCoroutine(SignUpProcess());
        SetText(txtsignupinfo, "");
    }

    public void Action_OtpOpen()
    {
        Tap();
        SlideY(loginUi, -600);
        SlideX(OtpUI, 0);
        SetInput(inpOtp, "");
    }

    public void Action_OtpClose()
    {
        Tap();
        SlideX(OtpUI, 500);
        SlideY(TitleUI, 0);
        IsSignUp = "close";
    }

    public void Action_Otp_Ok()
    {
        var code = inpOtp?.text ?? "";
        if (code.Length == 0) return;
        ShowHud();
        StartCoroutine(Otp_Verify_Process(code));
    }

    public void Action_Otp_Resend()
    {
        StartCoroutine(Otp_ResendTimer());
        Tap();
        StartCoroutine(Otp_Resend_Process());
        if (btnotpresend != null) btnotpresend.interactable = false;
    }

    public IEnumerator Otp_ResendTimer() => ResendCountdown(btnotpresend, resetText: false);

    /// <summary>What a picked file gives: the picture to upload, or the alert that refuses it.</summary>
    public readonly record struct PickedPicture(byte[]? Png, string? Refusal);

    /// <summary>Reads a picked file: an image under 1 MiB, of sane dimensions, scaled to the picker's size.</summary>
    public static PickedPicture ReadPicture(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new(null, "Failed to pick an image ");
        }
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec == null || codec.Info.Width < 1 || codec.Info.Height < 1
            || codec.Info.Width > AbsurdPictureSide || codec.Info.Height > AbsurdPictureSide)
            return new(null, "Failed to pick an image ");
        if (bytes.Length >= MaxPictureFileBytes) return new(null, "Image size should be less then 1 MB.");
        using var decoded = SKBitmap.Decode(codec);
        if (decoded == null) return new(null, "Failed to pick an image ");
        return new(Png(decoded, PickedPictureSide), null);
    }

    /// <summary>
    /// A picture that arrives larger than this a side is not decoded: it is far from the one asked for, and decoding it
    /// would hold up the frame it arrives in.
    /// </summary>
    public const int ArrivedPictureSide = 2048;

    /// <summary>
    /// A picture from another service made fit to upload: as it came when it is a whole PNG the server takes, else
    /// decoded and written again as PNG; null when it is not a whole picture, so the one there is stays.
    /// </summary>
    public static byte[]? UploadablePicture(byte[] bytes)
    {
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec == null) return null;
        var (width, height) = (codec.Info.Width, codec.Info.Height);
        if (width < 1 || height < 1 || width > ArrivedPictureSide || height > ArrivedPictureSide) return null;
        var info = new SKImageInfo(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        // A picture cut short still decodes in part; only a whole one will do.
        if (codec.GetPixels(info, bitmap.GetPixels()) != SKCodecResult.Success) return null;
        var fits = codec.EncodedFormat == SKEncodedImageFormat.Png && bytes.Length < MaxPictureFileBytes && Math.Max(width, height) <= PickedPictureSide;
        return fits ? bytes : Png(bitmap, PickedPictureSide);
    }

    /// <summary>
    /// The bitmap as PNG within <paramref name="side"/> pixels a side and under the server's size limit: a photo that
    /// was small as a JPEG can grow past it as a PNG, so the side steps down until the PNG fits.
    /// </summary>
    static byte[] Png(SKBitmap bitmap, int side)
    {
        for (side = Math.Min(side, Math.Max(bitmap.Width, bitmap.Height)); ; side = side * 3 / 4)
        {
            var png = PngWithin(bitmap, side);
            if (png.Length < MaxPictureFileBytes || side <= 16) return png;
        }
    }

    static byte[] PngWithin(SKBitmap bitmap, int side)
    {
        var scale = Math.Min(1f, side / (float)Math.Max(bitmap.Width, bitmap.Height));
        if (scale >= 1) return bitmap.Encode(SKEncodedImageFormat.Png, 100).ToArray();
        var info = new SKImageInfo(Math.Max(1, (int)(bitmap.Width * scale)), Math.Max(1, (int)(bitmap.Height * scale)));
        using var scaled = bitmap.Resize(info, new SKSamplingOptions(SKCubicResampler.Mitchell));
        return scaled.Encode(SKEncodedImageFormat.Png, 100).ToArray();
    }

    public IEnumerator UploadImage(string path)
    {
        var reading = Task.Run(() => ReadPicture(path));
        yield return new WaitForTask(reading);
        var picked = reading.IsCompletedSuccessfully ? reading.Result : new PickedPicture(null, "Failed to pick an image ");
        if (picked.Png is { } png)
        {
            Log("LLL");
            SetPictureToUpload(png);
        }
        else WarningScreen.instance?.Show("Error...!", picked.Refusal!);
        HudHide();
    }

    /// <summary>Makes the picture the one a sign-up uploads and shows it in every picture slot.</summary>
    void SetPictureToUpload(byte[]? png)
    {
        docs = png;
        ShowProfilePicture(png);
    }

    /// <summary>The default picture, drawn from the same art the lobby shows.</summary>
    public static byte[] DefaultPicture()
    {
        const int side = 256;
        using var bitmap = new SKBitmap(side, side);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            var art = Look.Art.Sprite("avatar-tiger");
            art.Load();
            art.Draw(canvas, new SKRect(0, 0, side, side));
        }
        return bitmap.Encode(SKEncodedImageFormat.Png, 100).ToArray();
    }

    public IEnumerator SignUpProcess()
    {
        yield return null;
        SetText(txtsignupinfo, "");
        if (tglSinupT_C is not { isOn: true })
        {
            SetText(txtsignupinfo, "Please Accect Terms & Conditions");
            yield break;
        }
        var email = (inpsignnemail?.text ?? "").Trim();
        var mobileNo = (inpmobile?.text ?? "").Trim();
        var name = (inpsignname?.text ?? "").Trim();
        if (email.Length == 0 && mobileNo.Length == 0 && name.Length == 0)
        {
            SetText(txtsignupinfo, "Please check the entered data");
            yield break;
        }
        ShowHud();
        var form = new MultipartForm();
        form.Add("email", email);
        form.Add("mobile_no", mobileNo);
        form.Add("name", name);
        form.Add("app_version", GameDefaults.VERSION);
        form.Add("referral_code", (inprefcode?.text ?? "").Trim());
        form.Add("username", (inpsignusername?.text ?? "").Trim());
        form.AddPicture(docs ?? DefaultPicture());
        form.Add("platform", "Android");
        form.Add("device_id", SystemInfo.deviceUniqueIdentifier);
        AddSignUpIds(form);
        AddDeviceModel(form);
        form.Add("deviceIpAddress", GameDefaults.myIPAddress);
        var call = MultipartCall.Post("signup", form);
        yield return call;
        Log("signup " + call.Text);
        if (call.Text.Length > 0)
        {
            var reply = RestReply.Parse(call.Text);
            var status = reply.Status();
            if (status == 1)
            {
                SetText(txtOptinfo, reply.Message());
                SetInput(inpOtp, "");
                SlideX(OtpUI, 0);
                StartCoroutine(Otp_ResendTimer());
                SlideX(SignupUI, -500);
                HudHide();
                IsSignUp = "true";
                appsFlyerData.registerType = "NormalSignup";
                var data = reply.Obj("data");
                GameDefaults.AUTH_KEY = data.Text("token");
                GameDefaults.USERID = data.Text("numeric_id");
            }
            else if (status == 0) SetText(txtsignupinfo, reply.Message());
        }
        HudHide();
    }

    /// <summary>The attribution and push ids of the mobile sign-up, by the stored push id and the platform.</summary>
    static void AddSignUpIds(MultipartForm form)
    {
        var stored = GameDefaults.PUSHID;
        if (stored.Length > 0)
        {
            form.Add("onesignal_id", stored);
            form.Add("appsflyer_id", AppsFlyerEventController.getAppsFlyerId());
        }
        else if (Application.isMobilePlatform)
        {
            var live = PushManager.Instance?.GetPushID() ?? "";
            form.Add("onesignal_id", live);
            form.Add("appsflyer_id", AppsFlyerEventController.getAppsFlyerId());
            if (live.Length > 0) GameDefaults.PUSHID = live;
        }
        else
        {
            form.Add("appsflyer_id", "ApssflyerdemoID");
            form.Add("onesignal_id", "ABC");
        }
    }

    /// <summary>The device's own description, in the order every sign-in request sends it.</summary>
    static void AddDeviceModel(MultipartForm form)
    {
        foreach (var (name, value) in DeviceModel()) form.Add(name, value);
    }

    static void AddDeviceModel(RestForm form)
    {
        foreach (var (name, value) in DeviceModel()) form.Add(name, value);
    }

    static (string, string)[] DeviceModel() =>
    [
        ("deviceName", SystemInfo.deviceName),
        ("deviceModel", SystemInfo.deviceModel),
        ("os", SystemInfo.operatingSystem),
        ("processorType", SystemInfo.processorType),
        ("systemMemorySize", SystemInfo.systemMemorySize.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        ("package_name", Application.identifier),
    ];

    public IEnumerator Otp_Verify_Process(string otp)
    {
        var form = new RestForm
        {
            { "token", GameDefaults.AUTH_KEY },
            { "numeric_id", GameDefaults.USERID },
            { "deviceIpAddress", GameDefaults.myIPAddress },
            { "platform", "Android" },
            { "package_name", Application.identifier },
        };
        if (RestCall.DeveloperMode) form.Add("session-data", GameDefaults.SESSION_DATA);
        form.Add("otp", otp);
        var call = RestCall.Post("otp_verify", form, DeveloperField.None);
        yield return call;
        Log("otp_verify " + call.Text);
        // No answer: the overlay stays until its own time-out.
        if (call.Text.Length == 0) yield break;
        var reply = RestReply.Parse(call.Text);
        if (reply.Status() != 1)
        {
            HudHide();
            SetText(txtOptinfo, reply.Message());
            yield break;
        }
        var data = reply.Obj("data");
        ApplyUserRecord(data, RecordPath.SignUpCode);
        SetUserData();
        DemoGating(withProfile: false);
        AppsFlyerEventController.SignUpCompleted(appsFlyerData);
        GameDefaults.IsNameValid = data.Bool("isNameValid");
        PlayerPrefs.SetString("emailOtp", "NotVerify");
        PlayerPrefs.Save();
        StartCoroutine(AfterSignUpEmail());
        SlideX(OtpUI, 500);
        Invoke(nameof(RegisterSocket), 2);
    }

    /// <summary>The account is made whatever becomes of the e-mail: the lobby opens, and the address can be verified later.</summary>
    IEnumerator AfterSignUpEmail()
    {
        yield return Email_Verfy_Process(GameDefaults.EMAIL);
        if (!emailRequestAccepted) PlayerPrefs.DeleteKey("emailOtp");
        Show(LobbyUI);
        HudHide();
    }

    public IEnumerator Otp_Resend_Process()
    {
        var call = RestCall.Post("send_otp", new RestForm { { "token", GameDefaults.AUTH_KEY } });
        yield return call;
        Log("send_otp " + call.Text);
        if (call.Text.Length > 0) SetText(txtOptinfo, RestReply.Parse(call.Text).Message());
    }
}
