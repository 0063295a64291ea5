using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using ZQGame.Base;

namespace TestSupport;

/// <summary>The server's side of the wire format, and a bounded frame pump.</summary>
public static class Wire
{
    /// <summary>A request body as the server reads it: the send table undone.</summary>
    public static string DecodeRequest(byte[] body)
    {
        var inverse = new byte[256];
        for (var v = 0; v < 256; v++) inverse[NetMgr.SendByteMap[v]] = (byte)v;
        var plain = new byte[body.Length];
        for (var i = 0; i < body.Length; i++) plain[i] = inverse[body[i]];
        return Encoding.UTF8.GetString(plain);
    }

    /// <summary>A request body as the game sends it: the JSON through the send table.</summary>
    public static byte[] EncodeRequest(string json)
    {
        var body = Encoding.UTF8.GetBytes(json);
        for (var i = 0; i < body.Length; i++) body[i] = NetMgr.SendByteMap[body[i]];
        return body;
    }

    /// <summary>A reply body with the given id and payload, encoded so that the receive table yields them.</summary>
    public static byte[] EncodeReply(uint id, byte[] payload)
    {
        var plain = new byte[4 + payload.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(plain, id);
        payload.CopyTo(plain, 4);
        return EncodeRaw(plain);
    }

    public static byte[] EncodeReply(uint id, string json) => EncodeReply(id, Encoding.UTF8.GetBytes(json));

    /// <summary>A reply as the game reads it: the receive table applied, the id split off, the rest as text.</summary>
    public static string DecodeReply(byte[] wire, out uint id)
    {
        var plain = new byte[wire.Length];
        for (var i = 0; i < wire.Length; i++) plain[i] = NetMgr.RecvByteMap[wire[i]];
        id = plain.Length >= 4 ? BinaryPrimitives.ReadUInt32LittleEndian(plain) : 0;
        return plain.Length > 4 ? Encoding.UTF8.GetString(plain, 4, plain.Length - 4) : "";
    }

    /// <summary>Bytes that the receive table turns into <paramref name="plain"/>.</summary>
    public static byte[] EncodeRaw(byte[] plain)
    {
        var inverse = new byte[256];
        for (var v = 0; v < 256; v++) inverse[NetMgr.RecvByteMap[v]] = (byte)v;
        var wire = new byte[plain.Length];
        for (var i = 0; i < plain.Length; i++) wire[i] = inverse[plain[i]];
        return wire;
    }

    /// <summary>Runs frames until the condition holds or ten seconds pass.</summary>
    public static bool Pump(Action frame, Func<bool> until, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            frame();
            if (until()) return true;
            Thread.Sleep(5);
        }
        return false;
    }
}
