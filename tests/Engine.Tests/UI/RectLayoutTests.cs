/*
 * Checks how anchors, pivots, offsets and the canvas scale decide where a rectangle lies. Each
 * test creates a headless host first, because UiFixture writes the screen size into World.Current,
 * then builds a root canvas and reads back sizes, positions or world corners. Expected pixels are
 * canvas units times the scale factor. Most results are read straight after a property is set;
 * only the change of screen size needs a step.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.UI;

public sealed class RectLayoutTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    private static void Near(Vector2 expected, Vector2 actual, float eps = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// The width and height ratios are blended as powers, not averaged. For 2400x1080 against
    /// 1280x720 they are 1.875 and 1.5: match 0 takes the first, match 1 the second, and 0.5 gives
    /// sqrt(1.875 * 1.5) = 1.677051. The canvas size is the screen divided by that factor, so 2400
    /// / 1.677051 = 1431.084.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 1f, 1280f, 720f)]
    [InlineData(1920, 1080, 0f, 1.5f, 1280f, 720f)]
    [InlineData(1920, 1080, 1f, 1.5f, 1280f, 720f)]
    [InlineData(2400, 1080, 0f, 1.875f, 1280f, 576f)]
    [InlineData(2400, 1080, 1f, 1.5f, 1600f, 720f)]
    [InlineData(2400, 1080, 0.5f, 1.677051f, 1431.084f, 643.9790f)]
    public void Root_canvas_covers_the_screen_at_the_scaler_factor(int w, int h, float match, float scale, float cw, float ch)
    {
        _ = HeadlessHost.Create();
        var canvas = UiFixture.RootCanvas(w, h, match);
        var rt = canvas.RectTransform!;
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Near(new Vector2(cw, ch), rt.Rect.Size, 0.01f);
        // Corner 0 is the lower left and corner 2 the upper right.
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        Near(Vector3.Zero, c[0]);
        Near(new Vector3(w, h, 0), c[2], 0.05f);
    }

    [Theory]
    [InlineData(1920, 1080, 0f)]
    [InlineData(2400, 1080, 0f)]
    [InlineData(2400, 1080, 1f)]
    public void Stretched_and_point_anchors_place_rectangles_in_screen_pixels(int w, int h, float match)
    {
        _ = HeadlessHost.Create();
        var canvas = UiFixture.RootCanvas(w, h, match);
        var s = canvas.ScaleFactor;
        var size = canvas.RectTransform!.Rect.Size;

        var stretched = (RectTransform)GameObject.CreateUI("stretched", canvas.Transform).Transform;
        stretched.AnchorMin = Vector2.Zero;
        stretched.AnchorMax = Vector2.One;
        // Each offset is measured from its own anchor corner, so the size loses 10 + 30 = 40
        // across and 20 + 40 = 60 in height.
        stretched.OffsetMin = new Vector2(10, 20);
        stretched.OffsetMax = new Vector2(-30, -40);
        Near(size - new Vector2(40, 60), stretched.Rect.Size);
        Span<Vector3> c = stackalloc Vector3[4];
        stretched.GetWorldCorners(c);
        Near(new Vector3(10 * s, 20 * s, 0), c[0], 0.05f);
        Near(new Vector3(w - 30 * s, h - 40 * s, 0), c[2], 0.05f);

        // Top-right corner anchor, pivot at the rectangle's own top right.
        var corner = (RectTransform)GameObject.CreateUI("corner", canvas.Transform).Transform;
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        corner.SizeDelta = new Vector2(200, 100);
        corner.AnchoredPosition = new Vector2(-10, -10);
        // Corner 2 is the pivot and lands on the anchored position; the lower left lies a further
        // 200 and 100 back, at -210 and -110.
        corner.GetWorldCorners(c);
        Near(new Vector3(w - 10 * s, h - 10 * s, 0), c[2], 0.05f);
        Near(new Vector3(w - 210 * s, h - 110 * s, 0), c[0], 0.05f);

        // Centre anchor with a pivot off centre: the pivot sits on the anchored position.
        var centre = (RectTransform)GameObject.CreateUI("centre", canvas.Transform).Transform;
        centre.Pivot = new Vector2(0.25f, 0.75f);
        centre.SizeDelta = new Vector2(100, 40);
        centre.AnchoredPosition = new Vector2(50, -20);
        Near(new Vector3(w / 2f + 50 * s, h / 2f - 20 * s, 0), centre.Position, 0.05f);
        // The local rectangle is relative to the pivot: it starts 0.25 * 100 = 25 to the left and
        // 0.75 * 40 = 30 below. Adding the anchored position gives the offsets, (25, -50) and
        // (125, -10).
        Assert.Equal(new Rect(-25, -30, 100, 40), centre.Rect);
        Near(new Vector2(50 - 25, -20 - 30), centre.OffsetMin);
        Near(new Vector2(50 + 75, -20 + 10), centre.OffsetMax);
    }

    [Fact]
    public void Changing_match_or_screen_size_relays_out_stretched_children_at_once()
    {
        var host = HeadlessHost.Create();
        var canvas = UiFixture.RootCanvas(2400, 1080, 0f);
        var panel = UiFixture.Stretch("panel", canvas.Transform);
        var sized = new List<Vector2>();
        panel.GameObject.AddComponent<SizeProbe>().Sizes = sized;
        Near(new Vector2(1280, 576), panel.Rect.Size);

        canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 1f;
        Near(new Vector2(1600, 720), panel.Rect.Size);
        Assert.Equal(1.5f, canvas.ScaleFactor, 4);
        Near(new Vector2(1600, 720), sized[^1]);

        // Width and height are written separately, yet the list grows by only one entry, because
        // the resize is taken up in the step. With the earlier match change that makes two.
        World.Current.ScreenWidth = 1280;
        World.Current.ScreenHeight = 720;
        host.Step();
        Near(new Vector2(1280, 720), panel.Rect.Size);
        Assert.Equal(2, sized.Count);
    }

    private sealed class SizeProbe : Component
    {
        public List<Vector2> Sizes = [];

        /// <summary>
        /// Reads the rectangle inside the callback, so a notification sent before the new size is
        /// in place would record the old one.
        /// </summary>
        protected internal override void OnRectTransformDimensionsChange() => Sizes.Add(((RectTransform)Transform).Rect.Size);
    }

    [Fact]
    public void A_position_written_directly_becomes_the_anchored_position()
    {
        _ = HeadlessHost.Create();
        var canvas = UiFixture.RootCanvas(2400, 1080, 1f);
        var layer = UiFixture.Stretch("layer", canvas.Transform);
        var icon = UiFixture.Node("icon", layer, 0, 0, 40, 40);

        // Screen pixels in, canvas units out: the anchors sit at the parent's lower left.
        icon.Position = new Vector3(300, 150, 0);
        Near(new Vector2(200, 100), icon.AnchoredPosition);

        // The joystick's arithmetic: pointer pixels times canvas size over screen size.
        var ratio = canvas.RectTransform!.Rect.Width / 2400f;
        icon.AnchoredPosition = new Vector2(600, 300) * ratio;
        Near(new Vector3(600, 300, 0), icon.Position);

        icon.AnchoredPosition3D = new Vector3(5, 6, -200);
        Assert.Equal(-200f, icon.LocalPosition.Z);
        Near(new Vector2(5, 6), icon.AnchoredPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_anchored_position_unless_the_world_position_stays()
    {
        _ = HeadlessHost.Create();
        var canvas = UiFixture.RootCanvas();
        var left = UiFixture.Node("left", canvas.Transform, 0, 0, 200, 200);
        var right = UiFixture.Node("right", canvas.Transform, 600, 100, 400, 400);
        var child = UiFixture.Node("child", left, 10, 20, 50, 50);

        // With false the child moves along with its new parent: 600 + 10 and 100 + 20.
        child.SetParent(right, false);
        Near(new Vector2(10, 20), child.AnchoredPosition);
        Near(new Vector3(610, 120, 0), child.Position);

        // With true the anchored position is recomputed instead; it equals the world position here
        // because left starts at the screen origin.
        child.SetParent(left, true);
        Near(new Vector3(610, 120, 0), child.Position);
        Near(new Vector2(610, 120), child.AnchoredPosition);

        // Window placement: into a stretched layer, offsets zeroed, depth on the layer.
        var window = UiFixture.Stretch("window", canvas.Transform);
        // A size delta other than zero gives the offsets something to clear. Once they are zero
        // the window takes the 400x400 of its parent, and its centred pivot lies 200 in from the
        // parent's lower left.
        window.SizeDelta = new Vector2(-100, -100);
        window.SetParent(right, false);
        window.LocalScale = Vector3.One;
        window.OffsetMax = Vector2.Zero;
        window.OffsetMin = Vector2.Zero;
        window.AnchoredPosition3D = Vector3.Zero;
        Assert.Equal(right.Rect.Size, window.Rect.Size);
        Near(right.Position + new Vector3(200, 200, 0), window.Position);
    }

    [Fact]
    public void Corners_follow_local_rotation_and_scale()
    {
        _ = HeadlessHost.Create();
        var canvas = UiFixture.RootCanvas();
        var rt = (RectTransform)GameObject.CreateUI("r", canvas.Transform).Transform;
        rt.SizeDelta = new Vector2(100, 50);
        rt.LocalScale = new Vector3(2, 2, 1);
        rt.LocalEulerAngles = new Vector3(0, 0, 90);
        Span<Vector3> c = stackalloc Vector3[4];
        // Corner 0 is (-50, -25) from the pivot, doubled to (-100, -50) and then turned to (50,
        // -100).
        rt.GetWorldCorners(c);
        // A quarter turn about z maps local +x to world +y.
        Near(new Vector3(640 + 50, 360 - 100, 0), c[0]);
        Near(new Vector3(640 - 50, 360 + 100, 0), c[2]);
        // On screen the rectangle reaches 50 sideways and 100 upwards from its centre. The second
        // point would be inside if the rotation were ignored.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(640 + 40, 360 + 90)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(640 + 90, 360 + 40)));
        // Going back, 20 pixels up is 20 along the turned x axis, halved by the scale to 10.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(640, 360 + 20), null, out var local));
        Near(new Vector2(10, 0), local);
    }
}
