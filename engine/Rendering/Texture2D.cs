using StbImageSharp;

namespace Engine;

/// <summary>
/// An RGBA8 picture held on the CPU; the desktop backend uploads it when drawn and again after
/// <see cref="Apply"/>. Decoding refuses pictures larger than <see cref="MaxDimension"/> on a side,
/// read from the header before any pixel is decoded.
/// </summary>
public sealed class Texture2D : EngineObject
{
    public const int MaxDimension = 4096;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxDimension || height > MaxDimension)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is not a valid texture size.");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Rows from the top, 4 bytes per pixel (R, G, B, A).</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>Bumped by every change that needs a new upload.</summary>
    public int Version { get; private set; }

    /// <summary>The backend's handle for the uploaded copy.</summary>
    public object? NativeHandle { get; set; }

    public bool Filtered { get; set; } = true;

    /// <summary>Decodes PNG or JPEG bytes into this texture; on failure the texture is left as it was.</summary>
    public bool LoadImage(byte[] data)
    {
        if (!TryDecode(data, out var w, out var h, out var rgba, out _)) return false;
        Width = w;
        Height = h;
        Pixels = rgba;
        Version++;
        return true;
    }

    public static Texture2D? FromBytes(byte[] data, string name, out string? problem)
    {
        if (!TryDecode(data, out var w, out var h, out var rgba, out problem)) return null;
        var tex = new Texture2D(w, h) { Name = name };
        tex.Pixels = rgba;
        return tex;
    }

    /// <summary>
    /// Decodes PNG or JPEG bytes to RGBA. The file's structure is checked first (every length
    /// inside the file, a supported format, at most <see cref="MaxDimension"/> on a side), so the
    /// decoder never sees a header that would make it over-allocate or spin; whatever it still
    /// refuses is a problem, never an exception.
    /// </summary>
    public static bool TryDecode(byte[] data, out int width, out int height, out byte[] rgba, out string? problem)
    {
        width = height = 0;
        rgba = [];
        if (!PictureCheck.Check(data, out _, out _, out problem)) return false;
        try
        {
            var img = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            width = img.Width;
            height = img.Height;
            rgba = img.Data;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports with plain exceptions whose text may be empty or raw bytes.
            var reason = new string(e.Message.Where(c => !char.IsControl(c)).ToArray()).Trim();
            problem = "cannot decode the picture" + (reason.Length > 0 ? ": " + reason : "");
            return false;
        }
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var i = (y * Width + x) * 4;
        var (r, g, b, a) = c.ToBytes();
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    /// <summary>Bilinear sample at normalised coordinates (0..1, v from the top).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        var x = u * Width - 0.5f;
        var y = v * Height - 0.5f;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        var top = Color.LerpUnclamped(GetPixel(x0, y0), GetPixel(x0 + 1, y0), fx);
        var bottom = Color.LerpUnclamped(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), fx);
        return Color.LerpUnclamped(top, bottom, fy);
    }

    public void Fill(Color c)
    {
        for (var y = 0; y < Height; y++) for (var x = 0; x < Width; x++) SetPixel(x, y, c);
        Version++;
    }

    /// <summary>Marks the pixels changed so the backend uploads them again.</summary>
    public void Apply() => Version++;

    internal override void OnAssetDestroyed()
    {
        base.OnAssetDestroyed();
        (NativeHandle as IDisposable)?.Dispose();
        NativeHandle = null;
    }
}
