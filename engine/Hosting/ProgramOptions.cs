/*
 * Turns the command-line arguments into one object whose properties hold what each flag asked for.
 * Parse walks the arguments once, and a flag that needs a value takes the following argument
 * through the local function Value. The first bad or unknown argument ends parsing with an error
 * text and a null result. Checks that involve two flags wait until the loop is done, partly in
 * Conflicts, so the order of the flags does not matter. Parse does not set Current; that is left
 * to its caller.
 */
using System.Globalization;

namespace Engine;

/// <summary>The program's command-line flags.</summary>
public sealed class ProgramOptions
{
    /// <summary>
    /// Nothing ties this text to the switch in Parse, so a flag or limit changed there has to be
    /// changed here by hand. The indentation of the closing quotes is stripped from each line.
    /// </summary>
    public const string Usage = """
        Usage: App [options]

          --headless             run without a window (nothing is drawn; for tests and tools)
          --frames N             quit after N frames
          --max-fps N            cap the frame rate at N frames per second (default: the game's
                                 own, 100); 0 runs uncapped and without vertical sync (measurement)
          --screenshot FILE      save the last frame as a PNG picture (needs a window)
          --data-dir DIR         keep the store, logs and crash reports in DIR
                                 (default: the per-user data folder, e.g. ~/.local/share/HushGo)
          --level N              always load level N (development override; progress is not stored)
          --scene NAME           load the scene resource Scenes/NAME instead of the main scene
          --check-resources      load every resource, print every problem, exit 1 if any
          --seed N               seed every random number of the run with N (default: a new seed each run)
          --frame-time SECONDS   advance the game by SECONDS every frame, whatever time passed
                                 (default: the measured frame time in a window, 1/60 s headless)
          --record FILE          write the seed and every frame's input to FILE (docs/replay.md)
          --replay FILE          play the input recorded in FILE, in the window or with --headless;
                                 exit 4 if the run no longer matches the recording
          --soak SECONDS         play random input headless for SECONDS, checking the game's
                                 invariants every frame; on a violation write the recording that
                                 reproduces it and exit 5
          --log-tags NAMES       print the framework's diagnostics of these tags, comma-separated:
                                 pxx, lcx, lcc, net, c_hot, sys, NoName, all or none
                                 (default: the environment variable HUSHGO_LOG_TAGS, else none)
          --collect-log          also copy every log line to logs/collected.log in the data folder
          --help                 show this help

        Keys: arrow keys or WASD move, Esc or P pauses (and goes back in menus), arrows or Tab
        choose and Return or Space press in menus, F11 or Alt+Enter toggle fullscreen.
        A gamepad works too: left stick or d-pad, A, B, Start.
        """;

    public bool Headless { get; set; }
    public int? Frames { get; set; }
    /// <summary>
    /// Null means the flag was not given, which differs from 0, the request to run uncapped.
    /// </summary>
    public int? MaxFps { get; set; }
    public string? ScreenshotFile { get; set; }
    public string? DataDir { get; set; }
    public int? Level { get; set; }
    public string? Scene { get; set; }
    public bool CheckResources { get; set; }

    /// <summary>The tag names of <c>--log-tags</c> as given; the framework's logging reads them.</summary>
    public string? LogTags { get; set; }
    public bool CollectLog { get; set; }
    public bool Help { get; set; }
    /// <summary>
    /// Nullable so that an explicit seed of 0 can be told from no seed; Conflicts also relies on
    /// null meaning "not given".
    /// </summary>
    public int? Seed { get; set; }
    public float? FrameTime { get; set; }
    public string? RecordFile { get; set; }
    public string? ReplayFile { get; set; }
    public double? SoakSeconds { get; set; }

    /// <summary>The options of the running program (defaults when started by a test).</summary>
    public static ProgramOptions Current { get; set; } = new();

