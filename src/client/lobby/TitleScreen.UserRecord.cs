using System.Text.Json.Nodes;
using Korvine.Client.Core;
using Korvine.Client.Wallet;
using Korvine.Engine;

namespace Korvine.Client.Lobby;

/// <summary>The five server steps that copy the user record, each reading it a little differently.</summary>
public enum RecordPath { StartUp, Refresh, LoginCode, SignUpCode, Social }

// The copy of the server's user record into the stored session state.
public sealed partial class TitleScreen
{
    /// <summary>The change-password button: a social account has no password to change.</summary>
    public Node? btnchangepws;

    enum Read { Need, IfPresent, Skip }

    // How each path reads each key, in the order the keys are stored: start-up, refresh, login, sign-up, social.
    static readonly (string Key, Read[] How, Action<JsonObject, string> Store)[] record =
    [
        ("token", All(Read.Need), (d, k) => GameDefaults.AUTH_KEY = d.Text(k)),
        ("otp_verified", R(Read.Need, Read.Need, Read.Need, Read.Skip, Read.Need), (d, k) => GameDefaults.MOBILE_VERIFIED = d.Bool(k)),
        ("email_verified", R(Read.Need, Read.Need, Read.Need, Read.Skip, Read.Need), (d, k) => GameDefaults.EMAIL_VERIFIED = d.Bool(k)),
        ("isNameValid", R(Read.Need, Read.Need, Read.Need, Read.Skip, Read.Skip), (d, k) => GameDefaults.IsNameValid = d.Bool(k)),
        ("username", All(Read.Need), (d, k) => GameDefaults.USERNAME = d.Text(k)),
        ("_id", All(Read.Need), (d, k) => GameDefaults.MYUSERID = d.Text(k)),
        ("name", All(Read.Need), (d, k) => GameDefaults.FULLNAME = d.Text(k)),
        ("profilepic", All(Read.Need), (d, k) => GameDefaults.AvatarLink = GameDefaults.PROFILEPIC = d.Text(k)),
        ("referral_code", R(Read.IfPresent, Read.Need, Read.Need, Read.Need, Read.Need), (d, k) => GameDefaults.REFCODE = d.Text(k)),
        ("email", All(Read.Need), (d, k) => GameDefaults.EMAIL = d.Text(k)),
        ("mobileno", All(Read.Need), (d, k) => GameDefaults.PHONE = d.Text(k)),
        ("numeric_id", All(Read.Need), (d, k) => GameDefaults.USERID = d.Text(k)),
        ("main_wallet", All(Read.Need), (d, k) => GameDefaults.WALLET = d.Float(k)),
        ("win_wallet", R(Read.IfPresent, Read.Need, Read.Need, Read.Need, Read.Need), (d, k) => GameDefaults.WINAMOUNT = d.Float(k)),
        ("total_match", R(Read.Need, Read.Need, Read.IfPresent, Read.Skip, Read.IfPresent), (d, k) => GameDefaults.TOTALMATCH = d.Int(k)),
        ("total_win", R(Read.IfPresent, Read.IfPresent, Read.IfPresent, Read.Skip, Read.IfPresent), (d, k) => GameDefaults.TOTALWINMATCH = d.Int(k)),
        ("web_token", R(Read.IfPresent, Read.Skip, Read.Skip, Read.IfPresent, Read.Skip), (d, k) => GameDefaults.customerSupportToken = d.Text(k)),
    ];

    static Read[] All(Read r) => [r, r, r, r, r];
    static Read[] R(params Read[] how) => how;

    /// <summary>
    /// Stores the record's keys in order. A required key that is missing or malformed throws, which ends the server
    /// step there with everything stored before it kept.
    /// </summary>
    public void ApplyUserRecord(JsonObject data, RecordPath path)
    {
        foreach (var (key, how, store) in record)
        {
            var read = how[(int)path];
            if (read == Read.Skip || read == Read.IfPresent && !data.Has(key)) continue;
            store(data, key);
            // The start-up refills the lists and settings as soon as the flags are in.
            if (key == "isNameValid" && path == RecordPath.StartUp)
            {
                AddValuesInDropDown();
                CheckSettings();
            }
        }

        if (path is RecordPath.StartUp or RecordPath.Refresh && data.Text("facebook_id").Length > 0) Hide(btnchangepws);

        if (path is RecordPath.StartUp or RecordPath.LoginCode or RecordPath.SignUpCode && data.Has("_7dayAway"))
        {
            var notice = data.Obj("_7dayAway");
            if (notice.Bool("status"))
                NotificationMessage.Instance?.Show(notice.Text("title"), notice.Text("message"), notice.Text("subMsg"), []);
        }

        if (path == RecordPath.Social) return;
        if (data.Has("panStatus")) GameDefaults.KYC = data.Text("panStatus");
        if (GameDefaults.isInsuranceFeature && data.Has("insuranceStatus"))
        {
            var standing = data.Obj("insuranceStatus");
            InsuranceHandler._isInsuranceDone = standing.JsonBool("isInsuranceDone");
            InsuranceHandler._isEligible = standing.JsonBool("isEligible");
            InsuranceHandler._isDeclined = standing.JsonBool("isDeclined");
            if (InsuranceHandler._isEligible && !InsuranceHandler._isDeclined && !InsuranceHandler._isInsuranceDone)
                InsuranceHandler.Instance?.ShowInsuranceUI();
            InsuranceHandler._processStatus = standing.Text("details");
        }
    }
}
