/*
 * Checks the parser of the two byte-substitution tables the network channel uses. The shipped
 * resource has to give the same send and receive tables that NetMgr holds, and a malformed file
 * has to come back as null with a reason. Rows turns a function of the index into the JSON text of
 * one table, and the tests place that text in a template or join it into a document.
 */
using Engine;
using Xunit;
using ZQGame.Base;

namespace ZQBasic.Tests.Net;

public sealed class ByteTablesTests
{
    /// <summary>
    /// Covers indexes 0 to 255 in 16 rows of 16, two hex digits an entry, so each row is 32
    /// characters long. For the identity, row 0 is "000102030405060708090a0b0c0d0e0f".
    /// </summary>
    private static string Rows(Func<int, int> entry) =>
        "[" + string.Join(",", Enumerable.Range(0, 16).Select(r => "\"" + string.Concat(Enumerable.Range(r * 16, 16).Select(v => entry(v).ToString("x2"))) + "\"")) + "]";

    [Fact]
    public void The_shipped_tables_are_the_channels_and_each_inverse_undoes_its_table()
    {
        HeadlessHost.Create();
        var tables = ByteTables.Parse(Resources.Load<TextAsset>(ByteTables.ResourcePath)!.Text, out var error);
        Assert.True(tables is not null, error);
        Assert.Equal(NetMgr.SendByteMap.ToArray(), tables.Send);
        Assert.Equal(NetMgr.RecvByteMap.ToArray(), tables.Recv);
        for (var v = 0; v < 256; v++)
        {
            Assert.Equal(v, tables.SendInverse[tables.Send[v]]);
            Assert.Equal(v, tables.RecvInverse[tables.Recv[v]]);
        }
    }

    [Theory]
    [InlineData("[1, 2]", "the file is not a JSON object")]
    [InlineData("{\"recv\": []}", "\"send\" must be an array of 16 rows")]
    [InlineData("{\"send\": ROWS, \"recv\": [\"00\"]}", "\"recv\" must be an array of 16 rows")]
    [InlineData("{\"send\": DUP, \"recv\": ROWS}", "\"send\" is not a permutation: 00 appears twice")]
    [InlineData("{\"send\": HEX, \"recv\": ROWS}", "\"send\" row 0 has a character that is not a hex digit")]
    [InlineData("{\"send\": ROWS, \"recv\": ROWS", "not valid JSON")]
    public void A_table_file_that_is_not_two_permutations_is_refused_with_the_reason(string json, string reason)
    {
        // DUP sends index 1 to 0, so row 0 starts "0000" and 00 occurs twice. HEX spoils row 0
        // alone, because no other identity row has "0001" right after its opening quote.
        json = json.Replace("ROWS", Rows(v => v)).Replace("DUP", Rows(v => v == 1 ? 0 : v)).Replace("HEX", Rows(v => v).Replace("\"0001", "\"zz01"));
        Assert.Null(ByteTables.Parse(json, out var error));
        Assert.StartsWith(reason, error);
    }

    [Fact]
    public void Comments_and_trailing_commas_are_allowed()
    {
        var tables = ByteTables.Parse("{ // ours\n \"send\": " + Rows(v => 255 - v) + ", \"recv\": " + Rows(v => v) + ", }", out var error);
        Assert.True(tables is not null, error);
        Assert.Equal(255, tables.Send[0]);
    }
}
