/*
 * Starts the program as a separate process with various command lines and checks its exit status,
 * what it prints and the files it leaves. Status 0 stands for success, 1 for a run that could not
 * do its work or a resource check that found problems, and 2 for a command line that is refused.
 * Tests that provoke errors register the expected log text with LogGuard before starting the
 * program. Data folders are temporary, so a log or crash file found there comes from the run under
 * test.
 */
using TestSupport;
using Xunit;

namespace App.Tests;

public sealed class ProgramTests
{
    /// <summary>
    /// The rows cover unknown flags, missing values, values that are no number or out of range, and
    /// flags that exclude each other, such as --replay with --seed: a recording is not combined
    /// with settings given by hand.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "zero")]
    [InlineData("--frames", "-3")]
    [InlineData("--level", "x")]
    [InlineData("--max-fps")]
    [InlineData("--max-fps", "-1")]
    [InlineData("--max-fps", "fast")]
    [InlineData("--max-fps", "5000")]
    [InlineData("--scene", "../etc")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--seed", "many")]
    [InlineData("--frame-time", "0")]
    [InlineData("--frame-time", "2")]
    [InlineData("--soak", "-1")]
    [InlineData("--record")]
    [InlineData("--replay", "a.hgrec", "--record", "b.hgrec")]
    [InlineData("--replay", "a.hgrec", "--seed", "3")]
    [InlineData("--replay", "a.hgrec", "--level", "2")]
    [InlineData("--soak", "5", "--screenshot", "a.png")]
    [InlineData("--log-tags")]
    [InlineData("--log-tags", "net,bogus")]
    [InlineData("--frames", "2", "--frames", "3")] // a flag given twice is a mistake, not the last one winning
    [InlineData("@flags.txt")] // no response files: every flag is on the command line
    public void Unknown_or_malformed_flags_print_the_usage_and_exit_with_status_2(params string[] args)
    {
        // Registered before the run, since the refusal itself writes an error line.
        using var allowed = LogGuard.Expect("error: ");
        var r = AppProcess.Run(args);
        // Status 2 keeps a mistyped command line apart from a failure while running, which gives
        // 1.
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Usage: App", r.Error);
    }

    [Fact]
    public void Help_prints_the_usage_and_a_headless_run_stops_after_its_frames_with_a_log_in_the_data_folder()
    {
        var help = AppProcess.Run(["--help"]);
        Assert.Equal(0, help.ExitCode);
        Assert.Contains("--check-resources", help.Output);

        var data = AppProcess.TempDir();
        var run = AppProcess.Run(["--headless", "--frames", "30", "--data-dir", data]);
        Assert.True(run.ExitCode == 0, run.Error);
        // The folder was made for this run, so the log also shows that --data-dir was obeyed.
        Assert.True(File.Exists(Path.Combine(data, "logs", "game.log")));
    }

    [Fact]
    public void The_resource_check_passes_on_the_shipped_resources_and_fails_on_a_broken_file()
    {
        using var allowed0 = LogGuard.Expect("Bad.prefab.json: ");
        using var allowed1 = LogGuard.Expect("Worse.prefab.json: ");
        using var allowed2 = LogGuard.Expect("Cannot read XML as MoveSpeedConfig");
        // No HUSHGO_RESOURCE_DIR is passed here, so the shipped resources are checked; the second
        // run below points it at the broken folder.
        var ok = AppProcess.Run(["--check-resources", "--data-dir", AppProcess.TempDir()], timeoutSeconds: 120);
        Assert.True(ok.ExitCode == 0, ok.Output + ok.Error);

        // Holds just the three bad files written below, so whatever else the game needs counts as
        // missing.
        var broken = AppProcess.TempDir();
        // Well-formed JSON with an unknown component type, against the next file, which does not
        // parse at all: the two must be reported differently.
        File.WriteAllText(Path.Combine(broken, "Bad.prefab.json"), """{ "components": [ { "type": "NoSuchComponent" } ] }""");
        File.WriteAllText(Path.Combine(broken, "Worse.prefab.json"), "{ not json");
        Directory.CreateDirectory(Path.Combine(broken, "GameConfig"));
        // The XML is well formed, but its Lv is a word where the table expects a number.
        File.WriteAllText(Path.Combine(broken, "GameConfig", "MoveSpeedConfig.xml"), "<MoveSpeedConfig><MoveSpeed Lv=\"one\" /></MoveSpeedConfig>");
        var bad = AppProcess.Run(["--check-resources", "--data-dir", AppProcess.TempDir()], new Dictionary<string, string> { ["HUSHGO_RESOURCE_DIR"] = broken });
        Assert.Equal(1, bad.ExitCode);
        Assert.Contains("Bad.prefab.json: $.components[0].type: unknown type 'NoSuchComponent'", bad.Output);
        Assert.Contains("Worse.prefab.json: malformed JSON", bad.Output);
        Assert.Contains("MoveSpeedConfig.xml: cannot be read as the MoveSpeedConfig table", bad.Output);
        // What the game cannot start without is reported when it is missing.
        Assert.Contains("GetMoneySpeedConfig.xml: is missing (a speed tuning table the game reads at start)", bad.Output);
        Assert.Contains("Main.prefab.json: has no level manager (HushgoGameMgr), so its levels cannot be checked", bad.Output);
        // Three bad files, one missing speed table and the absent level manager make five. The
        // exact count also catches surplus reports, so a new check that fires on this folder
        // changes it.
        Assert.Contains("5 problem(s) found.", bad.Output);
    }

    [Fact]
    public void An_unwritable_screenshot_file_is_an_error_before_the_window_opens()
    {
        var data = AppProcess.TempDir();
        // A plain file used as a folder makes the path impossible whatever rights the user has,
        // where a read-only folder would not stop root.
        var notAFolder = Path.Combine(data, "plain-file");
        File.WriteAllText(notAFolder, "");
        using var refused = LogGuard.Expect("error: the screenshot cannot be saved to");
        // Runs without --headless, because that flag together with --screenshot is refused with
        // status 2. No display is needed, as the error comes before the window.
        var r = AppProcess.Run(["--frames", "2", "--screenshot", Path.Combine(notAFolder, "shot.png"), "--data-dir", data]);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("error: the screenshot cannot be saved to", r.Error);
        Assert.Empty(Directory.GetFiles(data, "crash-*.txt"));
    }

    [Fact]
    public void A_missing_scene_is_reported_as_the_callers_mistake_not_a_crash()
    {
        using var allowed = LogGuard.Expect("Demo/DoesNotExist");
        var data = AppProcess.TempDir();
        var r = AppProcess.Run(["--headless", "--frames", "2", "--scene", "Demo/DoesNotExist", "--data-dir", data]);
        // A well-formed name without a scene behind it gives 1, whereas a malformed one such as
        // ../etc is refused with 2.
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("Scene 'Demo/DoesNotExist' could not be loaded", r.Error);
        // A wrong name is the caller's mistake, not a crash.
        Assert.DoesNotContain("unexpected problem", r.Error);
        Assert.Empty(Directory.GetFiles(data, "crash-*.txt"));
    }
}
