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

    /// <summary>A whole number sent as text or as a number.</summary>
    public static int? Int(JsonNode? value) =>
        int.TryParse(Text(value), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;
}
