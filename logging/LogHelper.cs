using Engine;

namespace ZQBasic.Common;

/// <summary>The tag constants of the tagged log and the start-up and shutdown steps around it.</summary>
public static class LogHelper
{
    public const uint PXX = 1;
    public const uint LCX = 2;
    // Not a bit of its own: prints when either PXX or LCX is on.
    public const uint LCC = 3;
    public const uint Net = 0x10000;
    public const uint CLIENT_HOT = 0x20000;
    public const uint SYS = 0x40000;
    public const uint NOLOG = 0;
    public const uint ALLLOG = 0xFFFFFFFF;

    /// <summary>Registers the tag names and opens the mask fully.</summary>
    public static void Init() => Init(ALLLOG);

    /// <summary>Registers the tag names and sets the mask (the program's diagnostics switches).</summary>
    public static void Init(uint mask)
    {
        XDebug.AddKeyInfo(PXX, "pxx");
        XDebug.AddKeyInfo(LCX, "lcx");
        XDebug.AddKeyInfo(LCC, "lcc");
        XDebug.AddKeyInfo(Net, "net");
        XDebug.AddKeyInfo(CLIENT_HOT, "c_hot");
        XDebug.AddKeyInfo(SYS, "sys");
        XDebug.SetLogActive(mask);
    }

    public static void OnGameOver() => XDebug.SafeReleaseWriteOut();

    /// <summary>Sends the asset loader's own diagnostics to the tagged log under <see cref="CLIENT_HOT"/>.</summary>
    public static void RouteEngineDiagnostics() => AssetLoader.Diagnostics = s_clientHot;

    private static readonly Action<string> s_clientHot = static text => XDebug.Log(text, CLIENT_HOT);

    /// <summary>
    /// Starts a collector that copies every platform log line to <c>logs/collected.log</c> in the
    /// data folder (or <paramref name="path"/>) and installs it for <see cref="OnGameOver"/> to release.
    /// </summary>
    public static LogWriteOut OpenWriteOut(string? path = null, long maxBytes = LogWriteOut.DefaultMaxBytes)
    {
        var collector = LogWriteOut.Open(path ?? Path.Combine(DataFolder.Path, "logs", "collected.log"), maxBytes);
        XDebug.SetWriteOut(collector);
        return collector;
    }
}
