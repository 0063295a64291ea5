/*
 * Checks XDebug's filtering by mask, the tag name it puts before each text, and how it holds the
 * file collector and passes on the asset loader's messages. Nothing prints after Reset;
 * LogHelper.Init registers the tag names and turns output on, so tests that expect lines call it
 * first. The mask, names and collector are static, so Dispose clears them for the next test, while
 * a LogCapture gathers each test's lines.
 */
using Engine;
using TestSupport;
using Xunit;
using ZQBasic.Common;

namespace Logging.Tests;

public sealed class XDebugTests : IDisposable
{
    private readonly LogCapture _log = new();

    public XDebugTests() => XDebug.Reset();

    public void Dispose()
    {
        _log.Dispose();
        XDebug.Reset();
        // This static hook belongs to the asset loader, not to XDebug, so it is cleared
        // separately.
        AssetLoader.Diagnostics = null;
    }

    [Fact]
    public void Nothing_prints_until_the_mask_is_raised_errors_included()
    {
        XDebug.LogError("abc", LogHelper.SYS);
        XDebug.Log("abc");
        XDebug.LogErrorFormat(LogHelper.Net, "id {0}", 7);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The calls are stored as actions, so they run inside the test, after Init. Null content
    /// leaves just the tag, LogError does not treat braces as placeholders, and {0} in a format is
    /// the caller's first argument, not the tag.
    /// </summary>
    public static TheoryData<string, Action, LogType, string> InitLines => new()
    {
        { "default tag info", () => XDebug.Log("abc"), LogType.Log, "[NoName]abc" },
        { "net error", () => XDebug.LogError("abc", LogHelper.Net), LogType.Error, "[net]abc" },
        { "warning", () => XDebug.LogWarning("w", LogHelper.SYS), LogType.Warning, "[sys]w" },
        { "client hot", () => XDebug.Log("x", LogHelper.CLIENT_HOT), LogType.Log, "[c_hot]x" },
        { "null content", () => XDebug.Log(null, LogHelper.PXX), LogType.Log, "[pxx]" },
        { "braces in content are text", () => XDebug.LogError("a{0}b", LogHelper.LCX), LogType.Error, "[lcx]a{0}b" },
        { "format numbers the caller's arguments", () => XDebug.LogErrorFormat(LogHelper.Net, "id {0}", 7), LogType.Error, "[net]id 7" },
        { "object content", () => XDebug.Log(42, LogHelper.LCC), LogType.Log, "[lcc]42" },
    };

    [Theory]
    [MemberData(nameof(InitLines))]
    public void After_init_lines_carry_the_tag_name_and_severity(string name, Action log, LogType type, string text)
    {
        // The error rows use only the net and lcx tags, so these two are expected.
        using var allowed0 = LogGuard.Expect("[net]");
        using var allowed1 = LogGuard.Expect("[lcx]");
        LogHelper.Init();
        log();
        // The row's name is the failure message, to tell which call went wrong.
        Assert.True(_log.Lines.Count == 1, name);
        Assert.Equal((type, text), _log.Lines[0]);
    }

    [Fact]
    public void Mask_of_LCC_enables_its_two_bits_and_itself_only()
    {
        LogHelper.Init();
        // Replaces the mask set by Init instead of adding to it. LCC is 3, the bits of PXX and LCX
        // together, so those two tags pass along with LCC itself, while Net and the default tag
        // are shut out.
        XDebug.SetLogActive(LogHelper.LCC);
        XDebug.Log("p", LogHelper.PXX);
        XDebug.Log("l", LogHelper.LCX);
        XDebug.Log("c", LogHelper.LCC);
        XDebug.Log("n", LogHelper.Net);
        XDebug.Log("d");
        Assert.Equal(["[pxx]p", "[lcx]l", "[lcc]c"], _log.Lines.Select(l => l.text));
    }

    [Fact]
    public void A_later_name_replaces_the_registered_one()
    {
        using var allowed = LogGuard.Expect("[x]abc");
        LogHelper.Init();
        XDebug.AddKeyInfo(LogHelper.Net, "x");
        XDebug.LogError("abc", LogHelper.Net);
        Assert.Equal("[x]abc", _log.Lines.Single().text);
    }

    [Fact]
    public void Releasing_the_collector_happens_once_and_without_one_does_nothing()
    {
        // No collector is open yet, so this call has nothing to release and must not throw.
        XDebug.SafeReleaseWriteOut();
        var dir = Directory.CreateTempSubdirectory("xdebug");
        var collector = LogHelper.OpenWriteOut(Path.Combine(dir.FullName, "c.log"));
        Assert.Same(collector, XDebug.WriteOut);
        // The end of the game both closes the collector and clears the reference to it, so the
        // release that follows finds none.
        LogHelper.OnGameOver();
        Assert.False(collector.IsOpen);
        Assert.Null(XDebug.WriteOut);
        XDebug.SafeReleaseWriteOut();
        Assert.Null(XDebug.WriteOut);
        dir.Delete(true);
    }

    [Fact]
    public void Asset_loader_diagnostics_route_to_the_client_hot_tag()
    {
        HeadlessHost.Create();
        LogHelper.Init();
        LogHelper.RouteEngineDiagnostics();
        var loader = new AssetLoader();
        var h = loader.Load<TextAsset>("No/Such/File");
        // A missing asset gives a handle with a null Asset, not an exception; the log line is what
        // reports it.
        Assert.Null(h.Asset);
        Assert.Contains(_log.Lines, l => l.text.StartsWith("[c_hot]Load failed: No/Such/File", StringComparison.Ordinal));
    }
}
