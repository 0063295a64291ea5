/*
 * Checks when coroutines begin, resume and stop, by reading a log that the routines write
 * themselves. Each test creates a headless host, starts iterators on a Runner component, steps
 * frames by hand and compares the logged text, which carries the frame number where timing
 * matters. The host must come first, because objects are made in the running world. The last two
 * tests cover stopping, both from outside the frame and from another routine in the middle of a
 * pass.
 */
using System.Collections;
using Xunit;

namespace Engine.Tests.Core;

public sealed class Runner : Component
{
    public readonly List<string> Log = [];
}

public sealed class RoutineTests
{
    /// <summary>
    /// Logs once before the first wait and once after each, so n waits give n + 1 entries. A null
    /// wait is logged by name, since it has no type to ask.
    /// </summary>
    private static IEnumerator Steps(Runner r, params object?[] waits)
    {
        r.Log.Add($"begin@{Time.FrameCount}");
        foreach (var w in waits)
        {
            yield return w;
            r.Log.Add($"after {w?.GetType().Name ?? "null"}@{Time.FrameCount}");
        }
    }

    [Fact]
    public void The_first_segment_runs_inside_start_and_a_null_or_zero_second_wait_resumes_on_the_next_frame()
    {
        var host = HeadlessHost.Create();
        var r = new GameObject("r").AddComponent<Runner>();
        r.StartCoroutine(Steps(r, null, new WaitForSeconds(0)));
        Assert.Equal(["begin@0"], r.Log);
        // Of the three frames only two have work: the null wait resumes in frame 1, the zero wait
        // yielded there resumes in frame 2, and the routine has ended before frame 3.
        host.Step(3);
        Assert.Equal(["begin@0", "after null@1", "after WaitForSeconds@2"], r.Log);
    }

    [Fact]
    public void Game_time_waits_stop_at_time_scale_zero_and_real_time_waits_do_not()
    {
        var host = HeadlessHost.Create(0.1f);
        var r = new GameObject("r").AddComponent<Runner>();
        Time.TimeScale = 0f;
        r.StartCoroutine(Steps(r, new WaitForSeconds(0.25f)));
        r.StartCoroutine(Steps(r, new WaitForSecondsRealtime(0.25f)));
        // At 0.1 s a frame, 0.25 s of real time has passed by the third frame (0.3 s), while game
        // time stands still for all five.
        host.Step(5);
        Assert.Equal(["begin@0", "begin@0", "after WaitForSecondsRealtime@3"], r.Log);
        Time.TimeScale = 1f;
        // Game time starts from nothing here, so the 0.25 s wait needs frames 6, 7 and 8.
        host.Step(3);
        Assert.Equal("after WaitForSeconds@8", r.Log[^1]);
    }

    [Fact]
    public void End_of_frame_waits_resume_in_the_same_frame_after_late_steps_and_routines_can_wait_for_routines()
    {
        var host = HeadlessHost.Create();
        var r = new GameObject("r").AddComponent<Runner>();
        // Moves to frame 1 first, so the log shows that a routine begins in the current frame and
        // not in frame 0.
        host.Step();
        var inner = r.StartCoroutine(Steps(r, null, null));
        IEnumerator Outer()
        {
            yield return inner;
            r.Log.Add($"outer@{Time.FrameCount}");
            yield return WaitForEndOfFrame.Instance;
            r.Log.Add($"eof@{Time.FrameCount}");
        }
        r.StartCoroutine(Outer());
        host.Step(4);
        // A routine waiting for another resumes in the frame the other one ends.
        Assert.Equal(["begin@1", "after null@2", "after null@3", "outer@3", "eof@3"], r.Log);
    }

    [Fact]
    public void Routines_stop_when_stopped_when_the_object_is_deactivated_and_when_the_owner_is_destroyed()
    {
        var host = HeadlessHost.Create();
        IEnumerator Forever(Runner r)
        {
            while (true)
            {
                r.Log.Add("tick");
                yield return null;
            }
        }
        var a = new GameObject("a").AddComponent<Runner>();
        var b = new GameObject("b").AddComponent<Runner>();
        var c = new GameObject("c").AddComponent<Runner>();
        var ra = a.StartCoroutine(Forever(a));
        b.StartCoroutine(Forever(b));
        c.StartCoroutine(Forever(c));
        host.Step();
        a.StopCoroutine(ra);
        b.GameObject.SetActive(false);
        EngineObject.Destroy(c.GameObject);
        host.Step(3);
        // One tick comes from inside StartCoroutine and one from the single step before the stop.
        Assert.Equal(2, a.Log.Count);
        Assert.Equal(2, b.Log.Count);
        Assert.Equal(3, c.Log.Count); // its routine still ran in the frame it was destroyed in
        b.GameObject.SetActive(true);
        host.Step();
        // Activating the object again does not revive a routine that deactivation stopped.
        Assert.Equal(2, b.Log.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_routine_that_destroys_or_deactivates_another_object_stops_that_objects_routines_later_in_the_same_pass(bool destroy)
    {
        // The shape of a level change: a routine of the transition window replaces the level, whose
        // cones were put back to wait earlier; the cones waiting later in the pass must stop too.
        var host = HeadlessHost.Create();
        var level = new GameObject("level").AddComponent<Runner>();
        var window = new GameObject("window").AddComponent<Runner>();
        IEnumerator Search(Runner r)
        {
            while (true)
            {
                yield return new WaitForSeconds(0.2f);
                r.Log.Add("search");
            }
        }
        IEnumerator Replace()
        {
            yield return new WaitForSeconds(0.1f);
            if (destroy) EngineObject.DestroyImmediate(level.GameObject);
            else level.GameObject.SetActive(false);
        }
        window.StartCoroutine(Replace());
        level.StartCoroutine(Search(level));
        // Replace acts at 0.1 s, before Search is first due at 0.2 s, so a single "search" entry
        // would mean that the level's routine outlived its object.
        host.Advance(0.5f);
        Assert.Empty(level.Log);
        Assert.Null(host.World.FindSteppedDestroyed());
        // Neither the finished Replace nor the stopped Search may stay in the world's list.
        Assert.Equal(0, host.World.Routines.Count);
    }
}
