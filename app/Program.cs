using Engine;
using Engine.Desktop;

namespace App;

/// <summary>The program: parses the flags, prepares the data folder and log, then runs the game in a window or headless.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = ProgramOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"error: {error}");
            Console.Error.WriteLine(ProgramOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(ProgramOptions.Usage);
            return 0;
        }
        if (Diagnostics.CheckFlag(options) is { } tagError)
        {
            Console.Error.WriteLine($"error: {tagError}");
            Console.Error.WriteLine(ProgramOptions.Usage);
            return 2;
        }
        ProgramOptions.Current = options;
        if (options.DataDir is not null) DataFolder.Path = options.DataDir;
        // Another resource folder (tests, modding) can be named in the environment.
        if (Environment.GetEnvironmentVariable("HUSHGO_RESOURCE_DIR") is { Length: > 0 } resDir) Resources.Root = resDir;

        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) ReportCrash(ex);
        };
        try
        {
            return Run(options);
        }
        catch (Exception e)
        {
            ReportCrash(e);
            return 3;
        }
        finally
        {
            Startup.Stop();
            Diagnostics.Stop();
            Log.CloseFile();
        }
    }

    private static int Run(ProgramOptions options)
    {
        Log.OpenFile(Path.Combine(DataFolder.Path, "logs", "game.log"));
        Diagnostics.SetMask(options);
        Startup.RegisterGameTypes();

        if (options.CheckResources)
        {
            Diagnostics.OpenCollector(options);
            var problems = ResourceCheck.Run();
            foreach (var p in problems) Console.WriteLine(p);
            Console.WriteLine(problems.Count == 0 ? "All resources loaded without problems." : $"{problems.Count} problem(s) found.");
            return problems.Count == 0 ? 0 : 1;
        }

        var refusal = Startup.Begin();
        if (refusal is not null)
        {
            Console.Error.WriteLine($"error: {refusal}");
            return 1;
        }
        // Only now: a second copy refused above must not write into this folder's collected log.
        Diagnostics.OpenCollector(options);

        var world = World.CreateNew();
        if (options.Headless)
        {
            Startup.Ready();
            LoadScene(options);
            new HeadlessHost(world).Run(options.Frames);
            return 0;
        }

        // Reading and parsing the scene's data runs beside the window's creation (the slower of
        // the two); the scene itself is made on this thread, so every hook runs on the main thread.
        DesktopHost.PrepareText();
        var sceneName = options.Scene ?? SceneLoader.MainScene;
        var reading = Task.Run(() => Startup.Preload(sceneName));
        using var host = new DesktopHost(world) { FrameRateCap = options.MaxFps };
        Startup.AttachDesktop(host);
        host.WarmUp();
        reading.GetAwaiter().GetResult();
        Startup.Ready();
        LoadScene(options);
        host.Run(options.Frames, options.ScreenshotFile);
        return 0;
    }

    private static void LoadScene(ProgramOptions options)
    {
        var name = options.Scene ?? SceneLoader.MainScene;
        if (SceneLoader.Load(name) is null && options.Scene is not null)
            throw new InvalidOperationException($"Scene '{name}' could not be loaded; see the log.");
    }

    private static void ReportCrash(Exception e)
    {
        var path = CrashReport.Write(e);
        Console.Error.WriteLine($"error: the game stopped because of an unexpected problem: {e.GetType().Name}: {e.Message}");
        if (path is not null) Console.Error.WriteLine($"A crash report was written to {path}");
    }
}
