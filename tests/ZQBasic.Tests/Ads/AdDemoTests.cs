using TestSupport;
using System.Numerics;
using Engine;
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

    [Fact]
    public void The_screen_lists_the_local_rules_loads_one_and_plays_it_logging_both_outcomes()
    {
        using var allowed0 = LogGuard.Expect("OnLoadResult:");
        using var allowed1 = LogGuard.Expect("OnPlayResult:");
        Assert.NotNull(SceneLoader.Load("Demo/ADs"));
        Step(2);
        Assert.Equal(["Load:10", "Load:11", "Load:12", "Load:13", "Load:14"], Buttons);
        var rects = Host.World.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Button).Select(c => c.Rect.Y).ToArray();
        Assert.True(rects[1] - rects[0] >= 30);

        // Rule 10's first unit has no fill; its second loads.
        Click("Load:10");
        Assert.Contains("Loading:10", Buttons);
        var demo = GameObject.FindObjectOfType<ADDemo>()!;
        Assert.Equal(2, demo.stateDic[10]);
        Click("Loading:10");
        Step(60);
        Assert.Equal("Play:10", Buttons[0]);
        Assert.Contains("OnLoadResult:10|", Logs.Texts);

        Click("Play:10");
        Assert.Equal("Load:10", Buttons[0]);
        Step(180);
        Assert.Contains("OnPlayResult:10|", Logs.Texts);
        Assert.Contains(Logs.Lines, l => l.type == LogType.Error && l.text == "OnPlayResult:10|");

        // Playing again inside the rule's five seconds is refused.
        Click("Load:10");
        Step(60);
        Click("Play:10");
        Assert.Contains("OnPlayResult:10|ADRule In CD", Logs.Texts);
    }
}
