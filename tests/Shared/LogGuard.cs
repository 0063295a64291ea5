using System.Reflection;
using Engine;
using Xunit.v3;

// Every test of an assembly that links this file runs under the guard.
[assembly: TestSupport.LogGuard]

namespace TestSupport;

/// <summary>
/// Fails a test when something it caused logged an exception, an assertion or an error line
/// that the test did not declare with <see cref="LogGuard.Expect"/>. The frame loop logs a
/// failing component and goes on, so without this a test could pass over a broken frame.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class LogGuardAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest, IXunitTest test) => LogGuard.BeginTest(test.TestDisplayName);

    public override void After(MethodInfo methodUnderTest, IXunitTest test) => LogGuard.EndTest();
}

/// <summary>The lines a test did not expect, reported when it ends.</summary>
public sealed class UnexpectedLogException(string message) : Exception(message);

/// <summary>
/// Watches the platform log for the test that is running. A line belongs to the test whose flow
/// logged it (the watch flows into tasks and threads the test starts); a line from elsewhere
/// belongs to the running test when only one runs, and is not judged when tests run side by side.
/// </summary>
public static class LogGuard
{
    private static readonly object s_lock = new();
    private static readonly AsyncLocal<Scope?> s_current = new();
    private static readonly List<Scope> s_tests = [];

    static LogGuard() => Log.MessageReceived += OnLine;

    /// <summary>
    /// Declares that error lines containing <paramref name="fragment"/> (ordinal) are expected
    /// until the returned handle is disposed or the test ends. Exceptions are expected only
    /// when <paramref name="exceptions"/> is true: a test that means to provoke a failing step
    /// says so.
    /// </summary>
    public static IDisposable Expect(string fragment, bool exceptions = false)
    {
        var scope = s_current.Value;
        var rule = new Rule(fragment, exceptions);
        lock (s_lock) scope?.Rules.Add(rule);
        return new Release(() => { lock (s_lock) scope?.Rules.Remove(rule); });
    }

    /// <summary>Starts watching for a nested piece of work (the guard's own tests use it).</summary>
    public static Scope Begin(string name)
    {
        var scope = new Scope(name, s_current.Value);
        s_current.Value = scope;
        return scope;
    }

    /// <summary>
    /// Judges a line that did not pass through this process's log (a child program's error
    /// output) as if it had.
    /// </summary>
    public static void Observe(LogType type, string text) => OnLine(text, "", type);

    internal static void BeginTest(string name)
    {
        var scope = new Scope(name, null);
        s_current.Value = scope;
        lock (s_lock) s_tests.Add(scope);
    }

    /// <summary>Ends the test's watch, and any nested one it left open, and throws on unexpected lines.</summary>
    internal static void EndTest()
    {
        var scope = s_current.Value;
        if (scope is null) return;
        s_current.Value = null;
        var lines = new List<string>();
        var test = scope;
        lock (s_lock)
        {
            for (var s = scope; s is not null; s = s.Parent)
            {
                lines.InsertRange(0, s.Unexpected);
                test = s;
            }
            s_tests.Remove(test);
        }
        if (lines.Count > 0) throw Failure(test.Name, lines);
    }

    private static UnexpectedLogException Failure(string name, List<string> lines) =>
        new($"'{name}' logged {lines.Count} unexpected line(s):{Environment.NewLine}{string.Join(Environment.NewLine, lines)}");

    private static void OnLine(string condition, string stackTrace, LogType type)
    {
        if (type is LogType.Log or LogType.Warning) return;
        lock (s_lock)
        {
            var scope = s_current.Value ?? (s_tests.Count == 1 ? s_tests[0] : null);
            if (scope is null) return;
            for (var s = scope; s is not null; s = s.Parent)
            {
                foreach (var rule in s.Rules)
                    if ((type != LogType.Exception || rule.Exceptions) && condition.Contains(rule.Fragment, StringComparison.Ordinal)) return;
            }
            scope.Unexpected.Add($"[{type}] {condition}" + (stackTrace.Length > 0 ? Environment.NewLine + stackTrace : ""));
        }
    }

    internal sealed record Rule(string Fragment, bool Exceptions);

    private sealed class Release(Action release) : IDisposable
    {
        private Action? _release = release;

        public void Dispose() => Interlocked.Exchange(ref _release, null)?.Invoke();
    }

    /// <summary>A watched piece of work; disposing it ends the watch and throws on unexpected lines.</summary>
    public sealed class Scope : IDisposable
    {
        internal Scope(string name, Scope? parent)
        {
            Name = name;
            Parent = parent;
        }

        public string Name { get; }

        internal Scope? Parent { get; }

        internal List<Rule> Rules { get; } = [];

        internal List<string> Unexpected { get; } = [];

        /// <summary>The unexpected lines so far.</summary>
        public IReadOnlyList<string> Lines
        {
            get { lock (s_lock) return [.. Unexpected]; }
        }

        public void Dispose()
        {
            if (!ReferenceEquals(s_current.Value, this)) return;
            s_current.Value = Parent;
            string[] lines;
            lock (s_lock) lines = [.. Unexpected];
            if (lines.Length > 0) throw Failure(Name, [.. lines]);
        }
    }
}
