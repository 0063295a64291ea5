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

    /// <summary>Opening and checking the store, then reading every field of the player record, as the game's start does.</summary>
    private static void StartUp(string file)
    {
        // The file is written by raw SQL so that nothing of the store is loaded or compiled before the first round.
        using (var conn = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False"))
        {
            conn.Open();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "CREATE TABLE kv(k TEXT PRIMARY KEY, t INTEGER NOT NULL, v) WITHOUT ROWID;"
                + "INSERT INTO kv VALUES('PlayerData_curLevel', 1, 3), ('PlayerData_heartCount', 1, 2), ('PlayerData_setWindowData_vioce', 1, 0)";
            cmd.ExecuteNonQuery();
        }

        var samples = new double[31];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = Stopwatch.GetTimestamp();
            var store = SettingsStore.Open(file);
            PlayerData.shelfStorage = new ShelfStorage(store);
            var level = new PlayerData("PlayerData").CurLevel;
            samples[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            store.Dispose();
            if (level != 3) throw new InvalidOperationException("the player record read back wrong");
        }
        PlayerData.shelfStorage = null;
        Measure.Report("startup_open_and_read_player_first_in_process", samples[0], "ms");
        Array.Sort(samples, 1, samples.Length - 1);
        Measure.Report("startup_open_and_read_player_median", samples[1 + (samples.Length - 1) / 2], "ms");
        Measure.Report("startup_open_and_read_player_max", samples[^1], "ms");
    }
}
