/*
 * Checks the press animation of BtnClickAni by holding and releasing the pointer over one button
 * and reading scale or alpha at chosen times. The constructor builds the button and its screen
 * position once per test; each test then picks a state before pressing. State 2 scales the button,
 * state 1 fades a background group, and state 3 must do nothing. Times are counted from the press
 * or release through Then, which allows for the frame that the pointer call itself runs.
 */
using System.Numerics;
using Engine;
using Xunit;
using ZQBasic.UI;

namespace ZQBasic.Tests.Widgets;

public sealed class BtnClickAniTests
{
    private readonly WidgetFixture _f = new();
    private readonly GameObject _button;
    private readonly BtnClickAni _ani;
    private readonly Vector2 _at;

    public BtnClickAniTests()
    {
        _button = _f.Node("Button", size: new Vector2(250, 76));
        _button.AddComponent<Image>();
        _button.AddComponent<Button>();
        _ani = _button.AddComponent<BtnClickAni>();
        // The layout has to be up to date before the button's centre is read, or the pointer could
        // miss it.
        Canvas.ForceUpdateCanvases();
        _at = PointerInjector.ScreenCenter(_button.RectTransform!);
    }

    private float Scale => _button.Transform.LocalScale.X;

    // The frame of a press or release already runs the tween it starts.
    private void Then(float seconds) => _f.Host.Advance(seconds - _f.Host.FrameSeconds);

    [Fact]
    public void Scale_mode_shrinks_while_pressed_and_a_release_overshoots_then_settles()
    {
        _ani.state = 2;
        _f.Host.PointerDown(_at);
        Then(0.4f);
        Assert.Equal(0.8f, Scale, 3);
        // The test never set scaleBtn, so the component has filled in its own transform.
        Assert.Same(_button.Transform, _ani.scaleBtn);
        _f.Host.PointerUp(_at);
        Then(0.3f);
        // The release peaks at 1.2 after 0.3 s and is back at 1 by 0.5 s; the later tests choose
        // their moments from these two times.
        Assert.Equal(1.2f, Scale, 3);
        _f.Host.Advance(0.2f);
        Assert.Equal(1f, Scale, 3);

        // Released before the shrink ends: the shrink stops where it is and the overshoot starts from there.
        _f.Host.PointerDown(_at);
        Then(0.1f);
        var mid = Scale;
        // The bounds leave out both 0.8 and 1, which proves that the release comes in the middle
        // of the shrink.
        Assert.InRange(mid, 0.8001f, 0.9999f);
        _f.Host.PointerUp(_at);
        // Already one frame into the overshoot, so a smaller scale would mean that the shrink was
        // still running.
        Assert.True(Scale >= mid);
        Then(0.3f);
        Assert.Equal(1.2f, Scale, 3);
        _f.Host.Advance(0.3f);
        Assert.Equal(1f, Scale, 3);
    }

    [Fact]
    public void A_press_during_the_settle_stops_it_so_only_the_shrink_runs()
    {
        _ani.state = 2;
        _f.Host.Click(_at);
        // Falls between the peak and the end of the settle, so a tween is still live when the next
        // press comes.
        _f.Host.Advance(0.35f);
        _f.Host.PointerDown(_at);
        // DOKill returns how many tweens it stopped; a settle left running beside the shrink would
        // make it 2.
        Assert.Equal(1, _button.Transform.DOKill());
    }

    [Fact]
    public void Highlight_mode_fades_the_background_group_in_while_pressed_and_out_at_the_release()
    {
        var bg = _f.Node("Bg", _button.Transform, new Vector2(250, 76));
        bg.AddComponent<Image>().RaycastTarget = false;
        var group = bg.AddComponent<CanvasGroup>();
        // Set to a wrong scale so that the reset to one at the press can be seen.
        bg.Transform.LocalScale = new Vector3(2, 2, 2);
        _ani.btnbg = bg.RectTransform;
        // The group is never assigned by the test; after this frame the component must have found
        // it on btnbg.
        _f.Host.Step();
        Assert.Same(group, _ani.canvasGroup);

        _f.Host.PointerDown(_at);
        Assert.Equal(Vector3.One, bg.Transform.LocalScale);
        Assert.InRange(group.Alpha, 0f, 0.2f);
        Then(0.8f);
        Assert.Equal(1f, group.Alpha, 3);
        _f.Host.PointerUp(_at);
        Then(0.3f);
        Assert.Equal(0f, group.Alpha, 3);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    public void Losing_focus_mid_press_stops_the_tween_and_resets_at_once(int state)
    {
        var bg = _f.Node("Bg", _button.Transform);
        var group = bg.AddComponent<CanvasGroup>();
        _ani.btnbg = bg.RectTransform;
        _ani.state = state;
        _f.Host.PointerDown(_at);
        _f.Host.Advance(0.2f);
        // No frame runs between the focus loss and the first checks, so the reset has to happen
        // inside the notification. The half second after it would reveal a tween that survived.
        World.Current.NotifyFocus(false);
        Assert.Equal(1f, Scale);
        if (state == 1) Assert.Equal(0f, group.Alpha);
        _f.Host.Advance(0.5f);
        Assert.Equal(1f, Scale);
        if (state == 1) Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void A_removed_animation_no_longer_hears_the_button()
    {
        using var log = new ZQBasic.Tests.Services.LogCapture();
        _ani.state = 2;
        _f.Host.PointerDown(_at);
        EngineObject.DestroyImmediate(_ani);
        _f.Host.PointerUp(_at);
        _f.Host.Advance(0.3f);
        // A listener still attached would have the scale at its 1.2 peak by now. One decimal
        // leaves room for the little shrinking done in the press frame.
        Assert.Equal(1f, Scale, 1);
        Assert.DoesNotContain(log.Lines, l => l.type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void Other_modes_animate_nothing()
    {
        _ani.state = 3;
        _f.Host.PointerDown(_at);
        _f.Host.Advance(0.5f);
        _f.Host.PointerUp(_at);
        _f.Host.Advance(0.5f);
        Assert.Equal(1f, Scale);
        Assert.False(_ani.a.IsActive);
    }
}
