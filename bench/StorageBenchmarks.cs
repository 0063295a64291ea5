using System.Diagnostics;
using Engine;
using ZQBasic.Common;

namespace Bench;

/// <summary>The settings store: durable writes, reads, and reading the player record at start-up.</summary>
public static class StorageBenchmarks
{
    public static void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "bench-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, SettingsStore.FileName);
        try
        {
            // Start-up first, so its first round is the cold one a starting game pays.
            StartUp(file);
            Writes(file);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static void Writes(string file)
    {
        using var store = SettingsStore.Open(file);
        for (var i = 0; i < 500; i++) store.SetInt("PlayerData_curLevel", i);

        var samples = new double[5000];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = Stopwatch.GetTimestamp();
            store.SetInt("PlayerData_curLevel", i);
            samples[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
        }
        Array.Sort(samples);
        Measure.Report("store_set_int_median", samples[samples.Length / 2], "us");
        Measure.Report("store_set_int_p99", samples[samples.Length * 99 / 100], "us");
        Measure.Report("store_set_int_max", samples[^1], "us");

        var n = 0;
        Measure.Report("store_set_string", Measure.MedianNanoseconds(() => store.SetString("name", (n++ & 1) == 0 ? "a" : "b"), 200) / 1000.0, "us");
        Measure.Report("store_get_int", Measure.MedianNanoseconds(() => store.GetInt("PlayerData_curLevel", 0), 2000), "ns");
        var save = Stopwatch.GetTimestamp();
        store.Save();
        Measure.Report("store_save_checkpoint", Stopwatch.GetElapsedTime(save).TotalMilliseconds, "ms");
    }

    /// <summary>
    /// Opening and checking the store, then reading every field of the player record, as the
    /// game's start does. The first round runs before anything of SQLite was used in the process
    /// (a new player: the file is created); the others read a store holding a player record.
    /// </summary>
    private static void StartUp(string file)
    {
        var t = Stopwatch.GetTimestamp();
        var first = SettingsStore.Open(file);
        PlayerData.shelfStorage = new ShelfStorage(first);
        var fresh = new PlayerData("PlayerData").CurLevel;
        var cold = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        if (fresh != 1) throw new InvalidOperationException("a new store must start at level 1");
        first.SetInt("PlayerData_curLevel", 3);
        first.SetInt("PlayerData_heartCount", 2);
        first.SetInt("PlayerData_setWindowData_vioce", 0);
        first.Dispose();
        Measure.Report("startup_open_and_read_player_cold", cold, "ms");

        var samples = new double[30];
        for (var i = 0; i < samples.Length; i++)
        {
            t = Stopwatch.GetTimestamp();
            var store = SettingsStore.Open(file);
            PlayerData.shelfStorage = new ShelfStorage(store);
            var level = new PlayerData("PlayerData").CurLevel;
            samples[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            store.Dispose();
            if (level != 3) throw new InvalidOperationException("the player record read back wrong");
        }
        PlayerData.shelfStorage = null;
        Array.Sort(samples);
        Measure.Report("startup_open_and_read_player_median", samples[samples.Length / 2], "ms");
        Measure.Report("startup_open_and_read_player_max", samples[^1], "ms");
    }
}
