using Engine;
using ZQBasic.Common;

namespace ZQBasic.SDK;

/// <summary>
/// The bridge to the phone's native side. On this platform there is no native side: operator
/// and brand are fixed texts, and the Java handles (host activity class, current activity,
/// helper object) are stubs that report "not available on this platform" and give null.
/// </summary>
public class ZQSDK : Component
{
    public const string NotAvailable = "not available on this platform";
    private const string Unknown = "android_Unknow";

    private static ZQSDK? s_ins;
    private object? _playerClass;
    private object? _currentActivity;
    private object? _brantleTools;

    public static ZQSDK Ins
    {
        get
        {
            if (EngineObject.Alive(s_ins)) return s_ins;
            var go = new GameObject("ZQSDK") { DontDestroyOnLoad = true };
            s_ins = go.AddComponent<ZQSDK>();
            return s_ins;
        }
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Answered by the platform's SDK instance where there is one.")]
    public string GetOperators() => Unknown;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Answered by the platform's SDK instance where there is one.")]
    public string GetPhoneBrand() => Unknown;

    // Where native operator and brand queries would go; nothing calls them on this platform.
    private object? PlayerClass => _playerClass ??= Unavailable("the host activity class");

    private object? CurrentActivity => _currentActivity ??= PlayerClass is null ? null : Unavailable("currentActivity");

    private object? BrantleTools => _brantleTools ??= Unavailable("cn.shelf.brantleutils.BrantleTools");

    private static object? Unavailable(string what)
    {
        XDebug.LogWarning(what + ": " + NotAvailable, LogHelper.SYS);
        return null;
    }
}
