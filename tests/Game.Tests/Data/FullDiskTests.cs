/*
 * Checks that a level which cannot be written is not reported as stored, and that setting it again
 * makes a new attempt. The store lives on a small mounted disk that is filled after level 2 is
 * saved and freed again later. Restart reopens the file, so a level read afterwards has to come
 * from disk.
 */
using Engine;
using TestSupport;
using Xunit;

namespace Game.Tests.Data;

/// <summary>The stored level when the disk fills up after the store opened.</summary>
public sealed class FullDiskTests
{
    [Fact]
    public void On_a_full_disk_the_level_stays_what_the_store_holds_and_the_same_change_is_retried()
    {
        using var disk = SmallDisk.Mount(1024);
        var file = Path.Combine(disk.Path, SettingsStore.FileName);
        var errors = new List<string>();
        void OnLog(string text, string stack, LogType type)
        {
            // The lock guards the list in case messages arrive from another thread.
            if (type is LogType.Error or LogType.Exception) lock (errors) errors.Add(text);
        }
        Log.MessageReceived += OnLog;
        using var full = LogGuard.Expect("The settings store could not write 'PlayerData_curLevel'");
        try
        {
            HeadlessHost.Create();
            Restart(file);
            var data = UserData.Instance.playerLocalData;
            // Level 2 is saved while there is still room, which gives the failed writes a known
            // value to fall back to.
            data.CurLevel = 2;
            var filler = disk.Fill();

            data.CurLevel = 3;
            Assert.Equal(2, data.CurLevel);
            data.CurLevel = 3;
            Assert.Equal(2, data.CurLevel);
            // Each try is reported; none is skipped as "already set".
            Assert.Equal(2, errors.Count(e => e.StartsWith("The settings store could not write 'PlayerData_curLevel'", StringComparison.Ordinal)));
            // The default of -1 tells a missing key from the stored 2.
            Assert.Equal(2, SettingsStore.Current.GetInt("PlayerData_curLevel", -1));

            File.Delete(filler);
            data.CurLevel = 3;
            Assert.Equal(3, data.CurLevel);
            Restart(file);
            Assert.Equal(3, UserData.Instance.playerLocalData.CurLevel);
            Assert.All(errors, e => Assert.StartsWith("The settings store could not write", e));
        }
        finally
        {
            // This runs before the disk is disposed, so the store has closed its file by the time
            // the mount goes away.
            Log.MessageReceived -= OnLog;
            SettingsStore.CloseCurrent();
            UserData.Forget();
        }
    }

    private static void Restart(string file)
    {
        // The old store is closed before the same file is opened again, and the user data is
        // dropped last so that no cached level survives.
        SettingsStore.CloseCurrent();
        SettingsStore.Current = SettingsStore.Open(file);
        UserData.Forget();
    }
}
