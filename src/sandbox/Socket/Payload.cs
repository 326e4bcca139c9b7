using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Korvine.Sandbox;

/// <summary>Readers of event payload values. Clients send numbers as strings; either form is taken.</summary>
static class Payload
{
    /// <summary>The text of a value sent as a JSON string or as a number; null for anything else.</summary>
    public static string? Text(JsonNode? value) => value is JsonValue v ? v.GetValueKind() switch
    {
        JsonValueKind.String => v.GetValue<string>(),
        JsonValueKind.Number => v.ToJsonString(Json.Options),
        _ => null,
    } : null;

    /// <summary>The verified session named by the payload's "token", or null.</summary>
    public static Session? SignedIn(Sessions sessions, JsonNode? payload) => sessions.Find(Text(payload?["token"])) is { Verified: true } s ? s : null;

    /// <summary>The answer to a refused event: status 0 and the message the player sees.</summary>
    public static JsonObject Refusal(string message) => new() { ["status"] = 0, ["message"] = message };

    /// <summary>A whole number sent as text or as a number.</summary>
    public static int? Int(JsonNode? value) =>
        int.TryParse(Text(value), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;
}
