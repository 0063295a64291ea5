using Engine;
using Xunit;

namespace App.Tests;

/// <summary>
/// The program's own start-up, run in this process: everything the scene's hooks and the host
/// log up to the first frame is logged on the thread that runs the program. A scene built on a
/// worker thread would log its hooks' lines (the analytics back ends' start, the shelf storage
/// check) from there, racing the window and the audio device being set up.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class StartupThreadTests
{
    [Fact]
    public void Every_line_up_to_the_first_frame_comes_from_the_main_thread()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "needs a display (run under xvfb-run)");
        var main = Environment.CurrentManagedThreadId;
        var lines = new List<(int thread, string text)>();
        void OnLine(string message, string stack, LogType type)
        {
            lock (lines) lines.Add((Environment.CurrentManagedThreadId, message));
        }
        Log.MessageReceived += OnLine;
        int exit;
        try
        {
            exit = Program.Main(["--frames", "3", "--data-dir", AppProcess.TempDir()]);
        }
        finally
        {
            Log.MessageReceived -= OnLine;
            SettingsStore.CloseCurrent();
            ProgramOptions.Current = new ProgramOptions();
            LaunchSettings.Level = null;
        }
        Assert.Equal(0, exit);
        List<(int thread, string text)> seen;
        lock (lines) seen = [.. lines];
        var first = seen.FindIndex(l => l.text.StartsWith("First frame shown", StringComparison.Ordinal));
        Assert.True(first > 0, "no line before the first frame: " + string.Join(" | ", seen.Select(l => l.text)));
        // The scene's hooks did log something (the analytics back end starting), on this thread.
        Assert.Contains(seen[..first], l => l.text.Contains("FireBase", StringComparison.Ordinal));
        Assert.All(seen[..first], l => Assert.True(l.thread == main, $"'{l.text}' was logged on thread {l.thread}, not the main thread {main}"));
    }
}
