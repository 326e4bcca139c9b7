/*
 * Reads the server's app_version reply and spreads it over the title screen: version notice,
 * payment buttons, demo phones, support, maintenance and contact details. CheckGameVersion starts
 * a coroutine that waits for the call and hands the parsed text to ApplyConfiguration, which works
 * through the data from top to bottom. Keys tested with Has are optional; the others are required,
 * and a failure partway keeps what was applied before it. The links stored on the way are what the
 * update buttons open later.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Korvine.Client.Core;
using Korvine.Client.Integrations;
using Korvine.Client.Wallet;
using Korvine.Engine;

namespace Korvine.Client.Lobby;

// The server's configuration: version gate, update route, switches, demo accounts, support and maintenance.
public sealed partial class TitleScreen
{
    /// <summary>
    /// Empty until a reply carries app_update. The first link serves both the web site and the
    /// in-app updater, which also takes the JSON link.
    /// </summary>
    public string New_version_Link = "", New_version_Link_Playstore = "", New_Json_Link = "";
    public bool inAppUpdate;
    public string customerSupportLink = "";
    public bool IsUndermaintenance;

    /// <summary>Buttons of the money panels; the panels that own them set them.</summary>
    public Node? walletButton, BankingButton, UPIButton, CardButton, insuranceRewardButton;
    public Text? txtContactNo, txtCOntactEmail;

    /// <summary>Starts the configuration read; returns at once.</summary>
    public void CheckGameVersion() => StartCoroutine(CheckGameVersionProcess());

    IEnumerator CheckGameVersionProcess()
    {
        Log("[IOS_Loading] Check Version");
        var call = RestCall.Get("app_version");
        yield return call;
        // An error is only logged; whether to go on depends on the text, so a failed call that
        // still brought a body is parsed too.
        if (call.Error.Length > 0) Log("[IOS_Loading] " + call.Error);
        Log("[IOS_Loading] " + call.Text);
        if (call.Text.Length == 0) yield break;
        ApplyConfiguration(RestReply.Parse(call.Text));
    }

    /// <summary>Applies the reply in order; a required key that is missing or malformed stops it there.</summary>
    public void ApplyConfiguration(JsonObject reply)
    {
        if (reply.Status() != 1) return;
        var data = reply.Obj("data");

        // Shown only when the server's number is higher: with VERSION 12, a value of 13 shows the
        // notice and 12 hides it.
        CheckInternet.Instance?.VersionUI?.SetActive(data.Int("value") > GameDefaults.VERSION);
        if (data.Has("upi_available")) ShowBoth(data.Bool("upi_available"), UPI_withDrawalButton?.node, UPI_Button?.node);
        if (data.Has("app_update"))
        {
            var update = data.Obj("app_update");
            New_version_Link = update.Text("website_link");
            New_version_Link_Playstore = update.Text("playstore_link");
            New_Json_Link = update.Text("website_json_config");
        }
        if (data.Has("insurance"))
        {
            var insurance = data.Obj("insurance");
            var terms = insurance.Obj("eligibility_text");
            // The terms are read before the switch is set, so a missing one stops the method with
            // the insurance feature unchanged.
            var (games, months, amount) = (terms.Text("games"), terms.Text("months"), terms.Text("amount"));
            GameDefaults.isInsuranceFeature = insurance.Bool("rewardsStatus");
            insuranceRewardButton?.SetActive(GameDefaults.isInsuranceFeature);
            if (InsuranceHandler.Instance is { } handler) handler.eligibilityData = new eligibilityInsurance(games, months, amount);
        }
        inAppUpdate = data.Bool("inappupdate");
        if (data.Has("bank_available")) ShowBoth(data.Bool("bank_available"), Bank_withDrawalButton?.node, Bank_Button?.node);
        foreach (var (key, button) in new[] { ("isWalletButton", walletButton), ("isBankButton", BankingButton), ("isUPIButton", UPIButton), ("isCardButton", CardButton) })
            if (data.Has(key)) button?.SetActive(data.Bool(key));

        // Required, and read before the demo list is cleared, so a reply without it leaves the
        // earlier list standing.
        var snl = data.Obj("snl");
        var snlOn = snl.JsonBool("status");

        // Cleared even when the key is absent, so the list holds only phones from this reply; null
        // entries are skipped.
        demo_players.Clear();
        if (data.Has("demo_players"))
            foreach (var phone in data.Array("demo_players"))
                if (phone != null) demo_players.Add(RestReply.AsText(phone, "demo_players"));
        DemoGating(withProfile: false);

        SnakeAndLadderUI.isSNLButtonAvailable(snlOn, snl.Has("note") ? snl.Text("note") : "");

        var support = data.Obj("support");
        customerSupportLink = support.Text("link");
        OpenCustomerSupport(support.JsonBool("status"));

        // Only the exact text "Y" counts, and developer mode ignores it.
        if (data.Has("undermaintenance") && data.Text("undermaintenance") == "Y" && !ISDeveloperMode)
        {
            IsUndermaintenance = true;
            CheckInternet.Instance?.UnderMaintanceUI?.SetActive(true);
            if (data.Has("note") && CheckInternet.Instance?.txtUnderMaintMesssage is { } note) note.text = data.Text("note");
        }
        if (data.Has("whatsapp_no"))
        {
            GameDefaults.WHATSUPNO = data.Text("whatsapp_no");
            SetText(txtContactNo, GameDefaults.WHATSUPNO);
        }
        if (data.Has("contact_email"))
        {
            GameDefaults.CONTACTEMAIL = data.Text("contact_email");
            SetText(txtCOntactEmail, GameDefaults.CONTACTEMAIL);
        }
        // Comes after the demo gating above, so a store build that has reached the version code
        // ends with its money buttons off.
        if (IsStoreBuild && data.Has("isPlaystoreBuild") && data.Bool("isPlaystoreBuild") && data.Has("version_code"))
            PaymenntGetwaydata(data.Float("version_code"), true);
    }

    static void ShowBoth(bool on, Node? a, Node? b)
    {
        a?.SetActive(on);
        b?.SetActive(on);
    }

    /// <summary>A store build that has reached the server's version code shows no money buttons.</summary>
    public void PaymenntGetwaydata(float versionCode, bool isplaystoreBuild)
    {
        // The invariant culture reads "1.5" alike on every device. Text that is not one number,
        // such as "1.2.3", changes nothing.
        if (!float.TryParse(Application.version, NumberStyles.Float, CultureInfo.InvariantCulture, out var version)) return;
        // Equality counts as reached: with version code 1.5, version 1.5 loses the buttons, while
        // 1.4 goes on to the demo gating.
        if (version >= versionCode && isplaystoreBuild)
        {
            PlaystoreBuild.isAddmoneyButtonAvailable(false);
            PlaystoreBuild.isWithdrawalButtonAvailable(false);
            return;
        }
        DemoGating(withProfile: false, hideVersion: false);
    }

    /// <summary>The update button: store page, update plugin or web site.</summary>
    public void Action_New_Version()
    {
        Tap();
        // The store build wins over inAppUpdate. Each branch sets updateType before sending the
        // event, because the event takes the shared appsFlyerData.
        if (IsStoreBuild)
        {
            appsFlyerData.updateType = "Playstore";
            AppsFlyerEventController.UpdateComplate(appsFlyerData);
            Application.OpenURL(New_version_Link_Playstore);
        }
        else if (inAppUpdate)
        {
            appsFlyerData.updateType = "In-app Update";
            AppsFlyerEventController.UpdateComplate(appsFlyerData);
            InAppUpdate.UpdateApp(New_version_Link, New_Json_Link);
        }
        else
        {
            appsFlyerData.updateType = "WebSite";
            AppsFlyerEventController.UpdateComplate(appsFlyerData);
            Application.OpenURL(New_version_Link);
        }
    }

    public void Action_Open_Web()
    {
        Tap();
        Application.OpenURL(New_version_Link);
    }
}
