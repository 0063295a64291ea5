/*
 * Hands the picture decoder and the resource loader inputs that claim or nest too much, and checks
 * that they are turned down. Two helpers build picture headers by hand, and the first test counts
 * the bytes its own thread allocates while decoding them. The second test writes files into a
 * temporary resource root and gathers what the loader reports through its problem event.
 */
using System.Buffers.Binary;
using TestSupport;
using Xunit;

namespace Engine.Tests.Loading;

/// <summary>Inputs built to exhaust memory or time are refused quickly, with a reason, before any large allocation.</summary>
public sealed class HostileInputTests : IDisposable
{
    private readonly ResourceFixture _res = new();

    public void Dispose() => _res.Dispose();

    /// <summary>A PNG whose header claims a huge picture (the pixel data is never reached).</summary>
    private static byte[] HugePngHeader(int w, int h)
    {
        // 8 signature bytes, 25 for the IHDR chunk (length, type, 13 data bytes, CRC) and 12 for
        // an empty IDAT chunk make 45.
        var b = new byte[45];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
        b[24] = 8;
        b[25] = 6;
        var crc = 0xFFFFFFFFu;
        // A PNG chunk's CRC covers its type and data but not its length: 4 + 13 = 17 bytes from
        // offset 12, stored right behind them at 29.
        foreach (var x in b.AsSpan(12, 17))
        {
            crc ^= x;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(29), ~crc);
        // An empty IDAT chunk: a header scan stops there.
        new byte[] { (byte)'I', (byte)'D', (byte)'A', (byte)'T' }.CopyTo(b, 37);
        return b;
    }

    /// <summary>An 18-byte TGA header that asks for a picture of about 2 GB.</summary>
    private static byte[] TgaBomb()
    {
        var b = new byte[18];
        b[2] = 2; // uncompressed true-colour
        // 23169 × 23169 × 4 bytes is 2,147,210,244, just below the largest signed 32-bit number,
        // so an overflow check alone would let it through.
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(12), 23169);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(14), 23169);
        b[16] = 32;
        return b;
    }

    [Fact]
    public void Picture_bombs_are_refused_from_their_header()
    {
        // Decoded at four bytes a pixel, 5000 × 5000 would take 100 MB, far over the 1 MB allowed
        // below.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(Texture2D.TryDecode(HugePngHeader(5000, 5000), out _, out _, out _, out var p1));
        Assert.Contains("larger than 4096x4096", p1);
        Assert.False(Texture2D.TryDecode(TgaBomb(), out _, out _, out _, out var p2));
        Assert.NotNull(p2);
        Assert.False(Texture2D.TryDecode([1, 2, 3], out _, out _, out _, out _));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1_000_000, "a refused picture must not be decoded");

        var tex = new Texture2D(2, 2);
        Assert.False(tex.LoadImage(HugePngHeader(5000, 10)));
        Assert.Equal((2, 2), (tex.Width, tex.Height)); // a failed decode leaves the texture as it was
    }

    [Fact]
    public void Deeply_nested_or_huge_data_files_are_reported_not_followed()
    {
        using var allowed0 = LogGuard.Expect("malformed JSON");
        using var allowed1 = LogGuard.Expect("is larger than 16 MiB");
        HeadlessHost.Create();
        var problems = new List<ResourceProblem>();
        Engine.Resources.ProblemFound += problems.Add;
        try
        {
            // The brackets balance, so it is the nesting, about 400 levels, that has to earn the
            // "malformed JSON" report.
            var deep = string.Concat(Enumerable.Repeat("{\"children\":[", 200)) + "{}" + string.Concat(Enumerable.Repeat("]}", 200));
            _res.Write("Deep.prefab.json", deep);
            Assert.Null(Engine.Resources.Load<GameObject>("Deep"));
            Assert.Contains(problems, p => p.Message.Contains("malformed JSON", StringComparison.Ordinal));

            var big = Path.Combine(_res.Root, "Big.asset.json");
            using (var f = File.Create(big)) f.SetLength(17 * 1024 * 1024);
            Assert.Null(Engine.Resources.Load<Material>("Big"));
            Assert.Contains(problems, p => p.Message.Contains("larger than 16 MiB", StringComparison.Ordinal));
        }
        finally
        {
            Engine.Resources.ProblemFound -= problems.Add;
        }
    }
}
