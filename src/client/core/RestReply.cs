using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Korvine.Client.Core;

/// <summary>A reply that lacks a value a step needs, or holds it in another form: the step ends where it reads it.</summary>
public sealed class ReplyFormatException(string message) : Exception(message);

/// <summary>
/// Reading a reply as a loose JSON tree. Every accessor without "Has" in its name requires its key: a missing or
/// malformed value throws, which ends the server step at that key with what was stored before it kept.
/// </summary>
public static class RestReply
{
    /// <summary>The reply object; text that is not a JSON object throws.</summary>
    public static JsonObject Parse(string text)
    {
        JsonNode? node;
        try { node = JsonNode.Parse(text); }
        catch (JsonException e) { throw new ReplyFormatException("the reply is not JSON: " + e.Message); }
        return node as JsonObject ?? throw new ReplyFormatException("the reply is not a JSON object");
    }

    /// <summary>Present and not null.</summary>
    public static bool Has(this JsonObject obj, string key) => obj.TryGetPropertyValue(key, out var v) && v != null;

    public static JsonNode Need(this JsonObject obj, string key) =>
        obj.TryGetPropertyValue(key, out var v) && v != null ? v : throw new ReplyFormatException($"\"{key}\" is missing");

    public static JsonObject Obj(this JsonObject obj, string key) =>
        obj.Need(key) as JsonObject ?? throw new ReplyFormatException($"\"{key}\" is not an object");

    public static JsonArray Array(this JsonObject obj, string key) =>
        obj.Need(key) as JsonArray ?? throw new ReplyFormatException($"\"{key}\" is not a list");

    /// <summary>A list of records; <paramref name="what"/> names one in the refusal when an entry is not an object.</summary>
    public static List<JsonObject> Objects(this JsonObject obj, string key, string what) =>
        [.. obj.Array(key).Select(e => e as JsonObject ?? throw new ReplyFormatException($"{what} is not an object"))];

    /// <summary>A value read as its text: a JSON string decoded, a number or a boolean as written.</summary>
    public static string Text(this JsonObject obj, string key) => AsText(obj.Need(key), key);

    public static string AsText(JsonNode node, string key) => node.GetValueKind() switch
    {
        JsonValueKind.String => node.GetValue<string>(),
        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => node.ToJsonString(),
        _ => throw new ReplyFormatException($"\"{key}\" is not a text"),
    };

    /// <summary>A JSON boolean, or the text "true" or "false" in any case.</summary>
    public static bool Bool(this JsonObject obj, string key)
    {
        var text = obj.Text(key);
        if (text.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
        if (text.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
        throw new ReplyFormatException($"\"{key}\" is not a boolean");
    }

    /// <summary>Only a JSON boolean: a quoted "true" is refused.</summary>
    public static bool JsonBool(this JsonObject obj, string key) => obj.Need(key).GetValueKind() switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new ReplyFormatException($"\"{key}\" is not a JSON boolean"),
    };

    public static int Int(this JsonObject obj, string key) =>
        int.TryParse(obj.Text(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new ReplyFormatException($"\"{key}\" is not a whole number");

    public static float Float(this JsonObject obj, string key) =>
        float.TryParse(obj.Text(key), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : throw new ReplyFormatException($"\"{key}\" is not a number");

    /// <summary>The reply's "status"; a reply without one counts as a failure (0).</summary>
    public static int Status(this JsonObject reply) => reply.Has("status") ? reply.Int("status") : 0;

    /// <summary>The server's message for the player, or the empty text.</summary>
    public static string Message(this JsonObject reply) =>
        reply.TryGetPropertyValue("message", out var m) && m is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : "";
}
