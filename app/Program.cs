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
        DataFolder.AppFolderName = GameIdentity.DataFolderName;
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

        if (options.ScreenshotFile is { } shot && ScreenshotTarget.Problem(shot) is { } unwritable)
        {
            Console.Error.WriteLine($"error: the screenshot cannot be saved to {shot}: {unwritable}");
            return 1;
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
            // The scene loader has logged which scene is missing and where it looked: an error, not a crash.
            if (!LoadScene(options)) return 1;
            new HeadlessHost(world).Run(options.Frames);
            return 0;
        }

        // Reading and parsing the scene's data runs beside the window's creation (the slower of
        // the two); the scene itself is made on this thread, so every hook runs on the main thread.
        DesktopHost.PrepareText();
        var sceneName = options.Scene ?? GameIdentity.MainScene;
        var reading = Task.Run(() => Startup.Preload(sceneName));
        using var host = new DesktopHost(world, GameIdentity.WindowTitle) { FrameRateCap = options.MaxFps };
        Startup.AttachDesktop(host);
        host.WarmUp();
        reading.GetAwaiter().GetResult();
        Startup.Ready();
        if (!LoadScene(options)) return 1;
        host.Run(options.Frames, options.ScreenshotFile);
        if (options.ScreenshotFile is { } file && host.Renderer.LastScreenshot is null)
        {
            Console.Error.WriteLine($"error: no screenshot was saved to {file} (see the log).");
            return 1;
        }
        return 0;
    }

    /// <summary>False when a scene asked for by name could not be loaded (the main scene's absence is only logged).</summary>
    private static bool LoadScene(ProgramOptions options) =>
        SceneLoader.Load(options.Scene ?? GameIdentity.MainScene) is not null || options.Scene is null;

    private static void ReportCrash(Exception e)
    {
        var path = CrashReport.Write(e);
        Console.Error.WriteLine($"error: the game stopped because of an unexpected problem: {e.GetType().Name}: {e.Message}");
        if (path is not null) Console.Error.WriteLine($"A crash report was written to {path}");
    }
}
