using System.Numerics;
using Engine;
using Game.Tests.Flow;
using Xunit;

namespace Game.Tests.Levels;

/// <summary>What the game camera shows of the child at 1280 × 720, in screen pixels (origin lower left).</summary>
internal static class Frame
{
    private const float Width = 1280f;
    private const float Height = 720f;

    /// <summary>
    /// The child's middle lies in the middle third of the play, the screen below the HUD's top bar (within
    /// <paramref name="ofCentre"/> of the width and of the play's height from its centre, when given), it is at
    /// least 40 pixels tall, and no picture of the HUD lies over it.
    /// </summary>
    public static void AssertCentred(GameRun run, Pilot p, string when, float? ofCentre = null)
    {
        var cam = Camera.Main!;
        var hud = run.Window<UIGameing>();
        Assert.NotNull(hud);
        var playHeight = Height - hud!.TopBarPixels();
        var feet = p.At;
        var middle = cam.WorldToScreenPoint(feet + new Vector3(0, 0.7f, 0));
        var (dx, dy) = ofCentre is { } f ? (f * Width, f * playHeight) : (Width / 6f, playHeight / 6f);
        Assert.True(MathF.Abs(middle.X - Width / 2f) <= dx && MathF.Abs(middle.Y - playHeight / 2f) <= dy,
            $"{when}: the child is drawn at {middle}, off the middle of the play below the HUD's bar ({playHeight} px high)");
        var child = Drawn(cam, p.Child);
        Assert.True(child.Height >= 40f, $"{when}: the child is drawn {child.Height} px tall");
        foreach (var image in hud!.GameObject.GetComponentsInChildren<Image>())
        {
            if (!image.IsActiveAndEnabled || image.Color.A < 0.1f) continue;
            var r = ScreenRect(image.Transform);
            Assert.False(Overlap(r, child), $"{when}: the HUD's '{image.GameObject.Name}' ({r}) lies over the child ({child})");
        }
    }

    /// <summary>The screen box round every part of the child's model.</summary>
    private static Rect Drawn(Camera cam, Player child)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var r in child.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.IsActiveAndEnabled || r.Filter?.Mesh is not { } mesh) continue;
            var b = mesh.Bounds;
            var m = r.Transform.LocalToWorldMatrix;
            for (var k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? b.Min.X : b.Max.X, (k & 2) == 0 ? b.Min.Y : b.Max.Y, (k & 4) == 0 ? b.Min.Z : b.Max.Z);
                var s = cam.WorldToScreenPoint(Vector3.Transform(corner, m));
                minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
                minY = MathF.Min(minY, s.Y); maxY = MathF.Max(maxY, s.Y);
            }
        }
        return Rect.MinMax(minX, minY, maxX, maxY);
    }

    /// <summary>A point of the world is drawn inside the screen.</summary>
    public static void AssertOnScreen(GameRun run, Vector3 world, string what)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        Assert.True(s.Z > 0 && s.X > 0 && s.X < Width && s.Y > 0 && s.Y < Height, $"{what} at {world} is drawn at {s}, off the screen");
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static Rect ScreenRect(Transform t)
    {
        var corners = ((RectTransform)t).GetWorldCorners();
        var min = Vector3.Min(Vector3.Min(corners[0], corners[1]), Vector3.Min(corners[2], corners[3]));
        var max = Vector3.Max(Vector3.Max(corners[0], corners[1]), Vector3.Max(corners[2], corners[3]));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }
}
