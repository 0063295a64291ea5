/*
 * Plays the scene widgets demo from start to finish with simulated pointer input and checks what a
 * player would see. The constructor loads the scene into a fresh headless world, runs two frames
 * and finds the demo object, whose public fields give the tests their slots, items, lists and
 * labels. World positions are turned into pixels through the main camera, both to aim the pointer
 * and to check that tags follow their anchors. Steps within a test build on each other, so their
 * order matters.
 */
using System.Numerics;
using Engine;
using Xunit;
using ZQBasic.Common;
using ZQBasic.UI;

namespace ZQBasic.Tests.Widgets;

/// <summary>The "Demo/SceneWidgets" scene driven headless with the pointer, as a player would.</summary>
public sealed class SceneWidgetsDemoTests
{
    /// <summary>
    /// Field initializers run before the constructor body, so the world exists by the time the
    /// scene is loaded into it.
    /// </summary>
    private readonly HeadlessHost _host = HeadlessHost.Create();
    private readonly SceneWidgetsDemo _demo;
    private readonly Camera _camera;

    public SceneWidgetsDemoTests()
    {
        Assert.NotNull(SceneLoader.Load("Demo/SceneWidgets"));
        _host.Step(2);
        _demo = GameObject.FindObjectOfType<SceneWidgetsDemo>()!;
        _camera = Camera.Main!;
    }

    private GoodsGrid Slot(int i) => _demo.slots[i]!;

    /// <summary>
    /// Single throws when the name is missing or used twice, so a changed scene fails here and not
    /// in a later check.
    /// </summary>
    private DemoGridItem Item(string name) => _demo.items.Single(i => i!.GameObject.Name == name)!;

