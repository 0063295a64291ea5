using System.Buffers.Binary;
using System.Text.Json;
using ZQGame.Base;

namespace HushGo.Server.Protocol;

/// <summary>
/// The server's side of the game's wire format: a request body is the message's compact UTF-8
/// JSON with every byte passed through the game's send table; a reply is the reply's combined id
/// (4 bytes, little-endian) followed by its JSON, written so that the game's receive table yields it.
/// </summary>
public sealed class MessageCodec(ByteTables tables)
{
    private static readonly JsonSerializerOptions s_json = new()
    {
        IncludeFields = true,
        MaxDepth = 8,
    };

    /// <summary>Reads a request body in place; null with a reason when it is not such a message.</summary>
    public T? Decode<T>(Span<byte> body, out string reason) where T : class
    {
        ByteTables.Apply(tables.SendInverse, body);
        try
        {
            var message = JsonSerializer.Deserialize<T>(body, s_json);
            reason = message is null ? "the body is JSON null" : "";
            return message;
        }
        catch (JsonException e)
        {
            // Also what a table mismatch looks like: the undone bytes are not JSON.
            reason = "the body does not decode as " + typeof(T).Name + ": " + e.Message;
            return null;
        }
    }

    public byte[] EncodeReply<T>(uint id, T reply)
    {
        var json = JsonSerializer.SerializeToUtf8Bytes(reply, s_json);
        var wire = new byte[4 + json.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(wire, id);
        json.CopyTo(wire, 4);
        ByteTables.Apply(tables.RecvInverse, wire);
        return wire;
    }
}