    /// <summary>Parses the flags; a problem is returned as an error text and no options.</summary>
    public static ProgramOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Filled step by step and handed out only on success, so a caller never sees half-parsed
        // options. A flag given twice keeps its last value.
        var o = new ProgramOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Moves the loop's own index, so the value is not read again as a flag: for "--frames
            // 10 --headless", i goes from 0 to 1 here and the loop then steps to 2. An argument
            // starting with "--" counts as the next flag and yields null without moving, while
            // "-5" is accepted as a value.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            // Matches whole arguments and is case-sensitive, so "--frames=10" ends in the default
            // case as unknown.
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--check-resources": o.CheckResources = true; break;
                case "--collect-log": o.CollectLog = true; break;
                case "--help" or "-h" or "-?": o.Help = true; break;
                case "--frames":
                    // A missing value arrives as null, which TryParse turns down like any
                    // malformed number or one too large for an int. NumberStyles.None already
                    // refuses a sign, so the comparison only has to exclude 0.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0) { error = "--frames needs a whole number above 0"; return null; }
                    o.Frames = n;
                    break;
                case "--max-fps":
                    // Here 0 is valid and no lower bound is tested, because a minus sign cannot
                    // parse.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var fps) || fps > 1000) { error = "--max-fps needs a whole number from 0 (uncapped) to 1000"; return null; }
                    o.MaxFps = fps;
                    break;
                case "--level":
                    // A leading sign is allowed, so negative levels pass; whether the level exists
                    // is not checked here.
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var lv)) { error = "--level needs a whole number"; return null; }
                    o.Level = lv;
                    break;
                case "--screenshot":
                    o.ScreenshotFile = Value();
                    if (string.IsNullOrWhiteSpace(o.ScreenshotFile)) { error = "--screenshot needs a file name"; return null; }
                    break;
                case "--data-dir":
                    o.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)) { error = "--seed needs a whole number"; return null; }
                    o.Seed = seed;
                    break;
                case "--frame-time":
                    // The range is written as a negated "inside" test so that NaN, for which every
                    // comparison is false, is refused too. The invariant culture keeps the point
                    // as decimal separator on every system.
                    if (!float.TryParse(Value(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var ft) || !(ft > 0f && ft <= 1f)) { error = "--frame-time needs seconds above 0 and at most 1, such as 0.0166667"; return null; }
                    o.FrameTime = ft;
                    break;
                case "--record":
                    o.RecordFile = Value();
                    if (string.IsNullOrWhiteSpace(o.RecordFile)) { error = "--record needs a file name"; return null; }
                    break;
                case "--replay":
                    o.ReplayFile = Value();
                    if (string.IsNullOrWhiteSpace(o.ReplayFile)) { error = "--replay needs a recording file"; return null; }
                    break;
                case "--soak":
                    // The upper bound is 604800 seconds, which is seven days; NaN fails the
                    // negated test as above.
                    if (!double.TryParse(Value(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var soak) || !(soak > 0 && soak <= 7 * 24 * 3600)) { error = "--soak needs seconds above 0, such as 600"; return null; }
                    o.SoakSeconds = soak;
                    break;
                case "--scene":
                    o.Scene = Value();
                    // Normalize only serves as a validity test; the name is stored as typed.
                    if (string.IsNullOrWhiteSpace(o.Scene) || Resources.Normalize(o.Scene) is null) { error = "--scene needs a scene name such as Demo/UI"; return null; }
                    break;
                case "--log-tags":
                    o.LogTags = Value();
                    if (string.IsNullOrWhiteSpace(o.LogTags)) { error = "--log-tags needs tag names such as net,sys or all"; return null; }
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        if (o.ScreenshotFile is not null && o.Headless) { error = "--screenshot needs a window; leave out --headless"; return null; }
        error = Conflicts(o);
        return error is null ? o : null;
    }

    /// <summary>
    /// Returns the first conflict found, or null when the flags fit together.
    /// </summary>
    private static string? Conflicts(ProgramOptions o)
    {
        if (o.ReplayFile is not null)
        {
            if (o.RecordFile is not null) return "--replay and --record cannot be used together";
            if (o.SoakSeconds is not null) return "--replay and --soak cannot be used together";
            // Names just the first clashing flag, in this order: with both --level and
            // --frame-time given, the message mentions --level.
            var taken = o.Seed is not null ? "--seed" : o.Scene is not null ? "--scene" : o.Level is not null ? "--level" : o.FrameTime is not null ? "--frame-time" : null;
            if (taken is not null) return $"--replay takes the seed, scene, level and frame time from the recording; leave out {taken}";
        }
        // Needed besides the headless check in Parse, since --soak does not set Headless.
        if (o.SoakSeconds is not null && o.ScreenshotFile is not null) return "--soak runs headless; leave out --screenshot";
        return null;
    }
}
