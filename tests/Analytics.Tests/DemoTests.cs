/*
 * Loads the analytics demo scene in a host stepped frame by frame and checks, through the recorded
 * calls of three services, what a sample set sends at start and what a second one adds after a
 * click on the demo's button. The order matters: frames must pass before the demo has sent, and
 * Facebook must be ready before its calls can be counted.
 */
using System.Numerics;
using Engine;
using InformationCollection;
using InformationCollection.Clients;
using Xunit;

namespace Analytics.Tests;

public sealed class DemoTests : AnalyticsFixture
{
    /// <summary>
    /// The button's rectangle counts y down from the top, the pointer up from the bottom, so y is
    /// flipped: on a screen 720 high, y 10 and height 40 give 690. Press and release each get a
    /// frame of their own.
    /// </summary>
    private void Click(GuiCommand button)
    {
        var center = new Vector2(button.Rect.X + button.Rect.Width / 2, Host.World.ScreenHeight - (button.Rect.Y + button.Rect.Height / 2));
        Host.World.Input.SetPointer(center);
        Host.World.Input.SetMouseButton(0, true);
        Host.Step();
        Host.World.Input.SetMouseButton(0, false);
        Host.Step();
    }

    [Fact]
    public void Demo_scene_sends_the_sample_set_at_start_and_again_from_its_button()
    {
        Assert.NotNull(SceneLoader.Load("Demo/Analytics"));
        Assert.NotNull(Camera.Main);
        Host.Step(2);
        var demo = GameObject.FindObjectOfType<Demo>()!;
        Assert.Equal(1, demo.sentCount);
        Assert.Same(ICMgr.Creat(), demo.iCMgr);

        Assert.Equal(["Start", "LoginTime", "GameOver"], Calls(FirebaseAnalyticsClient.Service, "logEvent").Select(Name));
        Assert.Equal(["Start", "车"], Calls(AdjustClient.Service, "trackEvent").Select(c => c.GetProperty("eventToken").GetString()));
        Assert.Empty(Calls(FacebookClient.Service, "logAppEvent"));
        Assert.Contains(LogLines, l => l.text.StartsWith("Analytics demo: sample events sent (1)", StringComparison.Ordinal));
        Assert.Contains(LogLines, l => l.text.StartsWith("analytics firebase: {", StringComparison.Ordinal) && l.text.Contains("\"name\":\"GameOver\"", StringComparison.Ordinal));

        // Facebook had no calls at start, yet two full sets are expected below: the first set
        // arrives late, ahead of the second.
        WaitForFacebook();
        var button = Host.World.Gui.Commands.Single(c => c.Kind == GuiCommandKind.Button);
        Click(button);
        Assert.Equal(2, demo.sentCount);
        // The NLT-only event reaches nothing; mask 6 reaches Facebook only.
        Assert.Equal(["Start", "LoginTime", "GameOver", "GameTime", "Start", "LoginTime", "GameOver", "GameTime"],
            Calls(FacebookClient.Service, "logAppEvent").Select(Name));
        Assert.Equal(2, Calls(FacebookClient.Service, "logPurchase").Count);
        Assert.Equal(6, Calls(FirebaseAnalyticsClient.Service, "logEvent").Count);
        Assert.Contains(Host.World.Gui.Commands, c => c.Text == "Sample set sent 2 time(s)");
        Assert.True(File.Exists(ClientRecorder.FileOf(FacebookClient.Service)));
    }
}
