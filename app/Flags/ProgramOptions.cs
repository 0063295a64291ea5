namespace App;

/// <summary>What the command line asked for; <see cref="ProgramCommand"/> fills it in.</summary>
public sealed class ProgramOptions
{
    public bool Headless { get; set; }
    public int? Frames { get; set; }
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
    public int? Seed { get; set; }
    public float? FrameTime { get; set; }
    public string? RecordFile { get; set; }
    public string? ReplayFile { get; set; }
    public double? SoakSeconds { get; set; }

    /// <summary>The options of the running program (defaults when started by a test).</summary>
    public static ProgramOptions Current { get; set; } = new();
}
