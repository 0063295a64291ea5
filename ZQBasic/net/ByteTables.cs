using System.Globalization;
using System.Text.Json;

namespace ZQGame.Base;

/// <summary>
/// The message channel's two substitution tables, read from the data file that the game ships
/// (resource "Net/ByteTables") and the statistics server is set to. The file is JSON with
/// "send" and "recv", each 16 rows of 32 hex digits (row n holds entries 16n to 16n+15).
/// Both must be permutations of 0..255, so that the other side can undo them.
/// This file depends on nothing but the base library: the server compiles it too.
/// </summary>
public sealed class ByteTables
{
    /// <summary>The resource path of the game's copy.</summary>
    public const string ResourcePath = "Net/ByteTables";

    private ByteTables(byte[] send, byte[] recv)
    {
        Send = send;
        Recv = recv;
        SendInverse = Inverse(send);
        RecvInverse = Inverse(recv);
    }

    /// <summary>Applied by the game to outgoing bodies.</summary>
    public byte[] Send { get; }

    /// <summary>Applied by the game to replies.</summary>
    public byte[] Recv { get; }

    /// <summary>Undoes <see cref="Send"/>: the server's reading of a request.</summary>
    public byte[] SendInverse { get; }

    /// <summary>Undoes <see cref="Recv"/>: the server's writing of a reply, so that the game's table yields it.</summary>
    public byte[] RecvInverse { get; }

    /// <summary>Reads the tables, or null with the reason.</summary>
    public static ByteTables? Parse(string json, out string error)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "the file is not a JSON object";
                return null;
            }
            var send = ReadTable(doc.RootElement, "send", out error);
            if (send is null) return null;
            var recv = ReadTable(doc.RootElement, "recv", out error);
            if (recv is null) return null;
            return new ByteTables(send, recv);
        }
        catch (JsonException e)
        {
            error = "not valid JSON: " + e.Message;
            return null;
        }
    }

    /// <summary>Passes every byte of <paramref name="buffer"/> through <paramref name="table"/>, in place.</summary>
    public static void Apply(byte[] table, Span<byte> buffer)
    {
        for (var i = 0; i < buffer.Length; i++) buffer[i] = table[buffer[i]];
    }

    private static byte[]? ReadTable(JsonElement root, string name, out string error)
    {
        if (!root.TryGetProperty(name, out var rows) || rows.ValueKind != JsonValueKind.Array || rows.GetArrayLength() != 16)
        {
            error = $"\"{name}\" must be an array of 16 rows";
            return null;
        }
        var table = new byte[256];
        var seen = new bool[256];
        var r = 0;
        foreach (var row in rows.EnumerateArray())
        {
            var text = row.ValueKind == JsonValueKind.String ? row.GetString()! : "";
            if (text.Length != 32)
            {
                error = $"\"{name}\" row {r} must be 32 hex digits";
                return null;
            }
            for (var i = 0; i < 16; i++)
            {
                if (!byte.TryParse(text.AsSpan(i * 2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var b))
                {
                    error = $"\"{name}\" row {r} has a character that is not a hex digit";
                    return null;
                }
                if (seen[b])
                {
                    error = $"\"{name}\" is not a permutation: {b:x2} appears twice";
                    return null;
                }
                seen[b] = true;
                table[r * 16 + i] = b;
            }
            r++;
        }
        error = "";
        return table;
    }

    private static byte[] Inverse(byte[] map)
    {
        var inverse = new byte[256];
        for (var v = 0; v < 256; v++) inverse[map[v]] = (byte)v;
        return inverse;
    }
}