    private Vector2 Screen(Vector3 world)
    {
        var p = _camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>The tag of an item (or the robot) sits on its anchor's screen point: the canvas lays out in pixels.</summary>
    private void AssertTagFollows(Transform anchor, RectTransform tag)
    {
        var p = Screen(anchor.Position);
        Assert.True(Vector2.Distance(p, new Vector2(tag.Position.X, tag.Position.Y)) < 0.5f, $"tag at {tag.Position}, anchor on screen at {p}");
    }

    [Fact]
    public void Items_start_in_their_slots_and_drags_move_swap_or_send_them_home_with_their_tags_following()
    {
        var key = Item("Key");
        var gold = Item("Gold");
        // Items 0 to 3 start in slots 0, 2, 4 and 5, which leaves slot 1 free for the first drag
        // and puts the gold in slot 2 for the swap.
        Assert.Equal([0, 2, 4, 5], _demo.items.Select(i => _demo.slots.IndexOf(i!.Slot)));
        for (var i = 0; i < 4; i++)
        {
            var item = _demo.items[i]!;
            Near(item.Slot!.GetPos(), item.Transform.Position);
            Assert.Same(item, item.Slot.Goods);
            AssertTagFollows(item.tagAnchor!, _demo.itemTags[i]!);
        }

        // Onto the empty slot 1.
        _host.Drag(Screen(Slot(0).GetPos()), Screen(Slot(1).GetPos()), 8);
        // The drop moves the item; this extra frame gives its tag the chance to catch up before it
        // is compared.
        _host.Step();
        Assert.Same(Slot(1), key.Slot);
        Assert.Null(Slot(0).Goods);
        Near(Slot(1).GetPos(), key.Transform.Position);
        AssertTagFollows(key.tagAnchor!, _demo.itemTags[0]!);

        // Onto the gold's slot: the two trade places.
        _host.Drag(Screen(Slot(1).GetPos()), Screen(Slot(2).GetPos()), 8);
        _host.Step();
        // The key comes from slot 1, so that is where the gold must go.
        Assert.Equal((Slot(2), Slot(1)), (key.Slot, gold.Slot));
        Near(Slot(1).GetPos(), gold.Transform.Position);
        AssertTagFollows(gold.tagAnchor!, _demo.itemTags[1]!);

        // Onto nothing (the floor has no collider): back home.
        _host.Drag(Screen(Slot(2).GetPos()), Screen(new Vector3(-2.2f, 0, -5f)), 8);
        // Slot 2 has been the key's home since the swap, so a failed drop returns it there and not
        // to slot 0, where it began.
        Assert.Same(Slot(2), key.Slot);
        Near(Slot(2).GetPos(), key.Transform.Position);

        // A plain click turns the item; a drag that ends on its own slot does not.
        _host.Click(Screen(Slot(2).GetPos()));
        Assert.Equal(1, key.Turns);
        // The pointer stays over the slot but moves far enough to count as a drag, so Turns must
        // remain at 1.
        _host.Drag(Screen(Slot(2).GetPos()), Screen(Slot(2).GetPos()) + new Vector2(15, 0), 3);
        Assert.Equal(1, key.Turns);
    }

    [Fact]
    public void The_robots_tag_keeps_up_with_it_as_it_walks()
    {
        var start = _demo.robot!.Position;
        _host.Advance(3f);
        // Without this the tag check would also pass for a robot that never moved.
        Assert.True(Vector3.Distance(start, _demo.robot.Position) > 2f, "the robot walks");
        AssertTagFollows(_demo.robotAnchor!, _demo.robotTag!);
    }

    [Fact]
    public void Each_list_drags_only_where_it_overflows_and_the_short_one_starts_to_drag_once_it_grows()
    {
        // Each pair is (Horizontal, Vertical): only the long list overflows at the start, and only
        // in height.
        Assert.Equal((false, true), (_demo.longList!.Horizontal, _demo.longList.Vertical));
        Assert.Equal((false, false), (_demo.shortList!.Horizontal, _demo.shortList.Vertical));
        Assert.Equal(("drags up and down", "does not drag"), (_demo.longState!.Text, _demo.shortState!.Text));
        Assert.Equal(SceneWidgetsDemo.FixedColor, _demo.shortChip!.Color);

        var content = _demo.shortList.Content!;
        // The short list starts with two rows; two clicks make four, which still fit, and the
        // fifth row is the first to overflow.
        for (var i = 0; i < 2; i++) _host.Click(_demo.addRow!.GameObject);
        _host.Step();
        Assert.Equal(4, content.ChildCount);
        Assert.False(_demo.shortList.Vertical, "four rows still fit");
        _host.Click(_demo.addRow!.GameObject);
        _host.Step();
        Assert.True(_demo.shortList.Vertical, "five rows overflow");
        Assert.Equal("drags up and down", _demo.shortState.Text);
        Assert.Equal(SceneWidgetsDemo.DragsColor, _demo.shortChip.Color);
        // The new rows go on in order under the last one.
        var rows = Enumerable.Range(0, content.ChildCount).Select(i => (RectTransform)content.GetChild(i)).ToList();
        // Rows are 40 apart below a first offset of 8, so the fifth lies at -8 - 4 * 40 = -168.
        Assert.Equal([-8f, -48f, -88f, -128f, -168f], rows.Select(r => r.AnchoredPosition.Y));
        Assert.Equal("Row 5", rows[4].GameObject.GetComponentInChildren<Label>()!.Text);
    }

    [Fact]
    public void The_invisible_area_counts_taps_anywhere_inside_it_and_nowhere_else()
    {
        var area = (RectTransform)_demo.tapArea!.Transform;
        var centre = PointerInjector.ScreenCenter(area);
        _host.Click(centre);
        _host.Click(centre + new Vector2(150, -60));     // near a corner, over nothing visible
        _host.Click(centre + new Vector2(0, 120));       // above the area, on the panel
        // Of the three clicks, the centre and the corner count and the one 120 pixels up does not.
        Assert.Equal(2, _demo.Taps);
        Assert.Equal("Taps: 2", _demo.tapCount!.Text);
    }
}
