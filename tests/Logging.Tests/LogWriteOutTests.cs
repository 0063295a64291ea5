/*
 * Opens a LogWriteOut on a file in a temporary folder, logs through the static Log, and reads the
 * file back. Release has to come before the reading, since the tests count on it to have written
 * everything logged until then. xUnit makes a new instance for each test, so each has its own
 * folder, which Dispose deletes.
 */
using Engine;
using TestSupport;
using Xunit;
using ZQBasic.Common;

namespace Logging.Tests;

public sealed class LogWriteOutTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("writeout");

    public LogWriteOutTests() => Log.ConsoleEnabled = false;

    /// <summary>
    /// The collector should be released by now, as an open file can keep the folder from being
    /// deleted.
    /// </summary>
    public void Dispose() => _dir.Delete(true);

    private string FileIn(string name) => Path.Combine(_dir.FullName, name);

    [Fact]
    public void Lines_from_many_threads_all_reach_the_file_by_release()
    {
        using var allowed = LogGuard.Expect("mark t");
        var collector = LogWriteOut.Open(FileIn("c.log"));
        const int threads = 8, perThread = 500;
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (var i = 0; i < perThread; i++)
            {
                // Every third line is an error, to mix severities within a thread. n0 is one of
                // them, which the last check relies on.
                if (i % 3 == 0) Log.Error($"mark t{t} n{i}");
                else Log.Info($"mark t{t} n{i}");
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        // All threads must be done before Release, because lines logged after it are not
        // collected.
        workers.ForEach(w => w.Join());
        collector.Release();

        var lines = File.ReadAllLines(FileIn("c.log")).Where(l => l.Contains(" mark t", StringComparison.Ordinal)).ToList();
        Assert.Equal(threads * perThread, lines.Count);
        // Every message is unique, so this count shows that no line written twice makes up for a
        // lost one.
        Assert.Equal(threads * perThread, lines.Distinct().Count());
        // Each thread's lines keep their order.
        for (var t = 0; t < threads; t++)
        {
            // The number follows the last n of the line: "mark t3 n42" gives 42.
            var nums = lines.Where(l => l.Contains($" mark t{t} ", StringComparison.Ordinal)).Select(l => int.Parse(l[(l.LastIndexOf('n') + 1)..])).ToList();
            Assert.Equal(Enumerable.Range(0, perThread), nums);
        }
        Assert.Contains(lines, l => l.Contains("[Error] mark t0 n0", StringComparison.Ordinal));
    }

    [Fact]
    public void Release_stops_collecting_and_ends_the_writer()
    {
        var collector = LogWriteOut.Open(FileIn("c.log"));
        Assert.True(collector.IsOpen);
        Log.Info("before release");
        collector.Release();
        Assert.False(collector.IsOpen);
        Log.Info("after release");
        // A second Release must do no harm.
        collector.Release();
        var text = File.ReadAllText(FileIn("c.log"));
        Assert.Contains("before release", text, StringComparison.Ordinal);
        Assert.DoesNotContain("after release", text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_file_is_capped_and_rotates_into_a_fixed_number_of_copies()
    {
        const long cap = 4096;
        var collector = LogWriteOut.Open(FileIn("c.log"), cap, keptFiles: 2);
        // Each message has 70 characters, so 400 of them come to 28,000, more than twice the 3 ×
        // 4096 = 12,288 bytes that the live file and two copies may hold. Old copies therefore
        // have to be dropped.
        for (var i = 0; i < 400; i++) Log.Info($"line {i:D4} " + new string('x', 60));
        collector.Release();

        Assert.True(File.Exists(FileIn("c.log.1")));
        Assert.True(File.Exists(FileIn("c.log.2")));
        Assert.False(File.Exists(FileIn("c.log.3")));
        foreach (var f in new[] { "c.log", "c.log.1", "c.log.2" }) Assert.True(new FileInfo(FileIn(f)).Length <= cap, f);
        // The newest line is in the live file, and the copies hold the lines just before it.
        Assert.Contains("line 0399", File.ReadAllText(FileIn("c.log")), StringComparison.Ordinal);
        var last1 = File.ReadAllLines(FileIn("c.log.1"))[^1];
        var first0 = File.ReadAllLines(FileIn("c.log"))[0];
        // The four digits after "line " are the number. The last one in the newest copy plus 1
        // must be the first in the live file, so no line is lost at a rotation.
        Assert.Equal(int.Parse(last1[(last1.IndexOf("line ", StringComparison.Ordinal) + 5)..][..4]) + 1,
                     int.Parse(first0[(first0.IndexOf("line ", StringComparison.Ordinal) + 5)..][..4]));
    }

    [Fact]
    public void Stack_traces_are_written_indented_under_their_line()
    {
        using var allowed = LogGuard.Expect("boom", exceptions: true);
        var collector = LogWriteOut.Open(FileIn("c.log"));
        Log.Write(LogType.Exception, "boom", "at A()\nat B()");
        collector.Release();
        var lines = File.ReadAllLines(FileIn("c.log"));
        var i = Array.FindIndex(lines, l => l.EndsWith("[Exception] boom", StringComparison.Ordinal));
        // FindIndex gives -1 when nothing matches, so this comes before the slice that depends on
        // i.
        Assert.True(i >= 0);
        Assert.Equal(["    at A()", "    at B()"], lines[(i + 1)..(i + 3)]);
    }
}
