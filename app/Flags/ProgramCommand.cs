/*
 * Turns the argument list into a ProgramOptions or one error text. Each flag is a static Option
 * whose parser checks its own value, and the same option list feeds both the root command and the
 * usage text. Parse lets the library run those parsers, stops at the first error, copies the
 * values out and then has Conflicts test the combinations. Printing and exiting are left to the
 * caller.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Engine;
using ZQBasic.Common;

namespace App;

/// <summary>
/// The program's flags, parsed with System.CommandLine. Every flag takes at most one value; a
/// missing or malformed value is reported with the flag's own message, and the program prints
/// the usage and exits with status 2.
/// </summary>
public static class ProgramCommand
{
    private static readonly Option<bool> s_headless = Switch("--headless", "run without a window (nothing is drawn; for tests and tools)");
    /// <summary>
    /// NumberStyles.None admits digits only, so "+5", "-5" and " 5" fail along with 0.
    /// </summary>
    private static readonly Option<int?> s_frames = Number<int>("--frames", "N", "quit after N frames",
        "--frames needs a whole number above 0", t => Int(t, NumberStyles.None) is > 0 and var n ? n : (int?)null);
    /// <summary>
    /// 0 is a real value here, distinct from null, which means the flag was not given.
    /// </summary>
    private static readonly Option<int?> s_maxFps = Number<int>("--max-fps", "N",
        "cap the frame rate at N frames per second (default: the game's own, 100); 0 runs uncapped and without vertical sync (measurement)",
        "--max-fps needs a whole number from 0 (uncapped) to 1000", t => Int(t, NumberStyles.None) is >= 0 and <= 1000 and var n ? n : (int?)null);
    private static readonly Option<string?> s_screenshot = Text("--screenshot", "FILE", "save the last frame as a PNG picture (needs a window)",
        "--screenshot needs a file name");
    private static readonly Option<string?> s_dataDir = Text("--data-dir", "DIR",
        "keep the store, logs and crash reports in DIR (default: the per-user data folder, e.g. ~/.local/share/HushGo)",
        "--data-dir needs a folder");
    /// <summary>
    /// A leading sign is allowed and no range is checked, so any number that fits an int passes.
    /// </summary>
    private static readonly Option<int?> s_level = Number<int>("--level", "N", "always load level N (development override; progress is not stored)",
        "--level needs a whole number", t => Int(t, NumberStyles.AllowLeadingSign));
    /// <summary>
    /// Normalize only decides whether the name is acceptable; the text is kept as typed, not in its
    /// normalised form.
    /// </summary>
    private static readonly Option<string?> s_scene = Value<string>("--scene", "NAME", "load the scene resource Scenes/NAME instead of the main scene",
        "--scene needs a scene name such as Demo/UI", t => string.IsNullOrWhiteSpace(t) || Resources.Normalize(t) is null ? null : t);
    private static readonly Option<bool> s_checkResources = Switch("--check-resources", "load every resource, print every problem, exit 1 if any");
    private static readonly Option<int?> s_seed = Number<int>("--seed", "N", "seed every random number of the run with N (default: a new seed each run)",
        "--seed needs a whole number", t => Int(t, NumberStyles.AllowLeadingSign));
    /// <summary>
    /// Only digits and a point parse, always with a point whatever the system's culture: "0.02"
    /// passes, "2e-2" and "0,02" do not. The range test also turns away NaN, which compares false
    /// with everything.
    /// </summary>
    private static readonly Option<float?> s_frameTime = Number<float>("--frame-time", "SECONDS",
        "advance the game by SECONDS every frame, whatever time passed (default: the measured frame time in a window, 1/60 s headless)",
        "--frame-time needs seconds above 0 and at most 1, such as 0.0166667",
        t => float.TryParse(t, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) && s is > 0f and <= 1f ? s : (float?)null);
    private static readonly Option<string?> s_record = Text("--record", "FILE", "write the seed and every frame's input to FILE (docs/replay.md)",
        "--record needs a file name");
    private static readonly Option<string?> s_replay = Text("--replay", "FILE",
        "play the input recorded in FILE, in the window or with --headless; exit 4 if the run no longer matches the recording",
        "--replay needs a recording file");
    /// <summary>
    /// The upper limit is seven days, 604800 seconds, inclusive.
    /// </summary>
    private static readonly Option<double?> s_soak = Number<double>("--soak", "SECONDS",
        "play random input headless for SECONDS, checking the game's invariants every frame; on a violation write the recording that reproduces it and exit 5",
        "--soak needs seconds above 0, such as 600",
        t => double.TryParse(t, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) && s is > 0 and <= 7 * 24 * 3600 ? s : (double?)null);
    /// <summary>
    /// Built by hand rather than through Text because it has two messages: one for a missing value
    /// and one that lists the unknown tags.
    /// </summary>
    private static readonly Option<string?> s_logTags = new("--log-tags")
    {
        Description = "print the framework's diagnostics of these tags, comma-separated: pxx, lcx, lcc, net, c_hot, sys, NoName, all or none (default: the environment variable HUSHGO_LOG_TAGS, else none)",
        HelpName = "NAMES",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = r =>
        {
            var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : null;
            if (string.IsNullOrWhiteSpace(text)) return Fail<string?>(r, "--log-tags needs tag names such as net,sys or all");
            // Parsed here only to find bad names, so that a typo stops the program before the run.
            // The text itself is stored, and Diagnostics.SetMask parses it again to get the mask.
            LogTags.Parse(text, out var unknown);
            return unknown.Count == 0 ? text : Fail<string?>(r, "--log-tags: " + Diagnostics.Describe(unknown));
        },
    };
    private static readonly Option<bool> s_collectLog = Switch("--collect-log", "also copy every log line to logs/collected.log in the data folder");

    /// <summary>
    /// A new flag must be added here as well as declared; otherwise it is neither accepted by the
    /// command nor listed in the usage. Static fields initialise in the order they are written, so
    /// this array must stay below the options it collects, or it would hold nulls.
    /// </summary>
    private static readonly Option[] s_options =
    [
        s_headless, s_frames, s_maxFps, s_screenshot, s_dataDir, s_level, s_scene, s_checkResources, s_seed, s_frameTime,
        s_record, s_replay, s_soak, s_logTags, s_collectLog,
    ];

    /// <summary>
    /// Must stay below s_options, which Build walks through; placed above, it would find a null
    /// array.
    /// </summary>
    private static readonly RootCommand s_command = Build();

    private const string Keys = """
        Keys: arrow keys or WASD move, Esc or P pauses (and goes back in menus), arrows or Tab
        choose and Return or Space press in menus, F11 or Alt+Enter toggle fullscreen.
        A gamepad works too: left stick or d-pad, A, B, Start.
        """;

    /// <summary>The usage text printed by <c>--help</c> and after a bad flag.</summary>
    public static string Usage { get; } = UsageText.Write("App", s_options, "--help", "show this help", Keys);

    /// <summary>Parses the flags; a problem is returned as an error text and no options.</summary>
    public static ProgramOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // A null replacer turns off response files, so an argument starting with @ is taken
        // literally instead of being read as a file of further arguments.
        var result = s_command.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Errors are checked before any value is read, because a refused value comes back as null
        // and would look like a flag that was not given.
        error = FirstError(result);
        if (error is not null) return null;
        var o = new ProgramOptions
        {
            Help = result.Action is System.CommandLine.Help.HelpAction,
            Headless = result.GetValue(s_headless),
            Frames = result.GetValue(s_frames),
            MaxFps = result.GetValue(s_maxFps),
            ScreenshotFile = result.GetValue(s_screenshot),
            DataDir = result.GetValue(s_dataDir),
            Level = result.GetValue(s_level),
            Scene = result.GetValue(s_scene),
            CheckResources = result.GetValue(s_checkResources),
            Seed = result.GetValue(s_seed),
            FrameTime = result.GetValue(s_frameTime),
            RecordFile = result.GetValue(s_record),
            ReplayFile = result.GetValue(s_replay),
            SoakSeconds = result.GetValue(s_soak),
            LogTags = result.GetValue(s_logTags),
            CollectLog = result.GetValue(s_collectLog),
        };
        // Help returns before the conflict check, so asking for it works even beside flags that
        // exclude each other.
        if (o.Help) return o;
        error = Conflicts(o);
        // Either the options or the error is null, never both.
        return error is null ? o : null;
    }

    private static RootCommand Build()
    {
        var command = new RootCommand("Hush Go") { TreatUnmatchedTokensAsErrors = true };
        foreach (var option in s_options) command.Options.Add(option);
        return command;
    }

    /// <summary>The first problem in the order the flags were written: an unknown word first, else the first bad value.</summary>
    private static string? FirstError(ParseResult result)
    {
        // Worded here so that the message shows just the stray word: "--bogus" gives "unknown
        // option '--bogus'". Later stray words go unreported.
        if (result.UnmatchedTokens.Count > 0) return $"unknown option '{result.UnmatchedTokens[0]}'";
        return result.Errors.Count > 0 ? result.Errors[0].Message : null;
    }

    /// <summary>
    /// Returns the first clash in the fixed order of these checks, whatever order the flags were
    /// typed in, or null when the combination is allowed.
    /// </summary>
    private static string? Conflicts(ProgramOptions o)
    {
        if (o.ScreenshotFile is not null && o.Headless) return "--screenshot needs a window; leave out --headless";
        if (o.ReplayFile is not null)
        {
            if (o.RecordFile is not null) return "--replay and --record cannot be used together";
            if (o.SoakSeconds is not null) return "--replay and --soak cannot be used together";
            // Names one flag at a time: with both --level 3 and --seed 1 beside --replay, only
            // --seed is reported. The tests are against null, so --seed 0 counts as given.
            var taken = o.Seed is not null ? "--seed" : o.Scene is not null ? "--scene" : o.Level is not null ? "--level" : o.FrameTime is not null ? "--frame-time" : null;
            if (taken is not null) return $"--replay takes the seed, scene, level and frame time from the recording; leave out {taken}";
        }
        // A soak is headless without --headless being typed, so the first check above does not
        // catch this pair.
        if (o.SoakSeconds is not null && o.ScreenshotFile is not null) return "--soak runs headless; leave out --screenshot";
        return null;
    }

    /// <summary>
    /// Arity zero means that presence alone sets it to true. A word after it is not taken as its
    /// value: in "--headless true", the "true" is left over and reported as unknown.
    /// </summary>
    private static Option<bool> Switch(string name, string description) =>
        new(name) { Description = description, Arity = ArgumentArity.Zero };

    /// <summary>
    /// An empty or blank value is treated like a missing one; other text is passed on untrimmed.
    /// </summary>
    private static Option<string?> Text(string name, string valueName, string description, string problem) =>
        Value<string>(name, valueName, description, problem, t => string.IsNullOrWhiteSpace(t) ? null : t);

    /// <summary>
    /// The read function returns null to refuse a value. ZeroOrOne lets a flag typed without a
    /// value reach the parser, where the token count is 0 and the flag's own message is used
    /// instead of the library's.
    /// </summary>
    private static Option<T?> Value<T>(string name, string valueName, string description, string problem, Func<string, T?> read) where T : class =>
        new(name)
        {
            Description = description,
            HelpName = valueName,
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r => r.Tokens.Count == 1 && read(r.Tokens[0].Value) is { } v ? v : Fail<T?>(r, problem),
        };

    /// <summary>
    /// Same as Value but for structs, since T? is a Nullable here and a plain reference there. The
    /// pattern tests for null, not zero, so "--max-fps 0" yields 0.
    /// </summary>
    private static Option<T?> Number<T>(string name, string valueName, string description, string problem, Func<string, T?> read) where T : struct =>
        new(name)
        {
            Description = description,
            HelpName = valueName,
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r => r.Tokens.Count == 1 && read(r.Tokens[0].Value) is { } v ? v : Fail<T?>(r, problem),
        };

    /// <summary>
    /// The recorded error is what makes Parse give up; the default returned only satisfies the
    /// parser's signature and never reaches ProgramOptions.
    /// </summary>
    private static T Fail<T>(ArgumentResult result, string problem)
    {
        result.AddError(problem);
        return default!;
    }

    /// <summary>
    /// Text that is not a number and a number too large for an int, such as 3000000000, both give
    /// null, so they share the flag's one message.
    /// </summary>
    private static int? Int(string text, NumberStyles styles) =>
        int.TryParse(text, styles, CultureInfo.InvariantCulture, out var n) ? n : null;
}
