/*
 * Checks the two layers of the Socket.IO wire text: Frame splits off the first character as the
 * frame type, and Packet reads the rest as type, namespace, id and JSON data. Good input is
 * decoded, checked field by field and encoded again to the same text; bad input must give a
 * FormatException. OpenInfo, the data of the opening frame, gets the same round trip and refusals.
 */
using System.Text.Json;
using Korvine.Net.SocketIo;

namespace Korvine.Net.Tests;

public class PacketTests
{
    static JsonElement Json(string text) => JsonSerializer.Deserialize<JsonElement>(text);

    /// <summary>
    /// For example 213["join",{}] is type 2, id 13, then the data, and 2/admin,4["x"] puts a
    /// namespace ended by a comma before id 4. Without one the namespace is "/", which is not
    /// written back.
    /// </summary>
    [Theory]
    [InlineData("0", PacketType.Connect, "/", null, null)]
    [InlineData("0{\"sid\":\"abc\"}", PacketType.Connect, "/", null, "{\"sid\":\"abc\"}")]
    [InlineData("1", PacketType.Disconnect, "/", null, null)]
    [InlineData("2[\"hello\",1]", PacketType.Event, "/", null, "[\"hello\",1]")]
    [InlineData("213[\"join\",{}]", PacketType.Event, "/", 13L, "[\"join\",{}]")]
    [InlineData("37[{\"status\":1}]", PacketType.Ack, "/", 7L, "[{\"status\":1}]")]
    [InlineData("2/admin,4[\"x\"]", PacketType.Event, "/admin", 4L, "[\"x\"]")]
    [InlineData("1/admin,", PacketType.Disconnect, "/admin", null, null)]
    [InlineData("4{\"message\":\"nope\"}", PacketType.ConnectError, "/", null, "{\"message\":\"nope\"}")]
    public void Decodes_each_kind_and_encodes_it_back(string wire, PacketType type, string nsp, long? id, string? data)
    {
        var p = Packet.Decode(wire);
        Assert.Equal(type, p.Type);
        Assert.Equal(nsp, p.Namespace);
        Assert.Equal(id, p.Id);
        // Raw text is compared, so data must come back character for character; null stands for no
        // data at all.
        Assert.Equal(data, p.Data?.GetRawText());
        Assert.Equal(wire, p.Encode());
    }

    /// <summary>
    /// The long run of nines is an id too large for a long, and type 5 is a binary event, which is
    /// refused as a kind.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("7")]
    [InlineData("x[]")]
    [InlineData("2")] // an event needs its name
    [InlineData("2[]")]
    [InlineData("2[5,\"a\"]")] // the name must be a string
    [InlineData("2{\"a\":1}")]
    [InlineData("3[1]")] // an acknowledgement needs its id
    [InlineData("35{}")]
    [InlineData("2[\"a\",")] // cut short
    [InlineData("1{}")]
    [InlineData("0[1]")]
    [InlineData("299999999999999999999[\"a\"]")]
    [InlineData("51-[\"a\",{\"_placeholder\":true,\"num\":0}]")]
    public void Refuses_malformed_packets(string wire) => Assert.Throws<FormatException>(() => Packet.Decode(wire));

    [Fact]
    public void Names_and_text_with_quotes_escapes_and_Hindi_survive_both_ways()
    {
        const string name = "खेल \"शुरू\" \\ end";
        var arg = Json("{\"message\":\"बधाई हो! \\\"जीत\\\" 🎲\",\"n\":3}");
        // The frame type 4, packet type 2 and id 9 make up the 429 that opens the text.
        var wire = Packet.Event(name, [arg], 9).ToFrame().ToString();

        Assert.StartsWith("429[\"खेल \\\"शुरू\\\" \\\\ end\",", wire); // Hindi travels as itself, quotes escaped

        var back = Packet.Decode(Frame.Parse(wire).Body);
        Assert.Equal(name, back.EventName);
        Assert.Equal(9, back.Id);
        // Arguments leaves out the event name, so index 0 is the object that follows it.
        Assert.Equal("बधाई हो! \"जीत\" 🎲", back.Arguments[0].GetProperty("message").GetString());

        // Escaped forms from another writer decode to the same text.
        var escaped = Packet.Decode("2[\"\\u0916\\u0947\\u0932\",\"\\\"q\\\"\"]");
        Assert.Equal("खेल", escaped.EventName);
        Assert.Equal("\"q\"", escaped.Arguments[0].GetString());
    }

    [Fact]
    public void Acknowledgements_carry_their_whole_argument_list()
    {
        // An acknowledgement has no name, so its first array element is already an argument.
        var p = Packet.Decode(Packet.Ack(42, [Json("{\"status\":1}"), Json("\"two\"")]).Encode());
        Assert.Equal(PacketType.Ack, p.Type);
        Assert.Equal(42, p.Id);
        Assert.Equal(["{\"status\":1}", "\"two\""], p.Arguments.Select(a => a.GetRawText()));
    }

    [Theory]
    [InlineData("2", FrameType.Ping, "")]
    [InlineData("3", FrameType.Pong, "")]
    [InlineData("1", FrameType.Close, "")]
    [InlineData("42[\"a\"]", FrameType.Message, "2[\"a\"]")]
    public void Frames_split_into_type_and_body(string wire, FrameType type, string body)
    {
        var f = Frame.Parse(wire);
        Assert.Equal(new Frame(type, body), f);
        Assert.Equal(wire, f.ToString());
    }

    [Fact]
    public void Open_frame_round_trips_and_refuses_missing_timing()
    {
        var info = new OpenInfo("s1d", 300, 200);
        var frame = info.ToFrame();
        Assert.Equal(FrameType.Open, frame.Type);
        Assert.Equal(info, OpenInfo.Parse(frame.Body));

        // Refused in turn: no pingTimeout, an empty sid, text that is not JSON, and an empty
        // frame. Assert.Throws wants the exact type, so a JsonException let through would fail
        // here.
        Assert.Throws<FormatException>(() => OpenInfo.Parse("{\"sid\":\"x\",\"pingInterval\":300}"));
        Assert.Throws<FormatException>(() => OpenInfo.Parse("{\"sid\":\"\",\"pingInterval\":300,\"pingTimeout\":200}"));
        Assert.Throws<FormatException>(() => OpenInfo.Parse("not json"));
        Assert.Throws<FormatException>(() => Frame.Parse(""));
    }
}
