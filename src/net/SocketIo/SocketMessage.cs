using System.Text.Json;

namespace Korvine.Net.SocketIo;

/// <summary>A received event or acknowledgement, handed to its handler on the main thread.</summary>
public sealed class SocketMessage(string name, IReadOnlyList<JsonElement> args)
{
    /// <summary>The event's name; for an acknowledgement, the name of the event it answers.</summary>
    public string Name { get; } = name;

    public IReadOnlyList<JsonElement> Args { get; } = args;

    /// <summary>
    /// Where it came in on the link, counting events and acknowledgements together: a later message has a larger
    /// number. Delivery puts a frame's events before its acknowledgements, so this is how a handler tells which of
    /// the two the server sent first. 0 for a message that did not come off the link.
    /// </summary>
    public long Arrival { get; init; }

    /// <summary>The first argument, or an undefined element when there is none.</summary>
    public JsonElement Data => Args.Count > 0 ? Args[0] : default;

    /// <summary>The argument list as JSON text.</summary>
    public override string ToString() => Packet.Write(w =>
    {
        w.WriteStartArray();
        foreach (var a in Args) a.WriteTo(w);
        w.WriteEndArray();
    });
}

/// <summary>
/// Readers for the fixed JSON kinds of the payload fields. Each one refuses another kind with a
/// <see cref="FormatException"/>, which abandons the handler that asked.
/// </summary>
public static class JsonKinds
{
    static readonly JsonSerializerOptions recordOptions = new() { IncludeFields = true };

    /// <summary>A JSON number holding an integer; a number in quotes is refused.</summary>
    public static int Number(this JsonElement obj, string key)
    {
        var v = Field(obj, key);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n))
            throw Wrong(key, "an integer", v);
        return n;
    }

    /// <summary>A JSON string, decoded whole: quotes, escapes and any script arrive as sent.</summary>
    public static string String(this JsonElement obj, string key)
    {
        var v = Field(obj, key);
        if (v.ValueKind != JsonValueKind.String) throw Wrong(key, "a string", v);
        return v.GetString()!;
    }

    /// <summary>A JSON string or number, read as its text.</summary>
    public static string Text(this JsonElement obj, string key)
    {
        var v = Field(obj, key);
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString()!,
            JsonValueKind.Number => v.GetRawText(),
            _ => throw Wrong(key, "a string or a number", v),
        };
    }

    /// <summary>A string or number field read as an integer.</summary>
    public static int TextNumber(this JsonElement obj, string key) =>
        int.TryParse(obj.Text(key), System.Globalization.NumberStyles.AllowLeadingSign,
            System.Globalization.CultureInfo.InvariantCulture, out var n)
            ? n : throw Wrong(key, "an integer text", obj.GetProperty(key));

    /// <summary>A JSON array of integers.</summary>
    public static int[] NumberList(this JsonElement obj, string key)
    {
        var v = Field(obj, key);
        if (v.ValueKind != JsonValueKind.Array) throw Wrong(key, "an array of numbers", v);
        return [.. v.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n)
            ? n : throw Wrong(key, "an array of numbers", v))];
    }

    /// <summary>
    /// The whole object read into a record by field name: ints from numbers, bools from true and false, strings
    /// from strings, lists from arrays; absent fields keep their zero values. A null text reads as the empty text;
    /// any other null is refused, so a handler never meets one where the record promises a list or an object.
    /// </summary>
    public static T Record<T>(this JsonElement obj)
    {
        if (obj.ValueKind != JsonValueKind.Object) throw Wrong(typeof(T).Name, "an object", obj);
        T record;
        try { record = obj.Deserialize<T>(recordOptions)!; }
        catch (JsonException e) { throw new FormatException($"{typeof(T).Name}: {e.Message}", e); }
        NoNulls(record!, typeof(T).Name);
        return record;
    }

    static void NoNulls(object value, string path)
    {
        if (value is string || value.GetType().IsPrimitive) return;
        if (value is System.Collections.IList list)
        {
            for (var i = 0; i < list.Count; i++)
                NoNulls(list[i] ?? throw new FormatException($"{path}[{i}] is null"), $"{path}[{i}]");
            return;
        }
        foreach (var field in value.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            if (field.FieldType == typeof(string)) { if (field.GetValue(value) == null) field.SetValue(value, ""); }
            else if (!field.FieldType.IsValueType)
                NoNulls(field.GetValue(value) ?? throw new FormatException($"{path}.{field.Name} is null"), $"{path}.{field.Name}");
    }

    static JsonElement Field(JsonElement obj, string key) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(key, out var v)
            ? v : throw new FormatException($"\"{key}\" is missing");

    static FormatException Wrong(string key, string want, JsonElement got) =>
        new($"\"{key}\" should be {want}, not {Frame.Shorten(got.ValueKind == JsonValueKind.Undefined ? "nothing" : got.GetRawText())}");
}
