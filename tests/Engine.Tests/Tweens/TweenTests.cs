using System.Numerics;
using TestSupport;
using Xunit;

namespace Engine.Tests.Tweens;

public sealed class TweenTests
{
    private sealed class Fader : Component, IHasAlpha
    {
        public float Alpha { get; set; } = 1f;
    }

    private sealed class Cone : Component
    {
        public float viewAngle = 90f;

        public Tweener Narrow() => this.TweenValue(() => viewAngle, v => viewAngle = v, 60f, 1f);

        // Forgets the owner: debug builds say so.
        public Tweener NarrowUnowned() => Tween.To(() => viewAngle, v => viewAngle = v, 60f, 1f);
    }

    private sealed class Box
    {
        public float value;
    }

    /// <summary>Builds a linear one-second tween of the named kind from 0 towards 1 and reads it back as a float.</summary>
    private static Func<float> Start(string kind, GameObject go, Box box)
    {
        var t = go.Transform;
        var v3 = Vector3.Zero;
        var colour = new Color(0, 0, 0, 0);
        Tweener tw;
        Func<float> read;
        switch (kind)
        {
            case "float":
                tw = Tween.To(() => box.value, x => box.value = x, 1f, 1f);
                read = () => box.value;
                break;
            case "float on target":
                tw = Tween.To(box, static b => b.value, static (b, x) => b.value = x, 1f, 1f);
                read = () => box.value;
                break;
            case "vector":
                tw = Tween.To(() => v3, x => v3 = x, new Vector3(1, 2, 3), 1f);
                read = () => v3.X;
                break;
            case "colour":
                tw = Tween.To(() => colour, x => colour = x, new Color(1, 1, 1, 1), 1f);
                read = () => colour.A;
                break;
            case "scale":
                t.LocalScale = Vector3.Zero;
                tw = t.DOScale(1f, 1f);
                read = () => t.LocalScale.Y;
                break;
            case "position":
                tw = t.DOMove(new Vector3(0, 0, 1), 1f);
                read = () => t.Position.Z;
                break;
            case "local position":
                tw = t.DOLocalMove(new Vector3(0, 1, 0), 1f);
                read = () => t.LocalPosition.Y;
                break;
            case "local x":
                tw = t.DOLocalMoveX(1f, 1f);
                read = () => t.LocalPosition.X;
                break;
            case "local y":
                tw = t.DOLocalMoveY(1f, 1f);
                read = () => t.LocalPosition.Y;
                break;
            case "fade":
                {
                    var f = go.AddComponent<Fader>();
                    f.Alpha = 0f;
                    tw = f.DOFade(1f, 1f);
                    read = () => f.Alpha;
                    break;
                }
            case "alpha with owner":
                {
                    var f = go.AddComponent<Fader>();
                    f.Alpha = 0f;
                    tw = Tween.Alpha(f, () => f.Alpha, a => f.Alpha = a, 1f, 1f);
                    read = () => f.Alpha;
                    break;
                }
            default: throw new ArgumentException(kind);
        }
        tw.SetEase(Ease.Linear);
        return read;
    }

    [Theory]
    [InlineData("float")]
    [InlineData("float on target")]
    [InlineData("vector")]
    [InlineData("colour")]
    [InlineData("scale")]
    [InlineData("position")]
    [InlineData("local position")]
    [InlineData("local x")]
    [InlineData("local y")]
    [InlineData("fade")]
    [InlineData("alpha with owner")]
    public void Each_kind_moves_its_value_over_the_duration_and_lands_on_the_end(string kind)
    {
        var host = HeadlessHost.Create(0.05f);
        var read = Start(kind, new GameObject("t"), new Box());
        host.Step(10);
        Assert.Equal(0.5f, read(), 3);
        host.Step(10);
        Assert.Equal(1f, read(), 5);
        Assert.Equal(0, host.World.GetSystem<TweenSystem>().ActiveCount);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Just inside the ends the curve is continuous with them.
        Assert.InRange(Easing.Evaluate(ease, 0.0001f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 0.9999f), 0.99f, 1.01f);
    }

    public static TheoryData<Ease> AllEases() => [.. Enum.GetValues<Ease>()];

