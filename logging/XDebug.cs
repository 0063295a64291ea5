namespace ZQBasic.Common;

/// <summary>
/// The framework's tagged log. A line is printed through the platform log only when its tag
/// shares a bit with the mask; the tag's registered short name leads the line in brackets.
/// The mask starts at 0, so nothing is printed until start-up raises it.
/// </summary>
public static class XDebug
{
    public const uint DefaultKey = 0x80000000;

    private const string NoName = "NoName";
    private const string LineFormat = "[{0}]{1}";

    // Written only during start-up on the main thread; the logging calls only read.
    internal static Dictionary<uint, string> keyDic = [];
    internal static uint curState;
    internal static LogWriteOut? writeout;

    public static void Log(object? content, uint key = DefaultKey)
    {
        if (!Active(key)) return;
        Engine.Log.InfoFormat(LineFormat, Key2Name(key), content?.ToString() ?? "");
    }

    public static void LogWarning(object? content, uint key = DefaultKey)
    {
        if (!Active(key)) return;
        Engine.Log.WarningFormat(LineFormat, Key2Name(key), content?.ToString() ?? "");
    }

    public static void LogError(object? content, uint key = DefaultKey)
    {
        if (!Active(key)) return;
        Engine.Log.ErrorFormat(LineFormat, Key2Name(key), content?.ToString() ?? "");
    }

    /// <summary>The caller's placeholders number the caller's own arguments from {0}.</summary>
    public static void LogErrorFormat(uint key, string format, params object?[] args)
    {
        if (!Active(key)) return;
        Engine.Log.ErrorFormat("[" + Key2Name(key) + "]" + format, args);
    }

    public static bool Active(uint key) => (key & curState) != 0;

    public static void SetLogActive(uint state) => curState = state;

    public static void AddKeyInfo(uint key, string name) => keyDic[key] = name;

    /// <summary>The installed collector, or null.</summary>
    public static LogWriteOut? WriteOut => writeout;

    /// <summary>Makes <paramref name="collector"/> the one released by <see cref="SafeReleaseWriteOut"/>; an earlier one is released first.</summary>
    public static void SetWriteOut(LogWriteOut? collector)
    {
        if (ReferenceEquals(writeout, collector)) return;
        SafeReleaseWriteOut();
        writeout = collector;
    }

    public static void SafeReleaseWriteOut()
    {
        var w = writeout;
        if (w is null) return;
        writeout = null;
        w.Release();
    }

    private static string Key2Name(uint key) => keyDic.TryGetValue(key, out var name) ? name : NoName;

    /// <summary>Back to the state of a fresh process (tests).</summary>
    internal static void Reset()
    {
        SafeReleaseWriteOut();
        keyDic = [];
        curState = 0;
    }
}
