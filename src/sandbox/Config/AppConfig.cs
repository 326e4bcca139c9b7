using System.Globalization;
using System.Text.Json.Nodes;

namespace Korvine.Sandbox;

/// <summary>The "data" of the configuration reply. Tests change its switches; every read gets a copy.</summary>
sealed class AppConfig
{
    public const int Version = 33;
    /// <summary>A splash link without a scheme is a path on this server.</summary>
    public const string SplashPath = "media/splash.png";

    readonly Lock gate = new();
    JsonObject data = Defaults();

    static JsonObject Defaults() => new()
    {
        ["value"] = Version,
        ["upi_available"] = true,
        ["app_update"] = new JsonObject { ["website_link"] = "", ["playstore_link"] = "", ["website_json_config"] = "" },
        ["insurance"] = new JsonObject
        {
            ["rewardsStatus"] = true,
            ["eligibility_text"] = new JsonObject { ["games"] = Accounts.InsuranceGames.ToString(CultureInfo.InvariantCulture), ["months"] = "1", ["amount"] = "100" },
        },
        ["inappupdate"] = false,
        ["bank_available"] = true,
        ["isWalletButton"] = true,
        ["isBankButton"] = true,
        ["isUPIButton"] = true,
        ["isCardButton"] = true,
        ["snl"] = new JsonObject { ["status"] = true, ["note"] = "Snake and Ladder is resting. Please try again later." },
        ["demo_players"] = new JsonArray(),
        ["support"] = new JsonObject { ["status"] = false, ["link"] = "" },
        ["undermaintenance"] = "N",
        ["note"] = "We are making the game better. Please come back soon.",
        ["whatsapp_no"] = "+91 90000 00000",
        ["contact_email"] = "support@korvine.test",
        ["isPlaystoreBuild"] = false,
        ["version_code"] = 1.0,
        ["splashScreen"] = new JsonObject { ["status"] = false, ["link"] = SplashPath },
    };

    public JsonObject Snapshot(string baseUrl)
    {
        JsonObject copy;
        lock (gate)
            copy = (JsonObject)data.DeepClone();
        if (copy["splashScreen"] is JsonObject splash && splash["link"] is JsonValue link &&
            link.TryGetValue<string>(out var text) && text.Length > 0 && !text.Contains("://", StringComparison.Ordinal))
            splash["link"] = baseUrl + text;
        return copy;
    }

    /// <summary>Merges a patch: objects merge key by key, a null removes the key, anything else replaces it.</summary>
    public void Merge(JsonObject patch)
    {
        lock (gate)
            Merge(data, patch);
    }

    public void Reset()
    {
        lock (gate)
            data = Defaults();
    }

    static void Merge(JsonObject target, JsonObject patch)
    {
        foreach (var (key, value) in patch)
        {
            if (value is null)
                target.Remove(key);
            else if (value is JsonObject inner && target[key] is JsonObject existing)
                Merge(existing, inner);
            else
                target[key] = value.DeepClone();
        }
    }
}
