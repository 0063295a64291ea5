/*
 * Tests the log guard from the outside. Each test opens an inner watch, causes log lines and
 * expects an exception from the watch's Dispose that lists the lines nobody declared.
 */
using TestSupport;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>The guard that fails a test on log lines it did not expect.</summary>
public sealed class LogGuardTests
{
    /// <summary>
    /// Hides the namespace's public Thrower within this class and throws its own text, which the
    /// test looks for.
    /// </summary>
    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("step broke");
    }

    [Fact]
    public void A_failing_frame_step_fails_the_watch_that_saw_it_and_names_the_component()
    {
        var host = HeadlessHost.Create();
        new GameObject("bad").AddComponent<Thrower>();
        // Not in a using statement, since Dispose is the call expected to throw.
        var watch = LogGuard.Begin("inner");
        host.Step();
        var e = Assert.Throws<UnexpectedLogException>(watch.Dispose);
        Assert.Contains("Thrower on 'bad'", e.Message);
        Assert.Contains("step broke", e.Message);
    }

    [Fact]
    public void Declared_error_lines_pass_but_a_plain_declaration_does_not_cover_an_exception()
    {
        var watch = LogGuard.Begin("inner");
        using (LogGuard.Expect("disk is full"))
        {
            Log.Error("The store write failed: disk is full");
            Log.Exception(new IOException("disk is full"));
        }
        // The declaration ended with its block, so the same line now counts as unexpected.
        Log.Error("The store write failed: disk is full");
        Log.Warning("warnings never fail a test");
        var e = Assert.Throws<UnexpectedLogException>(watch.Dispose);
        // Of the three lines with this text, the declared error is left out; the exception and the
        // later error make two.
        Assert.Equal(2, e.Message.Split('\n').Count(l => l.Contains("disk is full", StringComparison.Ordinal)));
        Assert.Contains("[Exception] IOException: disk is full", e.Message);
    }
}
