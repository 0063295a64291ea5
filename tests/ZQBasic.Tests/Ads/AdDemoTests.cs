using System.Numerics;
using Engine;
using TestSupport;
using Xunit;
using ZQBasic.AD;
using ZQBasic.AD.Fake;

namespace ZQBasic.Tests.Ads;

/// <summary>The ad test screen, driven through its immediate-mode buttons.</summary>
public sealed class AdDemoTests : AdFixture
{
    private string[] Buttons => [.. Host.World.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Button).Select(c => c.Text)];

    private void Click(string text)
    {
        var button = Host.World.Gui.Commands.Single(c => c.Kind == GuiCommandKind.Button && c.Text == text);
        var center = new Vector2(button.Rect.X + button.Rect.Width / 2, Host.World.ScreenHeight - (button.Rect.Y + button.Rect.Height / 2));
        Host.World.Input.SetPointer(center);
        Host.World.Input.SetMouseButton(0, true);
        Step();
        Host.World.Input.SetMouseButton(0, false);
        Step();
        // The pass that saw the click drew the old label; the next one shows the new state.
        Step();
    }

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            FakeADNetwork.WaitIdle();
        }
    }

    private string[] Lines => [.. Host.World.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Label).Select(c => c.Text)];

    private static FakeADView? Shown => GameObject.FindObjectOfType<FakeADView>();

    /// <summary>Clicks a drawn test ad's close button (a canvas button, as a player would).</summary>
    private void CloseAd()
    {
        var close = Shown!.closeButton!;
        Assert.True(close.ActiveInHierarchy, "the close button is not showing");
        Host.Click(close);
        Step(3);
    }

    private static IEnumerable<string> Texts(GameObject root) => root.GetComponentsInChildren<Label>().Select(l => l.Text);

    [Fact]
    public void The_screen_lists_the_local_rules_loads_one_and_plays_it_logging_and_listing_both_outcomes()
    {
        using var allowed0 = LogGuard.Expect("OnLoadResult:");
        using var allowed1 = LogGuard.Expect("OnPlayResult:");
        Assert.NotNull(SceneLoader.Load("Demo/ADs"));
        Step(2);
        Assert.Equal(["Load:10", "Load:11", "Load:12", "Load:13", "Load:14", "Close:10", "Close:11", "Close:12", "Close:13", "Close:14"], Buttons);
        var rects = Host.World.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Button).Select(c => c.Rect.Y).ToArray();
        Assert.True(rects[1] - rects[0] >= 30);
        Assert.Equal(rects[0], rects[5]); // each close button beside its rule

        // Rule 10's first unit has no fill; its second loads.
        Click("Load:10");
        Assert.Contains("Loading:10", Buttons);
        var demo = GameObject.FindObjectOfType<ADDemo>()!;
        Assert.Equal(2, demo.stateDic[10]);
        Click("Loading:10");
        Step(60);
        Assert.Equal("Play:10", Buttons[0]);
        Assert.Contains("OnLoadResult:10|", Logs.Texts);
        Assert.Contains("Load 10: ready", Lines);

        // The rewarded video covers the window, labelled as a test ad; closed early, it earns nothing.
        Click("Play:10");
        Assert.Equal("Load:10", Buttons[0]);
        Step(30);
        Assert.Contains(FakeADScreen.TestLabel, Texts(Shown!.GameObject));
        Assert.InRange(Shown.progress!.FillAmount, 0.01f, 0.5f);
        CloseAd();
        Assert.Null(Shown);
        Assert.Contains(Logs.Lines, l => l.type == LogType.Error && l.text == "OnPlayResult:10|no play complete");
        Assert.Contains("Play 10: no play complete", Lines);

        // Playing again inside the rule's five seconds is refused.
        Click("Load:10");
        Step(60);
        Click("Play:10");
        Assert.Contains("OnPlayResult:10|ADRule In CD", Logs.Texts);
        Assert.Contains("Play 10: ADRule In CD", Lines);
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_earns_the_reward_when_closed()
    {
        // The test screen writes every outcome as an error line, by design.
        using var allowed0 = LogGuard.Expect("OnLoadResult:");
        using var allowed1 = LogGuard.Expect("OnPlayResult:");
        Assert.NotNull(SceneLoader.Load("Demo/ADs"));
        Step(2);
        Click("Load:10");
        Step(60);
        Click("Play:10");
        Step(6 * 60);
        Assert.Equal((1f, "Reward earned"), (Shown!.progress!.FillAmount, Shown.progressText!.Text));
        CloseAd();
        Assert.Contains("OnPlayResult:10|", Logs.Texts);
        Assert.Contains("Play 10: success", Lines);
    }

    [Fact]
    public void An_interstitial_offers_its_close_button_after_the_countdown_and_banners_and_natives_show_until_closed()
    {
        // The test screen writes every outcome as an error line, by design.
        using var allowed0 = LogGuard.Expect("OnLoadResult:");
        using var allowed1 = LogGuard.Expect("OnPlayResult:");
        Assert.NotNull(SceneLoader.Load("Demo/ADs"));
        Step(2);
        Click("Load:12");
        Click("Load:13");
        Click("Load:14");
        Step(60);
        Click("Play:12");
        Step(30);
        Assert.False(Shown!.closeButton!.ActiveSelf);
        Assert.Contains("Close in 3", Texts(Shown.GameObject));
        Step(3 * 60);
        CloseAd();
        Assert.Contains("Play 12: success", Lines);

        Click("Play:14");
        Step(30);
        var banner = GameObject.Find("Test banner")!;
        Assert.Same(FakeADScreen.Canvas.Transform, banner.Transform.Parent);
        Assert.Contains(FakeADScreen.TestLabel, Texts(banner));
        Click("Play:13");
        Step(30);
        var slot = GameObject.FindObjectOfType<ADDemo>()!.nativeSlot!;
        var native = Assert.Single(slot.GameObject.GetComponentsInChildren<FakeADView>()).GameObject;
        Assert.Contains(FakeADScreen.TestLabel, Texts(native));

        Click("Close:14");
        Click("Close:13");
        Assert.False(EngineObject.Alive(banner) && banner.ActiveInHierarchy);
        Assert.Empty(slot.GameObject.GetComponentsInChildren<FakeADView>());
        // Banners and natives report when shown (and at once a fresh ad replaces the first) and again when closed.
        Assert.True(Lines.Count(l => l == "Play 14: success") >= 2);
        Assert.True(Lines.Count(l => l == "Play 13: success") >= 2);
    }
}
