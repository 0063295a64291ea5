/*
 * Starts the program as a separate process and judges it by its exit code, its output and the
 * files it leaves. One test records two runs with the same options and compares the checkpoints
 * read back from the recordings. The others check the soak's report and the refusal of unreadable
 * recordings, neither of which asks for a display.
 */
using Engine;
using TestSupport;
using Xunit;

namespace App.Tests;

/// <summary>--record, --replay and --soak run by the program as its own process: seeds, frame times and damaged recordings.</summary>
public sealed class ReplayProcessTests
{
    [Fact]
    public void Two_window_runs_with_one_seed_and_a_fixed_frame_time_play_the_same_frames()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "needs a display (run under xvfb-run)");
        List<Checkpoint> Run()
        {
            var file = Path.Combine(AppProcess.TempDir(), "fixed.hgrec");
            // Each run gets its own data folder, so nothing stored by the first can influence the
            // second. Seed and frame time are the inputs held equal.
            var r = AppProcess.Run(["--data-dir", AppProcess.TempDir(), "--frames", "150", "--frame-time", "0.02", "--seed", "5", "--record", file], timeoutSeconds: 120);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output}{r.Error}");
            using var reader = RecordingReader.Open(file);
            Assert.Equal(0.02f, reader.Header.FrameSeconds);
            var checkpoints = new List<Checkpoint>();
            // Reads to the end, checking that each frame kept the fixed time and keeping the
            // checkpoints in order.
            while (reader.TryNext(out var record))
            {
                if (record == RecordingReader.Record.Frame) Assert.Equal(0.02f, reader.Frame.Seconds);
                if (record == RecordingReader.Record.Checkpoint) checkpoints.Add(reader.Checkpoint);
            }
            return checkpoints;
        }
        var first = Run();
        Assert.Equal(4, first.Count); // before the first frame, after frames 60 and 120, after the last
        // Compares element by element, so a difference at any checkpoint fails, not only one at
        // the end.
        Assert.Equal(first, Run());
    }

    [Fact]
    public void A_short_clean_soak_reports_its_figures_and_leaves_no_folder_behind()
    {
        var r = AppProcess.Run(["--soak", "30", "--seed", "7", "--frames", "3000"], timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output}{r.Error}");
        Assert.Contains("Soak: 3,000 frames and ", r.Output);
        Assert.Contains("heap after collection ", r.Output);
        Assert.Contains("No invariant broke.", r.Output);
        // Cuts the folder out of the report: from "... in /tmp/x, recording to ..." it takes
        // "/tmp/x". The first " in " of the output must therefore be the one before the folder.
        var folder = r.Output.Split(" in ")[1].Split(", recording to ")[0];
        Assert.False(Directory.Exists(folder), $"the soak left {folder}");
    }

    /// <summary>
    /// File name, content and expected part of the error. Null content means the file is never
    /// written.
    /// </summary>
    public static TheoryData<string, byte[]?, string> BadRecordings => new()
    {
        { "missing.hgrec", null, "cannot be replayed: Could not find file" },
        { "picture.hgrec", "\u0089PNG\r\n\u001a\n0000"u8.ToArray(), "cannot be replayed: it is not a recording (it does not start with HGRC)" },
        { "future.hgrec", [(byte)'H', (byte)'G', (byte)'R', (byte)'C', 2, 0, 0], "cannot be replayed: it was made in recording format 2" },
    };

    [Theory]
    [MemberData(nameof(BadRecordings))]
    public void A_recording_that_cannot_be_read_is_refused_with_its_reason_and_status_1(string name, byte[]? content, string message)
    {
        // Only part of the message is compared below, since this folder's path varies.
        var file = Path.Combine(AppProcess.TempDir(), name);
        if (content is not null) File.WriteAllBytes(file, content);
        using var refused = LogGuard.Expect("cannot be replayed");
        var r = AppProcess.Run(["--headless", "--data-dir", AppProcess.TempDir(), "--replay", file]);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains(message, r.Error);
    }
}
