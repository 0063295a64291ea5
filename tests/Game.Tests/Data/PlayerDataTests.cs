/*
 * Checks how the player record reads and writes its values through the settings store, and how the
 * upgrade lookups on UserData turn stored levels into table rows. Each test holds a DataFixture
 * while it runs, because the store file and the collected error lines are reached through it, and
 * then builds UserData objects by hand. Calling UseStore on the fixture stands for a restart: a
 * UserData built afterwards has to find its values in the store and not in the old object.
 */
using Engine;
using TestSupport;
using Xunit;
using ZQBasic.Common;

namespace Game.Tests.Data;

public sealed class PlayerDataTests
{
    [Fact]
    public void A_fresh_store_starts_at_level_1_and_writes_nothing_until_a_value_changes()
    {
        using var data = new DataFixture();
        var user = new UserData();
        var p = user.playerLocalData;

        Assert.Equal(1, p.CurLevel);
        Assert.Equal((0, 1, 1, 0, 0), (p.heartCount.Value, p.setWindowData.vioce.Value, p.setWindowData.vibration.Value, p.propertyLevel.moveSpeed.Value, p.propertyLevel.getMoneySpeed.Value));
        // Assigning the value the record already has must not create a key, so the store is still
        // empty after this.
        p.CurLevel = 1;
        Assert.Empty(DataFixture.Store.Keys());

        p.CurLevel = 3;
        p.setWindowData.vioce.Value = 0;
        p.propertyLevel.moveSpeed.Value = 2;
        p.heartCount.Value = 5;
        // Vibration and getMoneySpeed kept their starting values and therefore have no key. The
        // keys are compared in name order, not in the order of the assignments above.
        Assert.Equal(
            ["PlayerData_curLevel", "PlayerData_heartCount", "PlayerData_propertyLevel_moveSpeed", "PlayerData_setWindowData_vioce"],
            DataFixture.Store.Keys());
        Assert.Equal(3, DataFixture.Store.GetInt("PlayerData_curLevel", 0));
    }

    [Fact]
    public void The_stored_level_survives_a_restart()
    {
        using var data = new DataFixture();
        new UserData().playerLocalData.curLevel.Value = 3;

        data.UseStore();
        var again = new UserData().playerLocalData;
        Assert.Equal(3, again.CurLevel);
        // Every player record shares the one store made by the first.
        var shared = PlayerData.shelfStorage;
        Assert.NotNull(shared);
        // A second record with another name must not replace the static store.
        _ = new PlayerData("Other");
        Assert.Same(shared, PlayerData.shelfStorage);
    }

    [Fact]
    public void A_store_file_full_of_garbage_is_kept_aside_and_the_game_starts_at_level_1()
    {
        using var allowed = LogGuard.Expect("is unreadable");
        using var data = new DataFixture();
        // The open store is closed first, so that the bytes written below are what the next
        // UseStore finds.
        SettingsStore.CloseCurrent();
        var garbage = new byte[4096];
        // A fixed seed gives the same bytes on each run, which keeps a failure repeatable.
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(data.StoreFile, garbage);

        data.UseStore();
        var p = new UserData().playerLocalData;

        Assert.Equal(1, p.CurLevel);
        Assert.Contains(data.Errors, e => e.Contains("kept as", StringComparison.Ordinal));
        var aside = Assert.Single(Directory.GetFiles(data.Folder, SettingsStore.FileName + ".unreadable-*"));
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        // Setting the garbage aside must leave a working store behind: this 2 has to come back
        // after one more reopening.
        p.CurLevel = 2;
        data.UseStore();
        Assert.Equal(2, new UserData().playerLocalData.CurLevel);
    }

    [Fact]
    public void Upgrade_lookups_ask_the_tables_for_the_stored_levels()
    {
        using var allowed = LogGuard.Expect("没有此级别属性：");
        using var data = new DataFixture();
        // UserData looks its rows up through the shared instance, so the tables are loaded there.
        GameConfigMgr.Instance.InitConfig(new ConfigMgr(new AssetLoader(), []));
        var user = new UserData();

        Assert.Equal((0, 20), (user.GetPlayerMoveSpeed()!.Lv, user.GetPlayerMoveSpeed()!.Speed));
        Assert.Equal(0, user.GetPlayerGetMoneySpeed()!.Lv);

        user.playerLocalData.propertyLevel.moveSpeed.Value = 10;
        // Level 10 is the last shipped row and 11 is one past it, so one lookup finds a row while
        // the other returns null and logs once.
        user.playerLocalData.propertyLevel.getMoneySpeed.Value = 11;
        Assert.Equal(10, user.GetPlayerMoveSpeed()!.Lv);
        Assert.Null(user.GetPlayerGetMoneySpeed());
        Assert.Equal(["没有此级别属性：11"], data.Errors);
    }
}
