using System.Diagnostics;
using CsCheck;
using StbTrueTypeSharp;
using TestSupport;
using Xunit;

namespace Engine.Tests.Loading;

/// <summary>
/// Damaged copies of real pictures and fonts: each must be decoded or refused with a reason,
/// never throw, never take long or allocate far beyond the picture it claims, and a font that is
/// accepted must be readable glyph by glyph (the rasteriser follows every outline). A fault in
/// the font readers kills the process, so a run that finishes is the proof.
/// `HUSHGO_FUZZ_SECONDS=N` runs each for N seconds (docs/performance.md).
/// </summary>
public sealed class PictureAndFontFuzzTests
{
    private static string Resources => Path.Combine(AppContext.BaseDirectory, "Assets", "Resources");
    private static string Fixtures => Path.Combine(AppContext.BaseDirectory, "Fixtures");

    private static byte[][] Files(params IEnumerable<string>[] lists) =>
        lists.SelectMany(l => l).Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToArray();

    [Fact]
    public void Damaged_pictures_decode_or_are_refused_with_a_reason()
    {
        var seeds = Files(
            Directory.GetFiles(Resources, "*.png", SearchOption.AllDirectories).Take(12),
            Directory.GetFiles(Path.Combine(Fixtures, "Seeds")).Where(f => f.EndsWith(".png") || f.EndsWith(".jpg")),
            Directory.GetFiles(Path.Combine(Fixtures, "Hostile")).Where(f => f.EndsWith(".png") || f.EndsWith(".jpg")));
        long inputs = 0, decoded = 0, mostBytes = 0;
        var slowest = TimeSpan.Zero;
        var (iter, time) = Mutations.Budget(quick: 3000);
        Mutations.Of(seeds).Sample(bytes =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            var ok = Texture2D.TryDecode(bytes, out var w, out var h, out var rgba, out var problem);
            watch.Stop();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            inputs++;
            if (ok)
            {
                decoded++;
                Assert.Equal(w * h * 4, rgba.Length);
            }
            else
            {
                Assert.False(string.IsNullOrWhiteSpace(problem));
                Assert.DoesNotContain('\0', problem);
            }
            if (watch.Elapsed > slowest) slowest = watch.Elapsed;
            mostBytes = Math.Max(mostBytes, allocated);
            // Input, scratch buffers and the decoded picture with the decoder's working copies.
            Assert.True(allocated < 64L * bytes.Length + 8L * Math.Max(w * h * 4, 0) + (4 << 20), $"{allocated} bytes allocated for {bytes.Length} bytes of input");
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), $"one picture took {watch.Elapsed}");
        }, writeLine: null, iter: iter, time: time, threads: 1);
        TestContext.Current.TestOutputHelper?.WriteLine($"picture decoder fuzz: {inputs} inputs, {decoded} decoded, 0 unexpected exceptions, slowest {slowest.TotalMilliseconds:F0} ms, most allocated {mostBytes / 1024} KiB");
        Assert.True(decoded > 0 && decoded < inputs, $"{decoded} of {inputs} decoded");
    }

    [Fact]
    public unsafe void Damaged_fonts_are_refused_or_read_whole()
    {
        var seeds = Files(Directory.GetFiles(Path.Combine(Resources, "Fonts"), "*.ttf"));
        long inputs = 0, accepted = 0;
        var (iter, time) = Mutations.Budget(quick: 400);
        Mutations.Of(seeds).Sample(bytes =>
        {
            inputs++;
            var font = Font.FromBytes(bytes, "fuzzed", out var problem);
            if (font is null)
            {
                Assert.False(string.IsNullOrWhiteSpace(problem));
                return;
            }
            accepted++;
            // What the layout and the glyph atlas do with a font: map, measure and rasterise each glyph.
            _ = font.MeasureLine("Hush Go ÄÖÜ 状态机 ?", 24);
            var info = new StbTrueType.stbtt_fontinfo();
            fixed (byte* p = bytes)
            {
                Assert.NotEqual(0, StbTrueType.stbtt_InitFont(info, p, 0));
                var scale = StbTrueType.stbtt_ScaleForPixelHeight(info, 32);
                foreach (var c in (int[])[.. Enumerable.Range(32, 224), 0x72B6, 0x6001, 0x673A])
                {
                    int w, h, xo, yo;
                    var bitmap = StbTrueType.stbtt_GetCodepointBitmap(info, scale, scale, c, &w, &h, &xo, &yo);
                    if (bitmap is not null) StbTrueType.stbtt_FreeBitmap(bitmap, null);
                }
            }
        }, writeLine: null, iter: iter, time: time, threads: 1);
        TestContext.Current.TestOutputHelper?.WriteLine($"font loader fuzz: {inputs} inputs, {accepted} accepted and rasterised, 0 unexpected exceptions");
        Assert.True(accepted > 0 && accepted < inputs, $"{accepted} of {inputs} accepted");
    }
}
