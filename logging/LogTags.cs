namespace ZQBasic.Common;

/// <summary>
/// Turns a list of tag names ("net,sys", "all") into a mask for <see cref="XDebug.SetLogActive"/>,
/// so diagnostics can be switched on from outside the code (a program flag, the environment).
/// The names are the ones printed in front of the lines, matched without regard to case.
/// </summary>
public static class LogTags
{
    /// <summary>The environment variable the program reads the names from when no flag gives them.</summary>
    public const string EnvironmentVariable = "HUSHGO_LOG_TAGS";

    private static readonly (string name, uint mask)[] s_names =
    [
        ("pxx", LogHelper.PXX),
        ("lcx", LogHelper.LCX),
        ("lcc", LogHelper.LCC),
        ("net", LogHelper.Net),
        ("c_hot", LogHelper.CLIENT_HOT),
        ("sys", LogHelper.SYS),
        ("NoName", XDebug.DefaultKey),
        ("all", LogHelper.ALLLOG),
        ("none", LogHelper.NOLOG),
    ];

    /// <summary>The accepted names, for messages: "pxx, lcx, ..., all".</summary>
    public static string Known { get; } = string.Join(", ", s_names.Select(n => n.name));

    /// <summary>
    /// The mask of a comma-separated list of names; blanks around names and empty entries are
    /// ignored, so "" is the mask 0. Names that are not tags are returned in <paramref name="unknown"/>
    /// and add nothing to the mask.
    /// </summary>
    public static uint Parse(string? text, out IReadOnlyList<string> unknown)
    {
        var bad = new List<string>();
        uint mask = 0;
        foreach (var part in (text ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var found = Array.FindIndex(s_names, n => string.Equals(n.name, part, StringComparison.OrdinalIgnoreCase));
            if (found < 0) bad.Add(part);
            else mask |= s_names[found].mask;
        }
        unknown = bad;
        return mask;
    }
}
