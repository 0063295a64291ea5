/*
 * Checks four small widgets, each in its own fixture world. HUDMgr keeps followers on the screen
 * point of their targets, ProgressBar drives a filled image and a label, SizeToDragMode switches
 * scroll directions by content size, and Empty4Raycast takes taps without drawing. Changes that a
 * widget picks up by itself need a host step before they are checked, while direct calls are
 * checked at once.
 */
using System.Numerics;
using Engine;
using Xunit;
using ZQBasic.Tests.Services;
using ZQBasic.UI;

namespace ZQBasic.Tests.Widgets;

public sealed class WidgetTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void HUD_followers_stay_on_their_targets_screen_point_at_the_depth_they_were_added_with()
    {
        var f = new WidgetFixture();
        var tc = new GameObject("World Camera").AddComponent<Camera>();
        var fc = new GameObject("HUD Camera").AddComponent<Camera>();
        // The HUD camera stands apart from the world camera, so copying the target's world
        // position would fail. From z = -5 to the follower at z = 3 is the depth of 8 expected
        // below.
        fc.Transform.Position = new Vector3(100, 0, -5);
        var target = new GameObject("Target").Transform;
        target.Position = new Vector3(2, 1, 10);
        var follow = new GameObject("Follower").Transform;
        follow.Position = new Vector3(100, 0, 3);
        var other = new GameObject("Other").Transform;
        other.Position = new Vector3(-1, -1, 20);

        var hud = HUDMgr.Instance;
        Assert.Same(hud, GameObject.FindObjectOfType<HUDMgr>());
        hud.Add("a", tc, target, fc, follow);
        // A second Add under a used key is ignored: taking it would replace the stored depth of 8,
        // as the other pair lies 20 apart.
        hud.Add("a", fc, other, tc, other);
        Assert.Equal(8f, hud.itemDic["a"].followZ, 3);

        f.Host.Step();
        var p = tc.WorldToScreenPoint(target.Position);
        // x and y come from the world camera's view of the target, while the depth stays the
        // follower's own, not the target's 10.
        Near(new Vector3(p.X, p.Y, 8f), fc.WorldToScreenPoint(follow.Position));

        hud.SetTarget("a", other);
        // An unknown key must neither throw nor add an entry; the dictionary being empty after "a"
        // is removed confirms it.
        hud.SetTarget("missing", target);
        f.Host.Step();
        p = tc.WorldToScreenPoint(other.Position);
        Near(new Vector3(p.X, p.Y, 8f), fc.WorldToScreenPoint(follow.Position));

        // A destroyed target leaves the item in place and the follower where it was.
        var was = follow.Position;
        EngineObject.DestroyImmediate(other.GameObject);
        f.Host.Step();
        Assert.Equal(was, follow.Position);
        // The entry outlives its target until Remove or Clear is called, so whoever added it has
        // to take it out.
        Assert.True(hud.itemDic.ContainsKey("a"));

        hud.Remove("missing");
        hud.Remove("a");
        Assert.Empty(hud.itemDic);
        hud.Add("b", tc, target, fc, follow);
        hud.Clear();
        Assert.Empty(hud.itemDic);
    }

    [Fact]
    public void A_progress_bar_fills_its_image_tolerates_a_missing_label_and_clears_the_picture_when_destroyed()
    {
        var f = new WidgetFixture();
        var bar = f.Node("Bar").AddComponent<ProgressBar>();
        var fill = f.Node("Fill", bar.Transform).AddComponent<Image>();
        fill.Type = ImageType.Filled;
        fill.Sprite = f.Digits[1];
        bar._value = fill;
        // Reads -1 until the first write, a value outside the 0 to 1 range of a fill.
        Assert.Equal(-1f, bar.Progress);
        bar.Progress = 0.25f;
        Assert.Equal(0.25f, fill.FillAmount);
        // No label is assigned yet, so the call only has to get through without throwing.
        bar.SetText("25%");

        bar._num = f.Node("Text", bar.Transform).AddComponent<Label>();
        bar.SetText("25%");
        Assert.Equal("25%", bar._num.Text);

        EngineObject.DestroyImmediate(bar);
        // Only the bar component was destroyed; the image lives on but must have let go of its
        // sprite.
        Assert.Null(fill.Sprite);
    }

    /// <summary>
    /// Against a 200 by 200 viewport, 200 just fits and does not drag, while 201 is already too
    /// large. Width and height are judged separately.
    /// </summary>
    [Theory]
    [InlineData(300, 100, true, false)]
    [InlineData(100, 300, false, true)]
    [InlineData(200, 200, false, false)]
    [InlineData(201, 250, true, true)]
    public void Drag_switch_lets_the_scroll_view_drag_only_where_the_content_is_larger(float w, float h, bool horizontal, bool vertical)
    {
        var f = new WidgetFixture();
        var view = f.Node("View", size: new Vector2(200, 200));
        var scroll = view.AddComponent<ScrollRect>();
        // Both flags start as the opposite of what is expected, so one that the widget fails to
        // set is caught.
        scroll.Horizontal = !horizontal;
        scroll.Vertical = !vertical;
        var viewport = f.Node("Viewport", view.Transform, new Vector2(200, 200));
        var content = f.Node("Content", viewport.Transform, new Vector2(w, h));
        var sw = content.AddComponent<SizeToDragMode>();
        // The widget has found the scroll view above it and set both flags while being added,
        // before any frame has run.
        Assert.Same(scroll, sw.scrollRect);
        Assert.Equal((horizontal, vertical), (scroll.Horizontal, scroll.Vertical));

        // A later size change is checked again.
        content.RectTransform!.SizeDelta = new Vector2(h, w);
        // Width and height have been swapped, so the expected flags swap too: 300 by 100 becomes
        // 100 by 300 and drags vertically. The change is noticed in this frame.
        f.Host.Step();
        Assert.Equal((vertical, horizontal), (scroll.Horizontal, scroll.Vertical));
    }

    [Fact]
    public void Drag_switch_without_a_scroll_view_logs_each_size_change_and_changes_nothing()
    {
        // Capture begins before the widget exists, so a message logged while it is added would be
        // counted as well.
        using var log = new LogCapture();
        var f = new WidgetFixture();
        var content = f.Node("Content", size: new Vector2(100, 100));
        var sw = content.AddComponent<SizeToDragMode>();
        Assert.Null(sw.scrollRect);
        content.RectTransform!.SizeDelta = new Vector2(300, 100);
        f.Host.Step();
        content.RectTransform.SizeDelta = new Vector2(400, 100);
        f.Host.Step();
        // Two size changes, each with its own frame, give two messages; being added without a
        // scroll view gives none.
        Assert.Equal(2, log.Texts.Count(t => t == "[sys] scrollRect is null"));
    }

    private sealed class Clicks : Component, IPointerClickHandler
    {
        public int Count;

        public void OnPointerClick(PointerEventData eventData) => Count++;
    }

    [Fact]
    public void An_invisible_raycast_area_draws_nothing_and_still_takes_taps()
    {
        var f = new WidgetFixture();
        var area = f.Node("Area", size: new Vector2(200, 100));
        area.AddComponent<Empty4Raycast>();
        var clicks = area.AddComponent<Clicks>();
        f.Host.Click(area);
        // Lies near a corner of the screen, outside the area, and so must not raise the count.
        f.Host.Click(new Vector2(5, 5));
        Assert.Equal(1, clicks.Count);
        // Nothing else in this world draws, so a single vertex here would have come from the area.
        Assert.Equal(0, World.Current.GetSystem<CanvasSystem>().DrawList.VertexCount);
    }
}