    [Fact]
    public void Curves_have_their_shape_between_the_ends()
    {
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f, "out-back overshoots");
        Assert.Equal(0.5f, Easing.Evaluate(Ease.InOutSine, 0.5f), 5);
        Assert.Equal(0.25f, Easing.Evaluate(Ease.InQuad, 0.5f), 5);
        Assert.Equal(0.75f, Easing.Evaluate(Ease.OutQuad, 0.5f), 5);
        Assert.Equal(0.125f, Easing.Evaluate(Ease.InCubic, 0.5f), 5);
        Assert.Equal(0.5f, Easing.Evaluate(Ease.InOutCubic, 0.5f), 5);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_ends_and_out_back_overshoots_the_end()
    {
        var host = HeadlessHost.Create(0.05f);
        var t = new GameObject("pop").Transform;
        t.LocalScale = new Vector3(5f);
        var tw = t.DOScale(1f, 0.5f).SetDelay(0.5f).SetEase(Ease.OutBack);
        host.Step(5);
        Assert.Equal(5f, t.LocalScale.X);
        t.LocalScale = new Vector3(0.75f);
        var peak = 0f;
        for (var i = 0; i < 16; i++)
        {
            host.Step();
            peak = Math.Max(peak, t.LocalScale.X);
        }
        Assert.False(tw.IsActive);
        Assert.Equal(1f, t.LocalScale.X, 5);
        Assert.InRange(peak, 1.01f, 1.1f);
    }

