using Engine;

namespace Bench;

/// <summary>What checking files before the decoders see them costs on sound files.</summary>
public static class HostileInputBenchmarks
{
    public static void Run()
    {
        // A 1024×1024 picture with some texture, so its pixels compress as a real one's do.
        var png = TestSupport.TestPng.Encode(1024, 1024, (x, y) => ((byte)(x ^ y), (byte)(x * 3), (byte)(y * 5), 255));
        Measure.Report("picture_check_1024_png", Measure.MedianNanoseconds(() => PictureCheck.Check(png, out _, out _, out _), 5) / 1e6, "ms");
        Measure.Report("picture_check_and_decode_1024_png", Measure.MedianNanoseconds(() => Texture2D.TryDecode(png, out _, out _, out _, out _), 5) / 1e6, "ms");
        Measure.Report("picture_1024_png_bytes", png.Length, "bytes");

        foreach (var (name, path) in (ReadOnlySpan<(string, string)>)[("default", Font.DefaultPath), ("fallback", Font.FallbackPath)])
        {
            var file = Path.Combine(Resources.Root, path + ".ttf");
            var bytes = File.ReadAllBytes(file);
            Measure.Report($"font_check_{name}", Measure.MedianNanoseconds(() => TrueTypeCheck.Problem(bytes), 20) / 1e3, "us");
        }
    }
}
