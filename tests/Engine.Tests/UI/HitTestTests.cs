/*
 * Checks which graphic the CanvasSystem reports under a point, and that what it draws follows the
 * same rules of order, group alpha and masking. Each test creates a host, builds a small tree
 * under a root canvas and then either raycasts or reads the draw list. Raycasts are made right
 * after a change, without a step between, whereas the draw list is read after a host step has
 * brought it up to date.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.UI;

public sealed class HitTestTests
{
    /// <summary>
    /// Looks the system up on each call, so it belongs to the world of the test now running. Null
    /// means that nothing was hit.
    /// </summary>
    private static Graphic? Hit(Vector2 p) => World.Current.GetSystem<CanvasSystem>().Raycast(p);

    /// <summary>
    /// Makes a layer that fills its parent. It gets a raycaster of its own, because the boxes
    /// placed in it belong to this canvas and not to the root.
    /// </summary>
    private static Canvas SubCanvas(string name, Transform parent, bool overrideSorting, int order)
    {
        var rt = UiFixture.Stretch(name, parent);
        var c = rt.GameObject.AddComponent<Canvas>();
        c.OverrideSorting = overrideSorting;
        c.SortingOrder = order;
        rt.GameObject.AddComponent<GraphicRaycaster>();
        return c;
    }

    /// <summary>
    /// Without the override a canvas ignores its own number: 500 loses to the later sibling's 0.
    /// Equal orders, 200 and 200, also go to the later sibling. In the last two rows the second
    /// canvas does not override, and -1 falls below it while 1 rises above it.
    /// </summary>
    [Theory]
    // first layer's (override, order), second's: the winner is named.
    [InlineData(true, 100, true, 0, "first")]
    [InlineData(true, 0, true, 100, "second")]
    [InlineData(true, 200, true, 200, "second")]
    [InlineData(false, 500, false, 0, "second")]
    [InlineData(true, -1, false, 0, "second")]
    [InlineData(true, 1, false, 0, "first")]
    public void Sorting_order_then_sibling_order_decides_the_top_graphic(bool o1, int s1, bool o2, int s2, string winner)
    {
        _ = HeadlessHost.Create();
        var root = UiFixture.RootCanvas();
        var first = SubCanvas("first", root.Transform, o1, s1);
        var second = SubCanvas("second", root.Transform, o2, s2);
        // The boxes cover 100 to 300 and 150 to 350 on both axes, so the point (200, 200) lies in
        // both and only the order decides.
        UiFixture.Box("first", first.Transform, 100, 100, 200, 200);
        UiFixture.Box("second", second.Transform, 150, 150, 200, 200);
        Assert.Equal(winner, Hit(new Vector2(200, 200))?.Name);

        // The draw list is in the same order: the winner's quad comes last.
        var sys = World.Current.GetSystem<CanvasSystem>();
        Assert.Equal(winner, sys.OrderedGraphics[^1].Name);
    }

    [Fact]
    public void Later_siblings_and_children_are_on_top_within_a_canvas()
    {
        _ = HeadlessHost.Create();
        var root = UiFixture.RootCanvas();
        var back = UiFixture.Box("back", root.Transform, 0, 0, 400, 400);
        UiFixture.Box("front", root.Transform, 0, 0, 100, 100);
        UiFixture.Box("child", back.Transform, 200, 200, 100, 100);
        // The three points separate the rules: a later sibling beats an earlier one, a child beats
        // its parent, and (150, 350) is covered by "back" alone.
        Assert.Equal("front", Hit(new Vector2(50, 50))?.Name);
        Assert.Equal("child", Hit(new Vector2(250, 250))?.Name);
        Assert.Equal("back", Hit(new Vector2(150, 350))?.Name);

        // Moving "back" to the end lifts it over "front" at the same point, and the next raycast
        // must see that without a step.
        back.Transform.SetAsLastSibling();
        Assert.Equal("back", Hit(new Vector2(50, 50))?.Name);
        Assert.Null(Hit(new Vector2(900, 50)));
    }

    [Fact]
    public void Transparent_graphics_block_unless_a_group_lets_the_pointer_through()
    {
        var host = HeadlessHost.Create();
        var root = UiFixture.RootCanvas();
        var button = UiFixture.Box("button", root.Transform, 100, 100, 200, 100);
        var clicks = 0;
        button.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        // Added after the button and stretched over the whole canvas, so the curtain is on top at
        // p, which also lies inside the button.
        var curtain = UiFixture.Stretch("curtain", root.Transform).GameObject.AddComponent<Image>();
        var p = new Vector2(150, 150);

        curtain.Color = Color.Black.WithAlpha(0f);
        Assert.Equal("curtain", Hit(p)?.Name);
        var group = curtain.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        Assert.Equal("curtain", Hit(p)?.Name);
        // Clicks as well as raycasting, to show that the pointer events reach the same graphic
        // that Hit names.
        host.Click(p);
        Assert.Equal(0, clicks);

        group.BlocksRaycasts = false;
        Assert.Equal("button", Hit(p)?.Name);
        host.Click(p);
        Assert.Equal(1, clicks);

        // Blocking is restored before the next switch is tried, so each way of letting the pointer
        // through is tested alone.
        group.BlocksRaycasts = true;
        curtain.RaycastTarget = false;
        Assert.Equal("button", Hit(p)?.Name);
        curtain.RaycastTarget = true;
        curtain.GameObject.SetActive(false);
        Assert.Equal("button", Hit(p)?.Name);

        // A canvas without a raycaster takes no hits at all.
        root.GetComponent<GraphicRaycaster>()!.Enabled = false;
        Assert.Null(Hit(p));
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_subtree_into_the_draw_list()
    {
        var host = HeadlessHost.Create();
        var root = UiFixture.RootCanvas();
        var outer = UiFixture.Stretch("outer", root.Transform);
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UiFixture.Stretch("inner", outer);
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        var img = UiFixture.Box("img", inner, 0, 0, 10, 10);
        img.Color = new Color(1, 0, 0, 0.8f);
        host.Step();
        var list = World.Current.GetSystem<CanvasSystem>().DrawList;
        Assert.Equal(1, list.CommandCount);
        // The image's alpha is multiplied by both groups: 0.8 * 0.5 * 0.5 = 0.2.
        Assert.Equal(0.2f, list.Commands[0].Color.A, 4);

        // Ignoring the parent groups drops the outer factor, which leaves 0.8 * 0.5 = 0.4. The
        // same list object is read again after the step.
        innerGroup.IgnoreParentGroups = true;
        host.Step();
        Assert.Equal(0.4f, list.Commands[0].Color.A, 4);

        // An unchanged canvas keeps its draw list as it is.
        var version = list.Version;
        host.Step(3);
        Assert.Equal(version, list.Version);
        // A fully transparent group leaves nothing to draw, although such a graphic can still
        // block the pointer.
        innerGroup.Alpha = 0f;
        host.Step();
        Assert.Equal(0, list.CommandCount);
    }

    [Fact]
    public void A_mask_cuts_hits_and_drawing_to_its_rectangle()
    {
        var host = HeadlessHost.Create();
        var root = UiFixture.RootCanvas();
        var view = UiFixture.Node("view", root.Transform, 100, 100, 200, 200);
        view.GameObject.AddComponent<RectMask2D>();
        // Placed at the view's corner, the box runs from x 100 to 700 while the mask ends at 300.
        // So 250 hits, and 450 misses though it is inside the box.
        UiFixture.Box("wide", view, 0, 0, 600, 100);
        Assert.Equal("wide", Hit(new Vector2(250, 150))?.Name);
        Assert.Null(Hit(new Vector2(450, 150)));
        host.Step();
        var cmd = World.Current.GetSystem<CanvasSystem>().DrawList.Commands[0];
        Assert.True(cmd.Clipped);
        // The clip is the mask's rectangle in canvas coordinates, not relative to its parent.
        Assert.Equal(new Rect(100, 100, 200, 200), cmd.Clip);
    }
}
