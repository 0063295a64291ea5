/*
 * Checks scrolling by drag and wheel, and the geometry that images send to the draw list. The
 * canvases use the fixture's default size, where one canvas unit is one pixel, so pointer
 * distances and vertex positions compare directly with layout numbers. Scrolling is read from the
 * content's anchored position, while drawn images need a host step before the CanvasSystem's list
 * is read.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.UI;

public sealed class ScrollAndImageTests
{
    [Fact]
    public void Dragging_scrolls_the_content_clamped_to_the_viewport_and_only_along_allowed_axes()
    {
        var host = HeadlessHost.Create();
        var root = UiFixture.RootCanvas();
        var view = UiFixture.Box("view", root.Transform, 100, 100, 300, 300);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        // The content is 800 high in a view of 300, so it can travel 500. At y = -500 the tops
        // meet and the normalized position is 1; at y = 0 the bottoms meet and it is 0.
        var content = UiFixture.Node("content", view.Transform, 0, -500, 300, 800);
        scroll.Content = content;
        scroll.Horizontal = false;

        // The pointer moves by (60, 150): y goes from -500 to -350, and x stays because horizontal
        // scrolling is off.
        host.Drag(new Vector2(200, 200), new Vector2(260, 350));
        Assert.Equal(new Vector2(0, -350), content.AnchoredPosition);

        // A move of 800 would end at 450, so the content stops at 0.
        host.Drag(new Vector2(200, 200), new Vector2(200, 1000), steps: 4);
        Assert.Equal(new Vector2(0, 0), content.AnchoredPosition);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 4);

        host.Drag(new Vector2(200, 390), new Vector2(200, 110));
        Assert.Equal(-280f, content.AnchoredPosition.Y, 3);

        host.Drag(new Vector2(200, 110), new Vector2(200, -2000));
        Assert.Equal(-500f, content.AnchoredPosition.Y, 3);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);

        // Content no larger than the view cannot move; the wheel scrolls within the same bounds.
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(-250f, content.AnchoredPosition.Y, 3);
        // One wheel unit moves the content by 30 here, from -250 to -280. The delta is cleared
        // afterwards so that later pointer events do not scroll again.
        World.Current.Input.ScrollDelta = 1f;
        host.PointerMove(new Vector2(200, 200));
        World.Current.Input.ScrollDelta = 0f;
        Assert.Equal(-280f, content.AnchoredPosition.Y, 3);
        // At 200 high the content is smaller than the view; the drag must leave it at -280 and not
        // snap it to an edge.
        content.SizeDelta = new Vector2(300, 200);
        scroll.Vertical = true;
        host.Drag(new Vector2(200, 200), new Vector2(200, 300));
        Assert.Equal(-280f, content.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// The box spans 100 to 300 on both axes. Origin 0 fills from the left or bottom and origin 1
    /// from the right or top, so a quarter from the right covers 250 to 300.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 100f, 150f, 100f, 300f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 250f, 300f, 100f, 300f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 100f, 300f, 100f, 200f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 100f, 300f, 200f, 300f)]
    public void Filled_images_draw_the_filled_part_only(FillMethod method, int origin, float amount, float x0, float x1, float y0, float y1)
    {
        var host = HeadlessHost.Create();
        var root = UiFixture.RootCanvas();
        var img = UiFixture.Box("bar", root.Transform, 100, 100, 200, 200);
        img.ImageType = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        img.CornerRadius = 20f;
        host.Step();
        var list = World.Current.GetSystem<CanvasSystem>().DrawList;
        var v = list.Vertices;
        Assert.True(v.Length >= 3 && v.Length % 3 == 0);
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in v)
        {
            minX = MathF.Min(minX, p.Position.X); maxX = MathF.Max(maxX, p.Position.X);
            minY = MathF.Min(minY, p.Position.Y); maxY = MathF.Max(maxY, p.Position.Y);
        }
        // Bounds are compared in whole pixels, which leaves room for small differences at the
        // rounded corners.
        Assert.Equal((x0, x1, y0, y1), (MathF.Round(minX), MathF.Round(maxX), MathF.Round(minY), MathF.Round(maxY)));

        // An empty fill must add no draw command at all; the list fetched before the step is read
        // again.
        img.FillAmount = 0f;
        host.Step();
        Assert.Equal(0, list.CommandCount);
    }

    [Fact]
    public void Native_size_and_preserve_aspect_follow_the_sprite()
    {
        var host = HeadlessHost.Create();
        var root = UiFixture.RootCanvas();
        var tex = new Texture2D(64, 32);
        var img = UiFixture.Box("icon", root.Transform, 0, 0, 10, 10);
        // The sprite covers 40x20 of a 64x32 texture, and the native size comes from the sprite's
        // part, not from the texture.
        img.Sprite = new Sprite(tex, new Vector4(0, 0, 40, 20));
        img.SetNativeSize();
        Assert.Equal(new Vector2(40, 20), img.RectTransform!.Rect.Size);

        // A 2:1 sprite in a 100x100 box is drawn 100x50 and centred, so y runs from 25 to 75. The
        // largest u stays at the sprite's edge, 40 / 64.
        img.RectTransform.SizeDelta = new Vector2(100, 100);
        img.PreserveAspect = true;
        host.Step();
        var v = World.Current.GetSystem<CanvasSystem>().DrawList.Vertices;
        var ys = v.ToArray().Select(p => p.Position.Y).ToArray();
        Assert.Equal(25f, ys.Min(), 3);
        Assert.Equal(75f, ys.Max(), 3);
        var us = v.ToArray().Select(p => p.UV.X).ToArray();
        Assert.Equal(40f / 64f, us.Max(), 4);
    }
}
