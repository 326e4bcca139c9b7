/*
 * Turns the text frames of a websocket into typed values and back, in two layers. Frame splits off
 * the transport's type digit; a Message frame's body then goes to Packet.Decode, an Open frame's
 * body to OpenInfo.Parse. In the other direction both ToFrame methods build JSON through
 * Packet.Write and wrap it in a Frame, whose ToString gives the text to send. Text that breaks the
 * format ends in a FormatException quoting a shortened copy, so a caller has one exception type to
 * handle. The types are immutable and share no changing state.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Korvine.Net.SocketIo;

/// <summary>Kinds of transport frame: one text frame of the websocket carries one of these.</summary>
public enum FrameType { Open = 0, Close = 1, Ping = 2, Pong = 3, Message = 4, Upgrade = 5, Noop = 6 }

/// <summary>Kinds of packet carried inside a <see cref="FrameType.Message"/> frame.</summary>
public enum PacketType { Connect = 0, Disconnect = 1, Event = 2, Ack = 3, ConnectError = 4, BinaryEvent = 5, BinaryAck = 6 }

/// <summary>One transport frame: its type digit followed by the body.</summary>
public readonly record struct Frame(FrameType Type, string Body = "")
{
    public static Frame Ping { get; } = new(FrameType.Ping);
    public static Frame Pong { get; } = new(FrameType.Pong);

    /// <summary>
    /// The type becomes one character by its offset from '0', so this works only while the enum
    /// values stay within 0 to 9.
    /// </summary>
    public override string ToString() => (char)('0' + (int)Type) + Body;

    public static Frame Parse(string text)
    {
        // The range test comes before the cast because a cast to an enum accepts any number. A
        // lone digit is enough: "2" gives a Ping with an empty body.
        if (text.Length == 0 || text[0] < '0' || text[0] > '6')
            throw new FormatException("not a transport frame: " + Shorten(text));
        return new Frame((FrameType)(text[0] - '0'), text[1..]);
    }

    internal static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "…";
}

/// <summary>The body of the open frame: the session and its keep-alive timing, in milliseconds.</summary>
public sealed record OpenInfo(string Sid, int PingInterval, int PingTimeout, int MaxPayload = 1_000_000)
{
    public Frame ToFrame() => new(FrameType.Open, Packet.Write(w =>
    {
        w.WriteStartObject();
        w.WriteString("sid", Sid);
        // Written empty, so no other transport is offered; Parse does not read it.
        w.WriteStartArray("upgrades");
        w.WriteEndArray();
        w.WriteNumber("pingInterval", PingInterval);
        w.WriteNumber("pingTimeout", PingTimeout);
        w.WriteNumber("maxPayload", MaxPayload);
        w.WriteEndObject();
    }));

    public static OpenInfo Parse(string body)
    {
        try
        {
            var root = JsonSerializer.Deserialize<JsonElement>(body);
            var sid = root.GetProperty("sid").GetString();
            // A sid of JSON null comes back from GetString as null and is refused here together
            // with the empty one.
            if (string.IsNullOrEmpty(sid)) throw new FormatException("open frame without a session id");
            var interval = root.GetProperty("pingInterval").GetInt32();
            var timeout = root.GetProperty("pingTimeout").GetInt32();
            // The one optional field: when it is absent the value matches the constructor's
            // default, so the two numbers have to change together.
            var max = root.TryGetProperty("maxPayload", out var m) ? m.GetInt32() : 1_000_000;
            if (interval <= 0 || timeout <= 0) throw new FormatException("open frame with a non-positive ping timing");
            return new OpenInfo(sid, interval, timeout, max);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            // Bad JSON, a missing property and a value of the wrong kind each raise a different
            // exception, and all three become this one. The FormatExceptions thrown inside the try
            // do not match the filter and pass through with their own message.
            throw new FormatException("malformed open frame: " + Frame.Shorten(body), e);
        }
    }
}

/// <summary>
/// One packet of the event protocol. <see cref="Data"/> is the JSON payload as it travels: for an event the array of
/// its name and arguments, for an acknowledgement the array of arguments, for a connect or connect error an object.
/// </summary>
public sealed record Packet(PacketType Type, string Namespace = "/", long? Id = null, JsonElement? Data = null)
{
    // Non-ASCII text travels as itself; the JSON is valid either way, this keeps it readable in logs.
    static readonly JsonWriterOptions writerOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static Packet Connect(JsonElement? auth = null) => new(PacketType.Connect, Data: auth);

    public static Packet Event(string name, IEnumerable<JsonElement> args, long? id = null)
    {
        // The writer would turn a null name into JSON null, giving a packet that Decode refuses
        // because an event's first element must be a string.
        ArgumentNullException.ThrowIfNull(name);
        return new(PacketType.Event, Id: id, Data: Array(w =>
        {
            w.WriteStringValue(name);
            foreach (var a in args) a.WriteTo(w);
        }));
    }

    public static Packet Ack(long id, IEnumerable<JsonElement> args) =>
        new(PacketType.Ack, Id: id, Data: Array(w => { foreach (var a in args) a.WriteTo(w); }));

    /// <summary>The event's name, decoded as the JSON string it is.</summary>
    public string EventName => Type == PacketType.Event ? Data!.Value[0].GetString()! : throw new InvalidOperationException("not an event");

    /// <summary>The arguments of an event (after its name) or of an acknowledgement.</summary>
    public IReadOnlyList<JsonElement> Arguments => Type switch
    {
        PacketType.Event => [.. Data!.Value.EnumerateArray().Skip(1)],
        PacketType.Ack => [.. Data!.Value.EnumerateArray()],
        _ => [],
    };

    /// <summary>The packet's text without the transport's type digit.</summary>
    public string Encode()
    {
        // The order is type, namespace, id, payload, and Decode reads it back in the same order.
        // An event "move" with argument 3 and id 12 becomes 212["move",3]; in namespace "/a" it
        // becomes 2/a,12["move",3].
        var s = ((int)Type).ToString(CultureInfo.InvariantCulture);
        // The root namespace is implied by its absence. The comma ends the name, which is why a
        // namespace cannot contain one.
        if (Namespace != "/") s += Namespace + ",";
        if (Id is { } id) s += id.ToString(CultureInfo.InvariantCulture);
        if (Data is { } data) s += Write(data.WriteTo);
        return s;
    }

    public Frame ToFrame() => new(FrameType.Message, Encode());

    public override string ToString() => Encode();

    public static Packet Decode(string text)
    {
        if (text.Length == 0 || text[0] < '0' || text[0] > '6')
            throw new FormatException("not a packet: " + Frame.Shorten(text));
        var type = (PacketType)(text[0] - '0');
        if (type is PacketType.BinaryEvent or PacketType.BinaryAck)
            throw new FormatException("binary packets are not supported");
        var i = 1;
        var nsp = "/";
        if (i < text.Length && text[i] == '/')
        {
            // Without a comma the namespace runs to the end of the text, so "0/a" is a connect to
            // "/a" with neither id nor payload.
            var comma = text.IndexOf(',', i);
            var end = comma < 0 ? text.Length : comma;
            nsp = text[i..end];
            i = comma < 0 ? end : end + 1;
        }
        long? id = null;
        // Digits right after the type or namespace are the id. This cannot swallow part of a valid
        // payload, since Check accepts only objects, arrays and strings, and none of those starts
        // with a digit.
        var start = i;
        while (i < text.Length && char.IsAsciiDigit(text[i])) i++;
        if (i > start)
        {
            // The span holds nothing but digits, so parsing can fail only when the number exceeds
            // what a long can hold.
            if (!long.TryParse(text.AsSpan(start, i - start), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                throw new FormatException("packet id out of range: " + Frame.Shorten(text));
            id = n;
        }
        JsonElement? data = null;
        if (i < text.Length)
        {
            // The whole remainder must be one JSON value; trailing text is an error. A payload of
            // null gives an element of kind Null, not a missing Data, so "1null" is refused as a
            // disconnect.
            try { data = JsonSerializer.Deserialize<JsonElement>(text.AsSpan(i)); }
            catch (JsonException e) { throw new FormatException("packet payload is not JSON: " + Frame.Shorten(text), e); }
        }
        var packet = new Packet(type, nsp, id, data);
        packet.Check(text);
        return packet;
    }

    /// <summary>
    /// Holds a decoded packet to the shape its type promises, which lets EventName and Arguments
    /// index Data without testing it. An event may lack an id, but an acknowledgement needs one to
    /// be matched to its emit. Packets made directly through the constructor do not pass here.
    /// </summary>
    void Check(string text)
    {
        var ok = Type switch
        {
            PacketType.Connect => Data is null || Data.Value.ValueKind == JsonValueKind.Object,
            PacketType.Disconnect => Data is null,
            PacketType.Event => Data is { ValueKind: JsonValueKind.Array } a && a.GetArrayLength() > 0
                && a[0].ValueKind == JsonValueKind.String,
            PacketType.Ack => Id is not null && Data is { ValueKind: JsonValueKind.Array },
            PacketType.ConnectError => Data is { ValueKind: JsonValueKind.Object or JsonValueKind.String },
            _ => false,
        };
        if (!ok) throw new FormatException($"malformed {Type} packet: " + Frame.Shorten(text));
    }

    /// <summary>
    /// The items are written out and parsed again, so a built packet holds the same kind of
    /// JsonElement as a decoded one. The arguments are enumerated at once, not when the packet is
    /// sent.
    /// </summary>
    static JsonElement Array(Action<Utf8JsonWriter> items) => JsonSerializer.Deserialize<JsonElement>(Write(w =>
    {
        w.WriteStartArray();
        items(w);
        w.WriteEndArray();
    }));

    internal static string Write(Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // Disposing the writer flushes it, so the buffer may be read only after this statement;
        // before that, the end of the JSON could be missing.
        using (var w = new Utf8JsonWriter(buffer, writerOptions)) write(w);
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
