using System.Globalization;
using Engine;

namespace App;

/// <summary>
/// --soak SECONDS [--seed N]: random input into the headless game, the invariants checked after
/// every frame, the whole run recorded. On a violation the recording is kept and named, and the
/// program exits 5; a clean soak removes its recording (unless --record named one) and its folder.
/// </summary>
internal static class SoakCommand
{
    private static string? s_freshFolder;

    /// <summary>A new empty data folder for a soak that was given none.</summary>
    public static string FreshFolder()
    {
        s_freshFolder = Path.Combine(Path.GetTempPath(), "hushgo-soak-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(s_freshFolder);
        return s_freshFolder;
    }

    public static int Run(World world, ProgramOptions options)
    {
        var seed = options.Seed ?? Random.Shared.Next();
        var frameSeconds = options.FrameTime ?? 1f / 60f;
        var recording = options.RecordFile ?? DataFolder.File(string.Create(CultureInfo.InvariantCulture, $"soak-seed{seed}.hgrec"));
        var header = Playback.Header(options, seed);
        header.FrameSeconds = null;
        InputRecorder recorder;
        try { recorder = InputRecorder.Start(world, recording, header); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: the soak's recording {recording} cannot be written: {e.Message}");
            return 1;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Soak of {options.SoakSeconds:0.#} s with seed {seed} in {DataFolder.Path}, recording to {recording}."));
        // The game's own lines (a level built, its play time) go to the log file only; the console
        // keeps the soak's progress readable.
        Log.ConsoleEnabled = false;
        Startup.Ready();
        Program.LoadScene(options);
        var soak = new SoakRun(world, seed, frameSeconds) { Progress = Console.Out };
        var result = soak.Run(options.SoakSeconds!.Value, options.Frames);
        world.Shutdown();
        Log.ConsoleEnabled = true;

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Soak: {result.Frames:N0} frames and {result.Inputs:N0} inputs in {result.Seconds:0} s; heap after collection {HeapWatch.Mb(result.HeapStartBytes)} at the start, {HeapWatch.Mb(result.HeapEndBytes)} at the end."));
        if (result.Violation is { } violation)
        {
            Console.Error.WriteLine($"error: after frame {result.ViolationFrame:N0} the invariant broke: {violation}");
            Console.Error.WriteLine($"The recording that reproduces it is {recorder.Path}.");
            Console.Error.WriteLine("Replay it from a fresh data folder: App --headless --data-dir EMPTY-FOLDER --replay " + recorder.Path);
            return Playback.ViolationExit;
        }
        Console.WriteLine("No invariant broke.");
        if (options.RecordFile is null)
        {
            TryDelete(() => File.Delete(recording));
            s_clean = true;
        }
        return 0;
    }

    private static bool s_clean;

    /// <summary>After the store and the log are closed: removes the fresh folder of a clean soak.</summary>
    public static void CleanUp()
    {
        if (s_clean && s_freshFolder is { } folder) TryDelete(() => Directory.Delete(folder, recursive: true));
    }

    private static void TryDelete(Action delete)
    {
        try { delete(); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
