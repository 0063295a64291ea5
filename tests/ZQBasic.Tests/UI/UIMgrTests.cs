/*
 * Drives the window manager in a headless world set up by WindowFixture, covering its layers,
 * window ids, reuse of toasts and asynchronous opening. Time moves only when a test calls Step or
 * Advance on the host, so animations, destruction and load callbacks are checked at exact points.
 * Window ids come from one counter per manager, and several tests depend on the exact number each
 * open receives.
 */
using System.Numerics;
using Engine;
using TestSupport;
using Xunit;
using ZQBasic.UI;

namespace ZQBasic.Tests.UI;

public sealed class UIMgrTests
{
    [Fact]
    public void Layers_are_stretched_children_of_main_with_their_depths_and_sorting_orders()
    {
        using var f = new WindowFixture();
        var mgr = f.NewMgr();
        var main = GameObject.Find("Main")!.Transform;
        Assert.Equal(["HUDUI", "SceneBack", "SceneUI", "WindowUI", "WarningUI", "BannerUI", "LoadingUI", "DisplayUI", "TopUI"],
            main.Children.Select(c => c.GameObject.Name));
        // Depth falls by 100 per layer, from 200 to -600. From SceneUI on, the sorting order is
        // the negated depth, for instance 100 at depth -100; null marks a layer that must have no
        // canvas of its own.
        var expected = new (UIType type, float z, int? order)[]
        {
            (UIType.HUDUI, 200, null), (UIType.SceneBack, 100, null), (UIType.SceneUI, 0, 0), (UIType.WindowUI, -100, 100),
            (UIType.WarningUI, -200, 200), (UIType.BannerUI, -300, 300), (UIType.LoadingUI, -400, 400), (UIType.DisplayUI, -500, 500), (UIType.TopUI, -600, 600),
        };
        foreach (var (type, z, order) in expected)
        {
            var layer = (RectTransform)mgr.GetUIParent(type)!;
            Assert.Equal(5, layer.GameObject.Layer);
            Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero), (layer.AnchorMin, layer.AnchorMax, layer.SizeDelta));
            Assert.Equal(z, layer.AnchoredPosition3D.Z);
            var canvas = layer.GameObject.GetComponent<Canvas>();
            Assert.Equal(order, canvas?.SortingOrder);
            Assert.Equal(order is not null, canvas?.OverrideSorting ?? false);
        }
    }

    /// <summary>
    /// 2400 x 1080 is about 2.22, above 16:9 (about 1.78), so the match becomes 1. The other two
    /// are exactly 16:9 and keep the 0.5 the fixture set, so the comparison must be strict.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 1f)]
    [InlineData(1920, 1080, 0.5f)]
    [InlineData(1280, 720, 0.5f)]
    public void Screens_wider_than_16_9_switch_the_root_scaler_to_match_height(int w, int h, float match)
    {
        using var f = new WindowFixture(w, h, 0.5f);
        f.NewMgr();
        Assert.Equal(match, f.Scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void Without_a_root_canvas_the_manager_cannot_be_made()
    {
        // Only the bare host is created, without the fixture's canvas, so the constructor finds no
        // root and throws.
        HeadlessHost.Create();
        Assert.Throws<InvalidOperationException>(() => new UIMgr(new AssetLoader()));
    }

    [Fact]
    public void Guids_count_from_one_only_one_reuses_the_open_window_and_a_window_without_a_base_still_opens()
    {
        using var f = new WindowFixture();
        var mgr = f.NewMgr();
        var a = mgr.CreateUIByPath("UIWindow/Plain", true)!;
        // With true the open window is returned and keeps its id 1; with false below, a second
        // window is made and gets id 2.
        var again = mgr.CreateUIByPath("UIWindow/Plain", true);
        Assert.Same(a, again);
        Assert.Equal(1, a.GetComponent<UIBase>()!.GUID);
        var b = mgr.CreateUIByPath("UIWindow/Plain", false)!;
        Assert.NotSame(a, b);
        Assert.Equal(2, b.GetComponent<UIBase>()!.GUID);
        Assert.Same(mgr.GetUIParent(UIType.WindowUI), a.Transform.Parent);
        Assert.Equal(2, mgr.GetUIListByPath("UIWindow/Plain").Count);
        Assert.NotNull(mgr.GetUIByPath("UIWindow/Plain"));

        // This prefab lists no components, so the manager itself must add a UIBase, and the window
        // lands on the WindowUI layer.
        var plain = mgr.CreateUIByPath("UIWindow/NoBase", true)!;
        Assert.Equal(UIType.WindowUI, plain.GetComponent<UIBase>()!.UIType);
        Assert.Null(mgr.CreateUIByPath("UIWindow/Missing", true));
        // The window exists but does not carry the requested component, so the typed call answers
        // null.
        Assert.Null(mgr.CreateUIByPath<UISimpleMsg>("UIWindow/Plain", true));

        mgr.Close(a.GetComponent<UIBase>()!.GUID, false);
        // No window has this id; closing it must do nothing.
        mgr.Close(12345, false);
        f.Host.Step();
        Assert.True(a.IsDestroyed);
        // Only the second window is left, so the failed typed open did not leave an extra one
        // behind.
        Assert.Single(mgr.GetUIListByPath("UIWindow/Plain"));
    }

    [Fact]
    public void Hidden_toasts_are_reused_last_closed_first_with_a_new_guid_and_a_forced_close_destroys_them()
    {
        using var f = new WindowFixture();
        var mgr = f.NewMgr();
        Assert.Null(mgr.ShowSimpleMsg("", true));
        var t1 = mgr.ShowSimpleMsg("one", true)!;
        var t2 = mgr.ShowSimpleMsg("two", true)!;
        var t3 = mgr.ShowSimpleMsg("three", true)!;
        // The number limits how many toasts with the same text may show at once. One "two" is
        // already open, so a limit of 1 refuses and a limit of 2 allows another.
        Assert.Null(mgr.ShowSimpleMsg("two", 1, true));
        var t4 = mgr.ShowSimpleMsg("two", 2, true)!;
        // The refused calls used up no id, so the fourth toast shown gets 4.
        Assert.Equal([1L, 2L, 3L, 4L], new[] { t1, t2, t3, t4 }.Select(t => t.GUID));
        // Closed in the order t1, t2, t3, they come back as t3, t2, t1 with the ids 5, 6 and 7.
        foreach (var t in new[] { t1, t2, t3 }) t.Close();
        Assert.False(t1.GameObject.ActiveSelf);
        Assert.Same(t3, mgr.ShowSimpleMsg("a", true));
        Assert.Same(t2, mgr.ShowSimpleMsg("b", true));
        Assert.Same(t1, mgr.ShowSimpleMsg("c", true));
        Assert.Equal(7L, t1.GUID);
        Assert.True(t1.GameObject.ActiveSelf);

        // The true flag destroys the toast instead of hiding it for reuse.
        mgr.Close(t4.GUID, true);
        f.Host.Step();
        Assert.True(t4.IsDestroyed);
    }

    [Fact]
    public void A_toast_that_moves_up_drifts_200_and_hides_after_2_5_seconds_a_pop_toast_after_1_25_and_reuse_starts_clean()
    {
        using var f = new WindowFixture();
        var mgr = f.NewMgr();
        var up = mgr.ShowSimpleMsg("hello", true)!;
        f.Host.Advance(1.05f);
        Assert.Equal(200f, up.MainPanel!.LocalPosition.Y, 1);
        // The total is now 2.35 seconds, just short of 2.5; the next advance brings it to 2.65,
        // past the end.
        f.Host.Advance(1.3f);
        Assert.True(up.GameObject.ActiveSelf);
        f.Host.Advance(0.3f);
        Assert.False(up.GameObject.ActiveSelf);
        Assert.Equal("", up.msg);

        var again = mgr.ShowSimpleMsg("pop", false)!;
        Assert.Same(up, again);
        // The reused toast had drifted up by 200 and run to its end, so position and opacity must
        // be reset before it shows again.
        Assert.Equal(Vector3.Zero, again.MainPanel!.LocalPosition);
        Assert.Equal(1f, again.TextMsgShow!.Color.A);
        Assert.Equal(1f, again.TextBg!.Color.A);
        f.Host.Advance(0.1f);
        Assert.True(again.MainPanel.LocalScale.X < 1.2f && again.MainPanel.LocalScale.X > 0.75f);
        // The total is 1.15 seconds, still under 1.25; the next advance makes it 1.35 and the
        // toast hides.
        f.Host.Advance(1.05f);
        Assert.True(again.GameObject.ActiveSelf);
        f.Host.Advance(0.2f);
        Assert.False(again.GameObject.ActiveSelf);
        Assert.Equal(0f, again.TextMsgShow.RectTransform!.SizeDelta.X);
    }

    [Fact]
    public void Two_async_opens_of_one_path_make_one_window_and_a_missing_path_answers_every_waiting_caller_with_none()
    {
        // The missing path logs this message. Declared first, the guard is disposed last, after
        // the fixture.
        using var allowed = LogGuard.Expect("Window resource not found: UIWindow/Missing");
        using var f = new WindowFixture();
        var mgr = f.NewMgr();
        var got = new List<(string who, GameObject? go)>();
        mgr.CreateUIByPathAsync("UIWindow/Plain", go => got.Add(("first", go)), true);
        // This call passes false, yet it joins the load already pending for the path instead of
        // making a second window.
        mgr.CreateUIByPathAsync<UIBase>("UIWindow/Plain", w => got.Add(("second", w?.GameObject)), false);
        // Callbacks do not run inside the opening call; they come during the next step, in the
        // order of the calls.
        Assert.Empty(got);
        f.Host.Step();
        Assert.Equal(["first", "second"], got.Select(g => g.who));
        Assert.NotNull(got[0].go);
        Assert.Same(got[0].go, got[1].go);
        Assert.Single(mgr.GetUIListByPath("UIWindow/Plain"));

        var missing = new List<GameObject?>();
        mgr.CreateUIByPathAsync("UIWindow/Missing", missing.Add, true);
        mgr.CreateUIByPathAsync("UIWindow/Missing", missing.Add, true);
        f.Host.Step();
        Assert.Equal([null, null], missing);
        // A request after the failure must be answered too, which shows that the failed path is
        // not left marked as loading.
        mgr.CreateUIByPathAsync("UIWindow/Missing", missing.Add, true);
        f.Host.Step();
        Assert.Equal(3, missing.Count);
    }
}