    [Fact]
    public void Back_and_forth_loops_reverse_each_cycle_and_complete_where_the_last_cycle_ends()
    {
        var host = HeadlessHost.Create(0.05f);
        var box = new Box();
        var done = 0;
        Tween.To(() => box.value, x => box.value = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => done++);
        host.Step(10);
        Assert.Equal(0.5f, box.value, 3);
        host.Step(15); // 1.25 s: a quarter of the way back
        Assert.Equal(0.75f, box.value, 3);
        host.Step(5);
        Assert.Equal(0.5f, box.value, 3);
        Assert.Equal(0, done);
        host.Step(10);
        Assert.Equal(0f, box.value, 5);
        Assert.Equal(1, done);
        host.Step(20);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Endless_back_and_forth_keeps_pulsing_and_restart_loops_jump_back()
    {
        var host = HeadlessHost.Create(0.05f);
        var pulse = new GameObject("pulse").Transform;
        var pulseTween = pulse.DOScale(1.1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        var restart = new Box();
        Tween.To(() => restart.value, x => restart.value = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(3);
        host.Step(25); // 1.25 s: the pulse is half-way up its third cycle, the restart tween a quarter into its second
        Assert.Equal(1.05f, pulse.LocalScale.X, 3);
        Assert.Equal(0.25f, restart.value, 3);
        host.Step(200);
        Assert.True(pulseTween.IsActive);
        Assert.InRange(pulse.LocalScale.X, 1f, 1.1f);
        Assert.Equal(1f, restart.value, 5);
    }

    [Fact]
    public void Kill_without_completing_stops_silently_and_kill_with_completing_jumps_to_the_end_once()
    {
        var host = HeadlessHost.Create(0.05f);
        var a = new Box();
        var b = new Box();
        int doneA = 0, doneB = 0;
        var ta = Tween.To(() => a.value, x => a.value = x, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => doneA++);
        var tb = Tween.To(() => b.value, x => b.value = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Yoyo).OnComplete(() => doneB++);
        host.Step(4);
        ta.Kill();
        tb.Kill(complete: true);
        tb.Kill(complete: true);
        host.Step(40);
        Assert.Equal(0.2f, a.value, 3);
        Assert.Equal(0, doneA);
        Assert.Equal(1f, b.value, 5); // three cycles end going forwards
        Assert.Equal(1, doneB);
        Assert.False(ta.IsActive);
    }

    [Fact]
    public void A_stale_handle_cannot_touch_the_tween_that_reuses_its_record()
    {
        var host = HeadlessHost.Create(0.05f);
        var first = new Box();
        var old = Tween.To(() => first.value, x => first.value = x, 1f, 0.1f);
        host.Step(3);
        Assert.False(old.IsActive);
        var second = new Box();
        var fresh = Tween.To(() => second.value, x => second.value = x, 1f, 1f).SetEase(Ease.Linear);
        old.Kill();
        old.SetLoops(-1);
        host.Step(20);
        Assert.False(fresh.IsActive);
        Assert.Equal(1f, second.value, 5);
        Assert.NotEqual(old, fresh);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_ends_quietly()
    {
        var host = HeadlessHost.Create(0.05f);
        using var log = new LogCapture();
        var go = new GameObject("button");
        var owner = go.AddComponent<Fader>();
        var calls = 0;
        var viewAngle = 90f;
        var scale = go.Transform.DOScale(2f, 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => calls++);
        var linked = Tween.To(() => viewAngle, x => viewAngle = x, 60f, 1f).SetLink(owner).OnComplete(() => calls++);
        var fade = owner.DOFade(0f, 1f).OnComplete(() => calls++);
        host.Step(5);
        var angleAtDestroy = viewAngle;
        EngineObject.DestroyImmediate(go);
        fade.Kill(complete: true);
        host.Step(30);
        Assert.False(scale.IsActive);
        Assert.False(linked.IsActive);
        Assert.Equal(angleAtDestroy, viewAngle);
        Assert.Equal(0, calls);
        Assert.Equal(0, log.Problems);
    }

    [Fact]
    public void A_value_tween_ends_with_the_owner_given_at_the_call_and_nothing_else_links_it()
    {
        var host = HeadlessHost.Create(0.05f);
        var go = new GameObject("father");
        var cone = go.AddComponent<Cone>();
        var own = cone.Narrow();
        var vector = Vector3.Zero;
        var colour = Color.Black;
        var ownVector = cone.TweenValue(() => vector, v => vector = v, Vector3.One, 5f);
        var ownColour = cone.TweenValue(() => colour, c => colour = c, Color.White, 5f);
        // Capturing a component is no claim of ownership: only the owner given at the call counts.
        var free = new Box();
        var unowned = Tween.To(() => free.value + (cone is null ? 1 : 0), v => free.value = v, 1f, 5f);
        host.Step(2);
        var angle = cone.viewAngle;
        EngineObject.DestroyImmediate(go);
        host.Step(2);
        Assert.Equal((false, false, false), (own.IsActive, ownVector.IsActive, ownColour.IsActive));
        Assert.Equal(angle, cone.viewAngle, 3);
        Assert.True(unowned.IsActive);
    }

#if DEBUG
    [Fact]
    public void Debug_builds_report_once_a_tween_written_in_a_component_that_names_no_owner()
    {
        using var expected = LogGuard.Expect("has no owner and would outlive it");
        using var log = new LogCapture();
        var host = HeadlessHost.Create(0.05f);
        var cone = new GameObject("father").AddComponent<Cone>();
        cone.NarrowUnowned();
        host.Step();
        cone.NarrowUnowned();
        cone.Narrow();
        host.Step();
        Assert.Equal(1, log.Count(m => m.Contains("A tween made in Cone 'father' has no owner", StringComparison.Ordinal)));
    }
#endif

    [Fact]
    public void Game_time_tweens_pause_with_the_time_scale_and_real_time_tweens_do_not()
    {
        var host = HeadlessHost.Create(0.05f);
        var game = new Box();
        var real = new Box();
        Tween.To(() => game.value, x => game.value = x, 1f, 1f).SetEase(Ease.Linear);
        Tween.To(() => real.value, x => real.value = x, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Time.TimeScale = 0f;
        host.Step(10);
        Assert.Equal(0f, game.value);
        Assert.Equal(0.5f, real.value, 3);
        Time.TimeScale = 1f;
        host.Step(10);
        Assert.Equal(0.5f, game.value, 3);
    }

    [Fact]
    public void A_tween_chained_from_a_completion_callback_starts_on_the_next_frame()
    {
        var host = HeadlessHost.Create(0.05f);
        var t = new GameObject("win").Transform;
        t.LocalScale = Vector3.Zero;
        var finished = -1;
        t.DOScale(1.2f, 0.4f).SetEase(Ease.Linear).OnComplete(() =>
            t.DOScale(1f, 0.2f).SetEase(Ease.Linear).OnComplete(() => finished = Time.FrameCount));
        host.Step(8);
        Assert.Equal(1.2f, t.LocalScale.X, 4);
        host.Step(4);
        Assert.Equal(1f, t.LocalScale.X, 4);
        Assert.Equal(12, finished);
    }

    [Fact]
    public void A_failing_setter_stops_its_tween_with_a_log_line_and_the_others_go_on()
    {
        using var allowed = LogGuard.Expect("A tween failed and was stopped");
        var host = HeadlessHost.Create(0.05f);
        using var log = new LogCapture();
        var ok = new Box();
        var bad = Tween.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        Tween.To(() => ok.value, x => ok.value = x, 1f, 0.5f);
        host.Step(20);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, ok.value, 5);
        Assert.Equal(1, log.Count(m => m.Contains("boom")));
    }

    [Fact]
    public void Killing_by_target_stops_the_tweens_of_that_object_only()
    {
        var host = HeadlessHost.Create(0.05f);
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        a.DOLocalMoveY(1f, 1f);
        a.DOScale(2f, 1f);
        var keep = b.DOLocalMoveY(1f, 1f);
        Assert.Equal(2, a.DOKill());
        host.Step(2);
        Assert.Equal(Vector3.One, a.LocalScale);
        Assert.True(keep.IsActive);
    }
}
