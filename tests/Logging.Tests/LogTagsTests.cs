/*
 * Checks that a comma-separated list of tag names gives the right bit mask, and that the mask
 * passed to LogHelper.Init decides which XDebug lines come out. XDebug keeps its state in statics,
 * so it is reset before and after each test.
 */
using Engine;
using TestSupport;
using Xunit;
using ZQBasic.Common;

namespace Logging.Tests;

public sealed class LogTagsTests : IDisposable
{
    private readonly LogCapture _log = new();

    public LogTagsTests() => XDebug.Reset();

    public void Dispose()
    {
        _log.Dispose();
        XDebug.Reset();
    }

    /// <summary>
    /// Case, spaces and empty entries make no difference, and an empty or null list gives the mask
    /// for no logging. Unknown names add no bits and come back in the order written.
    /// </summary>
    public static TheoryData<string?, uint, string[]> Lists => new()
    {
        { "net,sys", LogHelper.Net | LogHelper.SYS, [] },
        { " NET , Sys ,, ", LogHelper.Net | LogHelper.SYS, [] },
        { "c_hot,pxx", LogHelper.CLIENT_HOT | LogHelper.PXX, [] },
        { "lcc", 3, [] },
        { "noname", XDebug.DefaultKey, [] },
        { "all", LogHelper.ALLLOG, [] },
        { "none", LogHelper.NOLOG, [] },
        { "", LogHelper.NOLOG, [] },
        { null, LogHelper.NOLOG, [] },
        { "net,ad,config", LogHelper.Net, ["ad", "config"] },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Names_give_the_mask_of_their_tags_and_unknown_names_are_returned(string? text, uint mask, string[] unknown)
    {
        Assert.Equal(mask, LogTags.Parse(text, out var bad));
        Assert.Equal(unknown, bad);
    }

    [Fact]
    public void Init_with_a_mask_registers_the_names_and_prints_only_those_tags()
    {
        using var shown = LogGuard.Expect("[net]shown");
        LogHelper.Init(LogTags.Parse("net", out _));
        XDebug.LogError("shown", LogHelper.Net);
        XDebug.LogError("hidden", LogHelper.SYS);
        // Without a tag the line goes under the default key, which the "net" mask leaves out.
        XDebug.Log("hidden too");
        Assert.Equal([(LogType.Error, "[net]shown")], _log.Lines);
    }
}
