/*
 * Pins down the JSON format of messages: which fields are written, in what order, and how
 * forgiving reading is. Shape and Derived are sample messages whose field defaults show up in the
 * expected text, so changing a default changes the tests. Reading never throws for the bad inputs
 * tried here; it gives null, or false from HasMember.
 */
using System.Text;
using Xunit;
using ZQGame.Base;

namespace ZQBasic.Tests.Net;

public class Row
{
    public int n;
}

public class Shape : JsonMessage
{
    public string? zeta = "z";
    public int alpha = 1;
    public float mid = 1.5f;
    public string? none;
    public List<Row> rows = [new Row { n = 3 }];
    /// <summary>
    /// Private, so it must be missing from the exact text expected for a Shape.
    /// </summary>
    private int _secret = 4;

    public int Peek() => _secret;
}

public class Derived : Shape
{
    public int extra = 2;
}

public class JsonMessageTests
{
    [Fact]
    public void Serialize_writes_public_fields_in_declaration_order_under_their_names()
    {
        Assert.Equal("{\"zeta\":\"z\",\"alpha\":1,\"mid\":1.5,\"none\":null,\"rows\":[{\"n\":3}]}", Encoding.UTF8.GetString(new Shape().GetBytes()));
        // The call goes through the interface, so the fields have to come from the runtime type:
        // extra is declared in Derived and alpha is inherited.
        byte[]? d = null;
        ((IMessage)new Derived()).ToData(ref d);
        var text = Encoding.UTF8.GetString(d!);
        Assert.Contains("\"extra\":2", text);
        Assert.Contains("\"alpha\":1", text);
        Assert.Equal("null", Encoding.UTF8.GetString(JsonMessage.Serialize<Shape?>(null)));
    }

    [Fact]
    public void Deserialize_matches_names_exactly_and_keeps_defaults()
    {
        // ZETA differs from zeta in case and is ignored, so zeta keeps its initial "z". The empty
        // array, by contrast, replaces the default list of one row.
        var s = JsonMessage.Deserialize<Shape>("{\"alpha\":5,\"ZETA\":\"no\",\"rows\":[]}"u8.ToArray())!;
        Assert.Equal(5, s.alpha);
        Assert.Equal("z", s.zeta);
        Assert.Empty(s.rows);
        Assert.Null(JsonMessage.Deserialize<Shape>(null));
        Assert.Null(JsonMessage.Deserialize<Shape>("{not json"u8.ToArray()));
        // These two bytes are not valid UTF-8, and that too must end in null instead of an
        // exception.
        Assert.Null(JsonMessage.Deserialize<Shape>([0xFF, 0xFE]));
    }
}

public class JsonMemberTests
{
    [Theory]
    [InlineData("{\"a\":1}", true)]
    [InlineData("{\"a\":null}", true)]
    [InlineData("{\"x\":[1,{\"a\":2}],\"y\":{\"a\":3},\"a\":0}", true)]
    [InlineData("{\"x\":[1,{\"a\":2}],\"y\":{\"a\":3}}", false)]   // only in nested values
    [InlineData("{\"A\":1}", false)]                                 // names match exactly, as reading does
    [InlineData("[{\"a\":1}]", false)]
    [InlineData("null", false)]
    [InlineData("{\"x\":", false)]
    [InlineData("", false)]
    public void HasMember_looks_at_the_top_level_object_only(string json, bool expected)
    {
        Assert.Equal(expected, JsonMessage.HasMember(Encoding.UTF8.GetBytes(json), "a"));
        Assert.False(JsonMessage.HasMember(null, "a"));
    }
}
