/*
 * Checks how JSON is read into C# values: single readers that take one kind of value under a key,
 * and Record, which fills an object's public fields from matching keys. A value of the wrong kind
 * must give a FormatException, so accepted inputs are paired with refused ones. Seat and Table are
 * the shapes that Record fills, one nested in the other.
 */
using System.Text.Json;
using Korvine.Net.SocketIo;

namespace Korvine.Net.Tests;

public class JsonKindsTests
{
    static JsonElement Obj(string json) => JsonSerializer.Deserialize<JsonElement>(json);

    [Theory]
    [InlineData("number", "{\"v\":1}", "1")]
    [InlineData("number", "{\"v\":\"1\"}", null)] // a quoted number is not a number
    [InlineData("number", "{\"v\":1.5}", null)]
    [InlineData("number", "{}", null)]
    [InlineData("string", "{\"v\":\"a \\\"quoted\\\" \\\\ word\"}", "a \"quoted\" \\ word")]
    [InlineData("string", "{\"v\":\"\\u0938\\u093e\\u0901\\u092a\"}", "साँप")]
    [InlineData("string", "{\"v\":2}", null)]
    [InlineData("text", "{\"v\":2}", "2")]
    [InlineData("text", "{\"v\":\"2\"}", "2")]
    [InlineData("text", "{\"v\":true}", null)]
    [InlineData("textnumber", "{\"v\":\"-3\"}", "-3")]
    [InlineData("textnumber", "{\"v\":\"x\"}", null)]
    [InlineData("list", "{\"v\":[6,1]}", "6,1")]
    [InlineData("list", "{\"v\":[]}", "")]
    [InlineData("list", "{\"v\":[\"6\"]}", null)]
    [InlineData("list", "{\"v\":\"[6]\"}", null)]
    public void Each_reader_takes_its_kind_and_refuses_the_others(string reader, string json, string? expected)
    {
        var obj = Obj(json);
        // The read is wrapped in a delegate so that its exception is raised inside Assert.Throws.
        // Any reader name not listed, here list, falls to NumberList.
        Func<string> read = reader switch
        {
            "number" => () => obj.Number("v").ToString(System.Globalization.CultureInfo.InvariantCulture),
            "string" => () => obj.String("v"),
            "text" => () => obj.Text("v"),
            "textnumber" => () => obj.TextNumber("v").ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => () => string.Join(",", obj.NumberList("v")),
        };
        // Null means the reader must refuse; an empty string is a real result, as for the empty
        // list.
        if (expected is null) Assert.Throws<FormatException>(() => read());
        else Assert.Equal(expected, read());
    }

    /// <summary>
    /// The field names are the JSON keys, so renaming one breaks its reading. The initial values
    /// are what an absent key leaves behind.
    /// </summary>
    public sealed class Seat
    {
        public string name = "";
        public int life;
        public bool is_active;
        public List<int> tokens = [];
    }

    public sealed class Table
    {
        public string room = "";
        public List<Seat> users = [];
        public int current_turn;
    }

    [Fact]
    public void A_record_reads_by_field_name_and_keeps_zero_values_for_absent_keys()
    {
        var t = Obj("{\"room\":\"4417\",\"extra\":[1],\"users\":[{\"name\":\"रवि\",\"life\":3,\"is_active\":true,"
            + "\"tokens\":[-1,56]},{}]}").Record<Table>();
        Assert.Equal("4417", t.room);
        Assert.Equal(0, t.current_turn);
        Assert.Equal("रवि", t.users[0].name);
        Assert.True(t.users[0].is_active);
        Assert.Equal([-1, 56], t.users[0].tokens);
        Assert.Equal("", t.users[1].name);
        // A null string reads as empty, unlike a null list, which is refused below.
        Assert.Equal("", Obj("{\"users\":[{\"name\":null}]}").Record<Table>().users[0].name);
    }

    /// <summary>
    /// The refusals reach into nested records: a bad is_active or tokens in one user fails the
    /// whole table.
    /// </summary>
    [Theory]
    [InlineData("{\"current_turn\":\"1\"}")]
    [InlineData("{\"room\":4417}")]
    [InlineData("{\"users\":[{\"is_active\":\"true\"}]}")]
    [InlineData("[1]")]
    [InlineData("{\"users\":null}")]
    [InlineData("{\"users\":[null]}")]
    [InlineData("{\"users\":[{\"tokens\":null}]}")]
    public void A_record_refuses_a_field_of_another_kind_or_a_null(string json) =>
        Assert.Throws<FormatException>(() => Obj(json).Record<Table>());
}
