using System.Numerics;
using Engine;

namespace App.Tests;

/// <summary>A screenshot of a real window, and the pixel questions the window tests ask of it.</summary>
internal static class WindowShot
{
    public sealed record Shot(int Width, int Height, byte[] Rgba, string File)
    {
        public Engine.Color At(int x, int yFromBottom)
        {
            var i = ((Height - 1 - yFromBottom) * Width + x) * 4;
            return Engine.Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }

        public float ShareNear(Rect r, Engine.Color c, float tolerance = 0.12f) => ShareNear(r, [c], tolerance);

        /// <summary>Share of the pixels in the central part of a screen rectangle that are close to one of the colours.</summary>
        public float ShareNear(Rect r, IReadOnlyList<Engine.Color> colours, float tolerance = 0.12f) => ShareNear(r, colours, tolerance, 0.25f);

        /// <summary>Share of the pixels of a screen rectangle, less a margin (a share of its size) on each side, close to one of the colours.</summary>
        public float ShareNear(Rect r, IReadOnlyList<Engine.Color> colours, float tolerance, float margin)
        {
            int hits = 0, total = 0;
            for (var y = (int)(r.Y + r.Height * margin); y < r.Y + r.Height * (1 - margin); y += 2)
            {
                for (var x = (int)(r.X + r.Width * margin); x < r.X + r.Width * (1 - margin); x += 2)
                {
                    if (x < 0 || y < 0 || x >= Width || y >= Height) continue;
                    total++;
                    var p = At(x, y);
                    foreach (var c in colours)
                    {
                        if (Distance(p, c) < tolerance) { hits++; break; }
                    }
                }
            }
            return total == 0 ? 0 : hits / (float)total;
        }

        /// <summary>The mean colour of the pixels of a screen rectangle.</summary>
        public Engine.Color Mean(Rect r)
        {
            double red = 0, green = 0, blue = 0;
            var n = 0;
            for (var y = Math.Max(0, (int)r.Y); y < Math.Min(Height, (int)(r.Y + r.Height)); y += 2)
                for (var x = Math.Max(0, (int)r.X); x < Math.Min(Width, (int)(r.X + r.Width)); x += 2)
                {
                    var p = At(x, y);
                    red += p.R; green += p.G; blue += p.B; n++;
                }
            return n == 0 ? default : new Engine.Color((float)(red / n), (float)(green / n), (float)(blue / n));
        }

        public Engine.Color Mean()
        {
            double r = 0, g = 0, b = 0;
            var n = 0;
            for (var i = 0; i < Rgba.Length; i += 4 * 13) { r += Rgba[i]; g += Rgba[i + 1]; b += Rgba[i + 2]; n++; }
            return new Engine.Color((float)(r / n / 255), (float)(g / n / 255), (float)(b / n / 255));
        }
    }

    public static float Distance(Engine.Color a, Engine.Color b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    public static Rect ScreenRect(Transform t)
    {
        var corners = ((RectTransform)t).GetWorldCorners();
        var min = Vector3.Min(Vector3.Min(corners[0], corners[1]), Vector3.Min(corners[2], corners[3]));
        var max = Vector3.Max(Vector3.Max(corners[0], corners[1]), Vector3.Max(corners[2], corners[3]));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }
}
