/*
 * Checks how the move speed and money speed tables are loaded and looked up by level, with the
 * shipped files, hand-written ones and broken ones. A test first places its XML through the
 * DataFixture, then calls Load, and then asks the two configs for rows. A level without a row
 * gives null and an error line, so the tests compare the collected errors as well as the rows.
 */
using Engine;
using TestSupport;
using Xunit;
using ZQBasic.Common;

namespace Game.Tests.Data;

public sealed class TuningTableTests
{
    private const string MovePath = "GameConfig/MoveSpeedConfig.xml";
    private const string MoneyPath = "GameConfig/GetMoneySpeedConfig.xml";

    /// <summary>
    /// Makes a manager of its own instead of using the shared instance, so rows from one test do
    /// not reach the next. The tables are read during InitConfig, so a test must place its
    /// resources before calling this.
    /// </summary>
    private static GameConfigMgr Load()
    {
        var mgr = new GameConfigMgr();
        mgr.InitConfig(new ConfigMgr(new AssetLoader(), []));
        return mgr;
    }

    [Fact]
    public void The_shipped_tables_have_a_row_for_every_level_from_0_to_10()
    {
        using var allowed = LogGuard.Expect("没有此级别属性：");
        using var data = new DataFixture();
        var mgr = Load();
        // The upper bound is included, which makes eleven rows. Comparing Lv with the number asked
        // for also catches a row filed under the wrong level.
        for (var lv = 0; lv <= 10; lv++)
        {
            Assert.Equal(lv, mgr.moveSpeedConfig.GetSpeedData(lv)!.Lv);
            Assert.Equal(lv, mgr.getMoneySpeedConfig.GetSpeedData(lv)!.Lv);
        }
        Assert.True(mgr.moveSpeedConfig.GetSpeedData(10)!.Speed > mgr.moveSpeedConfig.GetSpeedData(0)!.Speed);
        // This has to come before the lookup of level 11, which adds an error line of its own.
        Assert.Empty(data.Errors);
        Assert.Null(mgr.moveSpeedConfig.GetSpeedData(11));
        Assert.Equal(["没有此级别属性：11"], data.Errors);
    }

    [Fact]
    public void Rows_are_read_from_attributes_and_lookups_outside_them_log_the_level()
    {
        using var allowed = LogGuard.Expect("没有此级别属性：");
        using var data = new DataFixture();
        // Level 2 appears twice with different speeds, and the rows after the first leave out
        // GetType and NextUpGradeSpend, to show what duplicates and absent attributes do.
        data.Resource(MovePath, """
            <MoveSpeedConfig>
              <MoveSpeed Lv="1" Speed="10" GetType="3" NextUpGradeSpend="100" />
              <MoveSpeed Lv="2" Speed="20" />
              <MoveSpeed Lv="3" Speed="30" />
              <MoveSpeed Lv="2" Speed="25" />
            </MoveSpeedConfig>
            """);
        data.Resource(MoneyPath, "<GetMoneySpeedConfig><GetMoneySpeed Lv=\"1\" Speed=\"4\" /></GetMoneySpeedConfig>");
        var mgr = Load();
        var move = mgr.moveSpeedConfig;

        var row = move.GetSpeedData(1)!;
        Assert.Equal((1, 10, 3, 100), (row.Lv, row.Speed, row.getType, row.NextUpGradeSpend));
        // The later row of a duplicate level wins, so level 2 has speed 25 and not 20. Its absent
        // NextUpGradeSpend reads as 0.
        Assert.Equal(25, move.GetSpeedData(2)!.Speed);
        Assert.Equal(0, move.GetSpeedData(2)!.NextUpGradeSpend);
        Assert.NotNull(move.GetSpeedData(3));
        // Loading the same table a second time must neither fail on the levels it already holds
        // nor change which duplicate wins.
        move.InitData();
        Assert.Equal(25, move.GetSpeedData(2)!.Speed);
        Assert.Empty(data.Errors);

        // 0 and 4 lie just outside the rows 1 to 3, one on either side.
        Assert.Null(move.GetSpeedData(0));
        Assert.Null(move.GetSpeedData(4));
        Assert.Equal(4, mgr.getMoneySpeedConfig.GetSpeedData(1)!.Speed);
        Assert.Equal(["没有此级别属性：0", "没有此级别属性：4"], data.Errors);
    }

    [Fact]
    public void A_table_without_rows_answers_nothing()
    {
        using var allowed = LogGuard.Expect("没有此级别属性：");
        using var data = new DataFixture();
        // An empty root is a valid table in both spellings, so the errors below come from the
        // lookups and none from loading.
        data.Resource(MovePath, "<MoveSpeedConfig />");
        data.Resource(MoneyPath, "<GetMoneySpeedConfig></GetMoneySpeedConfig>");
        var mgr = Load();
        Assert.Null(mgr.moveSpeedConfig.GetSpeedData(0));
        Assert.Null(mgr.getMoneySpeedConfig.GetSpeedData(7));
        Assert.Equal(["没有此级别属性：0", "没有此级别属性：7"], data.Errors);
    }

    public static TheoryData<string> BrokenTables => ["<MoveSpeedConfig><MoveSpeed Lv=", "<Other />", "<!DOCTYPE x [<!ENTITY a \"b\">]><MoveSpeedConfig />", ""];

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_broken_or_missing_table_is_logged_and_left_empty_without_stopping_start_up(string text)
    {
        using var allowed0 = LogGuard.Expect("The tuning table MoveSpeedConfig cannot be loaded");
        using var allowed1 = LogGuard.Expect("没有此级别属性：");
        using var data = new DataFixture();
        data.Resource(MoneyPath, "<GetMoneySpeedConfig><GetMoneySpeed Lv=\"1\" Speed=\"4\" /></GetMoneySpeedConfig>");
        // With zero-length text nothing is placed for the move table, and that must be logged in
        // the same way as a table that cannot be parsed.
        if (text.Length > 0) data.Resource(MovePath, text);

        var mgr = Load();

        Assert.Contains(data.Errors, e => e.StartsWith("The tuning table MoveSpeedConfig cannot be loaded", StringComparison.Ordinal));
        Assert.Null(mgr.moveSpeedConfig.GetSpeedData(1));
        // The loading error was logged earlier, so the lookup's message is the last entry.
        Assert.Equal("没有此级别属性：1", data.Errors[^1]);
        // The money table still has its row, so a failure in one table does not stop the other
        // from loading.
        Assert.Equal(4, mgr.getMoneySpeedConfig.GetSpeedData(1)!.Speed);
    }
}
