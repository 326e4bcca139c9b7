using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Korvine.Sandbox;

/// <summary>
/// One event-protocol packet as carried inside an engine "message" frame: a type digit, an optional namespace
/// ending in ",", an optional acknowledgement id, then JSON.
/// </summary>
readonly record struct SocketPacket(int Type, string Namespace, long? Id, JsonNode? Data)
{
    public const int Connect = 0, Disconnect = 1, Event = 2, Ack = 3, ConnectError = 4, BinaryEvent = 5, BinaryAck = 6;

    public static SocketPacket? Parse(string text)
    {
        if (text.Length == 0 || text[0] is < '0' or > '6')
            return null;
        var i = 1;
        var nsp = "/";
        if (i < text.Length && text[i] == '/')
        {
            var comma = text.IndexOf(',', i);
            if (comma < 0)
                return new SocketPacket(text[0] - '0', text[i..], null, null);
            nsp = text[i..comma];
            i = comma + 1;
        }
        var idStart = i;
        while (i < text.Length && char.IsAsciiDigit(text[i]) && i - idStart < 18)
            i++;
        long? id = i > idStart ? long.Parse(text.AsSpan(idStart, i - idStart), CultureInfo.InvariantCulture) : null;
        JsonNode? data = null;
        if (i < text.Length)
        {
            try
            {
                data = JsonNode.Parse(text[i..]);
            }
            catch (JsonException)
            {
                return null;
            }
        }
        return new SocketPacket(text[0] - '0', nsp, id, data);
    }

    public string Encode()
    {
        var text = new StringBuilder();
        text.Append((char)('0' + Type));
        if (Namespace != "/")
            text.Append(Namespace).Append(',');
        if (Id is { } id)
            text.Append(id.ToString(CultureInfo.InvariantCulture));
        if (Data is not null)
            text.Append(Data.ToJsonString(Json.Options));
        return text.ToString();
    }

    /// <summary>The text of a payload value sent as a JSON string or as a number; null for anything else.</summary>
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
