/*
 * Loads the "Demo/FSM" scene and plays it through the keyboard, from start state to pause and
 * back. The state is read from the label drawn on screen and from the log lines of entering,
 * updating and leaving. The indicator's colour must change along with the state. LogCapture is
 * created before the scene loads, so the first entry is caught.
 */
using Engine;
using Xunit;
using ZQBasic.FSM;

namespace ZQBasic.Tests.Services;

public sealed class DemoSceneTests : IDisposable
{
    private readonly LogCapture _log = new();

    public DemoSceneTests()
    {
        // The driver and the parameters are static, so leftovers from another test would mix with
        // the scene's own.
        StateUpdate.Forget();
        ParameterManager.Instance.Clear();
    }

    public void Dispose()
    {
        _log.Dispose();
        ParameterManager.Instance.Clear();
    }

    /// <summary>
    /// Single throws unless exactly one label starts with this prefix, so reading the state also
    /// checks that it is drawn just once.
    /// </summary>
    private static string ShownState() =>
        World.Current.Gui.Commands.Single(c => c.Kind == GuiCommandKind.Label && c.Text.StartsWith("状态机", StringComparison.Ordinal)).Text;

    [Fact]
    public void Fsm_demo_shows_the_start_state_and_pauses_while_space_is_held()
    {
        var host = HeadlessHost.Create();
        Assert.NotNull(SceneLoader.Load("Demo/FSM"));
        Assert.NotNull(Camera.Main);
        host.Step(2);
        Assert.EndsWith("启动状态", ShownState(), StringComparison.Ordinal);
        Assert.Contains("进入游戏开始状态", _log.Texts);
        Assert.Contains("在游戏开始状态中更新", _log.Texts);

        var demo = GameObject.FindObjectOfType<FSMDemo>()!;
        var running = demo.indicator!.SharedMaterial!.color;
        var sharedBefore = Resources.Load<Material>("Materials/BoxBlue")!.color;

        host.Press(KeyCode.Space);
        host.Step(2);
        Assert.EndsWith("暂停状态", ShownState(), StringComparison.Ordinal);
        Assert.NotEqual(running, demo.indicator.SharedMaterial!.color);
        // The pause may recolour the indicator only; changing the loaded material would affect its
        // other users.
        Assert.Equal(sharedBefore, Resources.Load<Material>("Materials/BoxBlue")!.color);
        Assert.Contains("离开游戏开始状态", _log.Texts);
        Assert.Contains("进入游戏暂停状态", _log.Texts);
        // Holding the key for further frames must not flip the state back.
        host.Step(3);
        Assert.EndsWith("暂停状态", ShownState(), StringComparison.Ordinal);

        host.Release(KeyCode.Space);
        host.Step(2);
        Assert.EndsWith("启动状态", ShownState(), StringComparison.Ordinal);
        Assert.Contains("离开游戏暂停状态", _log.Texts);
        Assert.Equal(running, demo.indicator.SharedMaterial!.color);
    }
}
