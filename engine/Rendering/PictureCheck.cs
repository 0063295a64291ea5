using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine;

/// <summary>
/// Checks the structure of a PNG or JPEG file before the decoder sees it. The decoder trusts
/// lengths it reads from the file: a chunk that claims more bytes than the file holds makes it
/// allocate them, a cut header can make its reader spin at the end of the data, and compressed
/// pixels may expand far beyond the picture. So every length must lie inside the file, the
/// picture must have a supported format and a size of at most <see cref="Texture2D.MaxDimension"/>
/// on a side, and a PNG's pixel stream must inflate to no more than its header promises (checked
/// by inflating into a small scratch buffer). Problems are short sentences for the log.
/// </summary>
internal static class PictureCheck
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    // Progressive JPEGs use about ten scans; each scan walks the whole picture again.
    private const int MaxJpegScans = 100;

    /// <summary>The picture's size from a sound header, or false with the reason.</summary>
    public static bool Check(ReadOnlySpan<byte> data, out int width, out int height, out string? problem)
    {
        width = height = 0;
        if (data.Length >= 8 && data[..8].SequenceEqual(PngSignature)) return CheckPng(data, out width, out height, out problem);
        if (data.Length >= 2 && data[0] == 0xFF && data[1] == 0xD8) return CheckJpeg(data, out width, out height, out problem);
        problem = data.Length == 0 ? "is empty" : "is not a PNG or JPEG picture";
        return false;
    }

    private static bool CheckSize(int width, int height, out string? problem)
    {
        problem = null;
        if (width <= 0 || height <= 0) problem = $"claims a picture of {width}x{height} pixels";
        else if (width > Texture2D.MaxDimension || height > Texture2D.MaxDimension)
            problem = $"picture is {width}x{height}, larger than {Texture2D.MaxDimension}x{Texture2D.MaxDimension}";
        return problem is null;
    }

    private static bool CheckPng(ReadOnlySpan<byte> data, out int width, out int height, out string? problem)
    {
        width = height = 0;
        var pos = 8;
        var first = true;
        var sawPalette = false;
        var sawIdat = false;
        var idatEnded = false;
        var channels = 0;
        var bitDepth = 0;
        var interlaced = false;
        using var pixels = new MemoryStream();
        while (true)
        {
            if (data.Length - pos < 12)
            {
                problem = $"is cut short at byte {pos}: the PNG has no IEND chunk";
                return false;
            }
            var length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            var typeBytes = data.Slice(pos + 4, 4);
            var type = ChunkName(typeBytes);
            if (length > (uint)(data.Length - pos - 12))
            {
                problem = $"is cut short or damaged: its PNG chunk '{type}' at byte {pos} claims {length} bytes, but only {data.Length - pos - 12} follow";
                return false;
            }
            var body = data.Slice(pos + 8, (int)length);
            pos += 12 + (int)length;
            if (first)
            {
                if (type != "IHDR" || length != 13) { problem = "does not start with a PNG header chunk (IHDR)"; return false; }
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (!CheckSize(width, height, out problem)) return false;
                bitDepth = body[8];
                channels = PngChannels(body[9], bitDepth);
                if (channels == 0) { problem = $"has an unknown PNG colour type {body[9]} with bit depth {bitDepth}"; return false; }
                if (body[10] != 0 || body[11] != 0 || body[12] > 1) { problem = "uses an unknown PNG compression, filter or interlace method"; return false; }
                interlaced = body[12] == 1;
                sawPalette = body[9] != 3;
                first = false;
                continue;
            }
            switch (type)
            {
                case "IHDR":
                    problem = "has a second PNG header chunk";
                    return false;
                case "PLTE":
                    sawPalette = true;
                    break;
                case "IDAT":
                    if (idatEnded) { problem = "has its PNG pixel chunks (IDAT) split by other chunks"; return false; }
                    sawIdat = true;
                    pixels.Write(body);
                    break;
                case "IEND":
                    if (!sawIdat) { problem = "has no PNG pixel data (IDAT)"; return false; }
                    if (!sawPalette) { problem = "is a palette PNG without a palette"; return false; }
                    problem = CheckPngPixels(pixels.GetBuffer().AsSpan(0, (int)pixels.Length), width, height, channels * bitDepth, interlaced);
                    return problem is null;
                default:
                    // Unknown critical chunks (upper-case first letter) cannot be skipped by a decoder.
                    if ((typeBytes[0] & 0x20) == 0) { problem = $"has an unknown critical PNG chunk '{type}'"; return false; }
                    break;
            }
            if (sawIdat && type != "IDAT") idatEnded = true;
        }
    }

    private static string ChunkName(ReadOnlySpan<byte> b)
    {
        Span<char> c = stackalloc char[4];
        for (var i = 0; i < 4; i++) c[i] = b[i] is >= 0x21 and < 0x7F ? (char)b[i] : '?';
        return new string(c);
    }

    /// <summary>Samples per pixel of a valid colour type and bit depth, or 0.</summary>
    private static int PngChannels(int colourType, int bitDepth) => colourType switch
    {
        0 when bitDepth is 1 or 2 or 4 or 8 or 16 => 1,
        2 when bitDepth is 8 or 16 => 3,
        3 when bitDepth is 1 or 2 or 4 or 8 => 1,
        4 when bitDepth is 8 or 16 => 2,
        6 when bitDepth is 8 or 16 => 4,
        _ => 0,
    };

    /// <summary>Inflates the pixel stream without keeping it: it must hold exactly the filtered rows the header describes.</summary>
    private static string? CheckPngPixels(ReadOnlySpan<byte> zlib, int width, int height, int bitsPerPixel, bool interlaced)
    {
        var expected = interlaced ? InterlacedBytes(width, height, bitsPerPixel) : RowsBytes(width, height, bitsPerPixel);
        if (zlib.Length < 2 || (zlib[0] & 0x0F) != 8 || ((zlib[0] << 8) | zlib[1]) % 31 != 0 || (zlib[1] & 0x20) != 0)
            return "has PNG pixel data that is not a zlib stream";
        long total = 0;
        var scratch = new byte[16 * 1024];
        try
        {
            using var input = new MemoryStream(zlib[2..].ToArray(), false);
            using var inflate = new DeflateStream(input, CompressionMode.Decompress);
            int n;
            while ((n = inflate.Read(scratch, 0, scratch.Length)) > 0)
            {
                total += n;
                if (total > expected) return $"has PNG pixel data that expands beyond the {width}x{height} picture it claims";
            }
        }
        catch (InvalidDataException e)
        {
            return "has damaged PNG pixel data: " + e.Message;
        }
        return total < expected ? $"holds fewer pixels than its {width}x{height} header says (cut short?)" : null;
    }

    private static long RowsBytes(long width, long height, int bitsPerPixel) =>
        width == 0 || height == 0 ? 0 : height * (1 + (width * bitsPerPixel + 7) / 8);

    /// <summary>The seven passes of Adam7, each with its own rows and filter bytes.</summary>
    private static long InterlacedBytes(int width, int height, int bitsPerPixel)
    {
        ReadOnlySpan<int> x0 = [0, 4, 0, 2, 0, 1, 0], y0 = [0, 0, 4, 0, 2, 0, 1], dx = [8, 8, 4, 4, 2, 2, 1], dy = [8, 8, 8, 4, 4, 2, 2];
        long total = 0;
        for (var p = 0; p < 7; p++)
        {
            var w = (width - x0[p] + dx[p] - 1) / dx[p];
            var h = (height - y0[p] + dy[p] - 1) / dy[p];
            if (w > 0 && h > 0) total += RowsBytes(w, h, bitsPerPixel);
        }
        return total;
    }

    private static bool CheckJpeg(ReadOnlySpan<byte> data, out int width, out int height, out string? problem)
    {
        width = height = 0;
        var pos = 2;
        var sawFrame = false;
        var scans = 0;
        while (true)
        {
            // Markers may be preceded by any number of 0xFF fill bytes.
            if (pos >= data.Length || data[pos] != 0xFF) return JpegEnds(data, pos, out problem);
            while (pos < data.Length && data[pos] == 0xFF) pos++;
            if (pos >= data.Length) return JpegEnds(data, pos, out problem);
            var marker = data[pos++];
            if (marker == 0xD9)
            {
                if (scans == 0) { problem = "has no JPEG image data (no scan)"; return false; }
                problem = null;
                return true;
            }
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7)) continue;
            if (marker is 0x00 or 0xD8) { problem = $"has a misplaced JPEG marker 0x{marker:X2} at byte {pos - 1}"; return false; }
            if (data.Length - pos < 2) return JpegEnds(data, pos, out problem);
            var length = BinaryPrimitives.ReadUInt16BigEndian(data[pos..]);
            if (length < 2 || length > data.Length - pos)
            {
                problem = $"is cut short or damaged: its JPEG segment 0x{marker:X2} at byte {pos - 2} claims {length} bytes, but only {data.Length - pos} follow";
                return false;
            }
            var segment = data.Slice(pos + 2, length - 2);
            pos += length;
            if (marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC))
            {
                if (marker is not (0xC0 or 0xC1 or 0xC2)) { problem = $"uses a JPEG coding that cannot be decoded (frame type 0x{marker:X2}: arithmetic, lossless or hierarchical)"; return false; }
                if (sawFrame) { problem = "has a second JPEG frame header"; return false; }
                if (segment.Length < 6) { problem = "has a cut JPEG frame header"; return false; }
                height = BinaryPrimitives.ReadUInt16BigEndian(segment[1..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(segment[3..]);
                var components = segment[5];
                if (segment[0] != 8) { problem = $"has JPEG samples of {segment[0]} bits (only 8 can be decoded)"; return false; }
                if (components is not (1 or 3 or 4) || segment.Length < 6 + 3 * components) { problem = $"has a JPEG frame with {components} components"; return false; }
                if (!CheckSize(width, height, out problem)) return false;
                sawFrame = true;
            }
            else if (marker == 0xDA)
            {
                if (!sawFrame) { problem = "has JPEG image data before its frame header"; return false; }
                if (++scans > MaxJpegScans) { problem = $"has more than {MaxJpegScans} JPEG scans"; return false; }
                pos = SkipEntropyData(data, pos);
            }
        }
    }

    /// <summary>Moves past a scan's coded data to the next marker that is not a restart or a stuffed byte.</summary>
    private static int SkipEntropyData(ReadOnlySpan<byte> data, int pos)
    {
        while (true)
        {
            var next = data[pos..].IndexOf((byte)0xFF);
            if (next < 0) return data.Length;
            pos += next;
            if (pos + 1 >= data.Length) return data.Length;
            var m = data[pos + 1];
            if (m == 0x00 || m is >= 0xD0 and <= 0xD7) { pos += 2; continue; }
            return pos;
        }
    }

    private static bool JpegEnds(ReadOnlySpan<byte> data, int pos, out string? problem)
    {
        problem = pos >= data.Length
            ? $"is cut short after {data.Length} bytes: the JPEG has no end marker"
            : $"has no JPEG marker where one belongs (byte {pos})";
        return false;
    }
}
