using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Bench;

/// <summary>
/// Start-up of the program as shipped: published (ReadyToRun) into a temporary folder, then
/// started again and again, each time timed from the exec to the first frame on screen and to
/// the first frame with the stored level behind the lobby (the program logs both). An empty
/// scene through the same program is the floor: the runtime, the window and the first present.
/// The runs alternate, so both see the same load. Needs a display (or xvfb-run).
/// </summary>
public static partial class StartupBenchmarks
{
    private const int Runs = 15;

    [GeneratedRegex(@"First frame shown (\d+) ms")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"Level \d+ shown (\d+) ms")]
    private static partial Regex LevelShown();

    public static void FirstFrameShown()
    {
        if (!Display.Ensure("startup")) return;
        var temp = Path.Combine(Path.GetTempPath(), "bench-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            var published = Publish(Path.Combine(temp, "app"));
            if (published is null) return;
            var resources = EmptySceneResources(published, Path.Combine(temp, "resources"));
            Measure.Report("startup_load_average", Display.LoadAverage(), "");
            var first = new List<double>();
            var level = new List<double>();
            var floor = new List<double>();
            for (var i = 0; i < Runs; i++)
            {
                var game = Start(published, Path.Combine(temp, "data" + i), null, null);
                if (FirstFrame().Match(game) is { Success: true } f) first.Add(Ms(f));
                if (LevelShown().Match(game) is { Success: true } l) level.Add(Ms(l));
                var empty = Start(published, Path.Combine(temp, "empty" + i), "Empty", resources);
                if (FirstFrame().Match(empty) is { Success: true } e) floor.Add(Ms(e));
            }
            if (first.Count == 0 || floor.Count == 0)
            {
                Console.Error.WriteLine($"startup: the program printed no first-frame line ({first.Count} and {floor.Count} of {Runs} runs)");
                return;
            }
            Report("startup_first_frame", first);
            if (level.Count > 0) Report("startup_level_shown", level);
            else Console.Error.WriteLine("startup: the program printed no line for the level shown");
            Report("startup_empty_window_first_frame", floor);
            Measure.Report("startup_load_average_after", Display.LoadAverage(), "");
        }
        finally
        {
            try { Directory.Delete(temp, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static double Ms(Match m) => double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);

    private static void Report(string name, List<double> samples)
    {
        samples.Sort();
        Measure.Report(name + "_median", samples[samples.Count / 2], "ms");
        Measure.Report(name + "_min", samples[0], "ms");
        Measure.Report(name + "_max", samples[^1], "ms");
    }

    /// <summary>Publishes the program as it ships (Release, ReadyToRun); returns its folder, or null.</summary>
    private static string? Publish(string folder)
    {
        var project = FindProject();
        if (project is null)
        {
            Console.Error.WriteLine("startup: skipped, app/App.csproj not found above the bench program");
            return null;
        }
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-o", folder, "-v", "q", "-nologo" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode == 0) return folder;
        Console.Error.WriteLine($"startup: publishing failed: {output}{error.Result}");
        return null;
    }

    private static string? FindProject()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "app", "App.csproj");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>A copy of the program's resources with one more scene, "Empty", that holds nothing.</summary>
    private static string EmptySceneResources(string published, string folder)
    {
        CopyTree(Path.Combine(published, "Assets", "Resources"), folder);
        File.WriteAllText(Path.Combine(folder, "Scenes", "Empty.prefab.json"), """{ "name": "Empty" }""");
        return folder;
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, to, StringComparison.Ordinal), true);
    }

    /// <summary>Starts the published program's own executable for 30 frames and returns what it printed.</summary>
    private static string Start(string published, string data, string? scene, string? resources)
    {
        var psi = new ProcessStartInfo(Path.Combine(published, OperatingSystem.IsWindows() ? "App.exe" : "App"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--frames", "30", "--data-dir", data }) psi.ArgumentList.Add(a);
        if (scene is not null) { psi.ArgumentList.Add("--scene"); psi.ArgumentList.Add(scene); }
        if (resources is not null) psi.Environment["HUSHGO_RESOURCE_DIR"] = resources;
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output + error.Result;
    }
}
