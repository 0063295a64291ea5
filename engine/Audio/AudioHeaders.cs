using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Reads the length of WAV (RIFF PCM or float) and Ogg Vorbis files from their headers: a WAV's
/// data chunk size over its block size, an Ogg stream's last granule position over its rate.
/// </summary>
public static class AudioHeaders
{
    /// <summary>
    /// True with the stream's facts for a well-formed WAV. False with a null problem when the bytes
    /// are not a RIFF/WAVE file at all, and with a problem when they are one but broken.
    /// </summary>
    public static bool TryReadWav(ReadOnlySpan<byte> b, out AudioInfo info, out string? problem)
    {
        info = default;
        problem = null;
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8)) return false;
        int channels = 0, rate = 0, block = 0;
        long data = -1;
        var pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(pos + 4, 4));
            var body = pos + 8;
            var available = b.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || available < 16) { problem = "the WAV format chunk is too short"; return false; }
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 2, 2));
                rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(body + 4, 4)));
                block = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 12, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Streamed files leave the size open (0 or all ones): the data runs to the end.
                data = size == 0 || size > available ? available : size;
                break;
            }
            if (size > available) break;
            pos = body + (int)size + (int)(size & 1);
        }
        if (channels <= 0 || rate <= 0 || block <= 0) { problem = "the WAV file has no valid format chunk"; return false; }
        if (data < 0) { problem = "the WAV file has no data chunk"; return false; }
        info = new AudioInfo(rate, channels, data / block);
        return true;
    }

    /// <summary>True with the stream's facts for an Ogg Vorbis file; false with a problem otherwise.</summary>
    public static bool TryReadOgg(ReadOnlySpan<byte> b, out AudioInfo info, out string? problem)
    {
        info = default;
        problem = null;
        if (b.Length < 28 || !b[..4].SequenceEqual("OggS"u8)) { problem = "not an Ogg file"; return false; }
        var serial = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(14, 4));
        int segments = b[26];
        var packet = 27 + segments;
        if (packet + 16 > b.Length) { problem = "the Ogg file is truncated"; return false; }
        if (b[packet] != 1 || !b.Slice(packet + 1, 6).SequenceEqual("vorbis"u8)) { problem = "the Ogg stream is not Vorbis"; return false; }
        int channels = b[packet + 11];
        var rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(packet + 12, 4)));
        if (channels == 0 || rate <= 0) { problem = "the Vorbis header has no channels or rate"; return false; }
        // The last page of the stream carries the total sample count as its granule position.
        long frames = -1;
        for (var i = b.Length - 27; i >= 0; i--)
        {
            if (b[i] != (byte)'O' || !b.Slice(i, 4).SequenceEqual("OggS"u8)) continue;
            if (BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(i + 14, 4)) != serial) continue;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(b.Slice(i + 6, 8));
            if (granule < 0) continue;
            frames = granule;
            break;
        }
        if (frames < 0) { problem = "the Ogg stream has no page with a sample position"; return false; }
        info = new AudioInfo(rate, channels, frames);
        return true;
    }

    /// <summary>Encodes samples in −1..1 as a 16-bit PCM WAV file.</summary>
    public static byte[] WriteWav(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        var dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], (uint)(sampleRate * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], (uint)dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            var v = (short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32768f, 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], v);
        }
        return bytes;
    }
}
