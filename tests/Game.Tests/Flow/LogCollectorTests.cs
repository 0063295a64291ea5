using Xunit;
using ZQBasic.Common;

namespace Game.Tests.Flow;

public sealed class LogCollectorTests
{
    [Fact]
    public void A_collector_of_the_run_keeps_the_runs_last_lines_and_is_released_once_the_run_has_ended()
    {
        using var run = new GameRun();
        var collector = LogHelper.OpenWriteOut();
        run.Host.Step(5);
        Assert.Same(collector, XDebug.WriteOut);

        run.End();
        Assert.Null(XDebug.WriteOut);
        Assert.False(collector.IsOpen);
        // The level manager reports the play time while it is destroyed, after the bootstrap.
        Assert.Contains("当前游戏时常", File.ReadAllText(Path.Combine(run.Folder, "logs", "collected.log")));
    }
}
