/*
 * Pins down what callers may rely on in SettingsStore and in DataFolderLock, which guards the
 * folder the store lives in. Tests of plain key and value rules use an in-memory store, while
 * those about durability, damage or reopening use a file in a TempFolder. File tests usually
 * write, then open a second store on the same path, so that the values read must have come from
 * disk. Where a failure should be reported instead of thrown, a LogCapture collects the lines, and
 * it has to exist before the call that logs.
 */
using TestSupport;
using Xunit;

namespace Engine.Tests.Storage;

public sealed class SettingsStoreTests
{
    [Fact]
    public void Each_key_holds_one_kind_and_other_kinds_read_as_the_default()
    {
        using var store = SettingsStore.OpenInMemory();
        store.SetInt("i", 7);
        store.SetFloat("f", 0.1f);
        store.SetString("s", "text");
        // A null string is a stored value and not a missing key, so reading it below gives null
        // instead of the default "d".
        store.SetString("n", null);

        Assert.Equal(7, store.GetInt("i", -1));
        Assert.Equal(0.1f, store.GetFloat("f", -1f));
        Assert.Equal("text", store.GetString("s", "d"));
        Assert.Null(store.GetString("n", "d"));
        Assert.Equal(-1f, store.GetFloat("i", -1f));
        Assert.Equal("d", store.GetString("i", "d"));
        Assert.Equal(-1, store.GetInt("f", -1));
        Assert.Equal(-1, store.GetInt("s", -1));
        Assert.Equal(-1, store.GetInt("missing", -1));

        // Writing another kind to an existing key replaces the entry: the 7 is gone, GetInt falls
        // back to -1 and GetFloat gives 2.5.
        store.SetFloat("i", 2.5f);
        Assert.Equal(-1, store.GetInt("i", -1));
        Assert.Equal(2.5f, store.GetFloat("i", 0f));
    }

    [Fact]
    public void Has_key_delete_and_delete_all()
    {
        using var store = SettingsStore.OpenInMemory();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        Assert.True(store.HasKey("a"));
        store.DeleteKey("a");
        // Deleting a key that does not exist must pass without an exception and leave "b" alone.
        store.DeleteKey("never there");
        Assert.False(store.HasKey("a"));
        Assert.Equal(["b"], store.Keys());
        store.DeleteAll();
        Assert.Empty(store.Keys());
    }

    [Fact]
    public void Keys_and_values_are_data_never_sql()
    {
        using var folder = new TempFolder();
        var file = folder.File(SettingsStore.FileName);
        // If this text were pasted into a statement, the quote would end the literal and the rest
        // would drop the table. It serves as key and as value, so both have to be bound as
        // parameters.
        const string evil = "x'); DROP TABLE kv; --";
        using (var store = SettingsStore.Open(file))
        {
            store.SetString(evil, evil);
            store.SetInt("名前_0", int.MinValue);
        }
        using var again = SettingsStore.Open(file);
        Assert.Equal(evil, again.GetString(evil));
        Assert.Equal(int.MinValue, again.GetInt("名前_0", 0));
    }

    [Fact]
    public void Values_survive_a_new_store_on_the_same_file_and_save_completes_the_main_file()
    {
        using var folder = new TempFolder();
        var file = folder.File(SettingsStore.FileName);
        using var store = SettingsStore.Open(file);
        Assert.True(store.IsDurable);
        store.SetInt("level", 3);
        store.SetFloat("volume", 0.75f);

        // The first store is still open here, so its writes must be visible to a second connection
        // without a Save or a Dispose.
        using (var second = SettingsStore.Open(file))
        {
            Assert.Equal(3, second.GetInt("level", 0));
            Assert.Equal(0.75f, second.GetFloat("volume", 0f));
        }

        // Until a checkpoint the newest writes may live only in the write-ahead log; after Save
        // the main file holds them on its own.
        store.Save();
        // Only the main file is copied, with no write-ahead log beside it, so a value that Save
        // had left in the log would be missing from the copy.
        var copy = folder.File("copy.db");
        File.Copy(file, copy);
        using var fromCopy = SettingsStore.Open(copy);
        Assert.Equal(3, fromCopy.GetInt("level", 0));
        Assert.Equal("ok", fromCopy.IntegrityCheck());
    }

    public static TheoryData<string> UnreadableFiles => ["garbage", "truncated", "folder", "other shape"];

    /// <summary>
    /// Each kind prepares a different obstacle at the store's path, and the shared checks after the
    /// switch then hold for all four. The variable original is filled only where the damaged bytes
    /// are known, and only then is the kept file compared byte for byte.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string kind)
    {
        using var allowed = LogGuard.Expect("is unreadable");
        using var folder = new TempFolder();
        var file = folder.File(SettingsStore.FileName);
        byte[]? original = null;
        switch (kind)
        {
            case "garbage":
                original = new byte[8192];
                new Random(4).NextBytes(original);
                File.WriteAllBytes(file, original);
                break;
            case "truncated":
                using (var s = SettingsStore.Open(file))
                {
                    for (var i = 0; i < 200; i++) s.SetString("k" + i, new string('x', 100));
                    s.Save();
                }
                var bytes = File.ReadAllBytes(file);
                original = bytes[..(bytes.Length / 2)];
                // The first 100 bytes, SQLite's file header, stay intact, so the file still looks
                // like a database. The zeros after it wipe the rest of the first page, where the
                // schema is stored.
                Array.Clear(original, 100, 4000);
                File.WriteAllBytes(file, original);
                break;
            case "folder":
                Directory.CreateDirectory(file);
                break;
            case "other shape":
                // This is a healthy database whose kv table has other columns, so the store has to
                // check the table's shape and not just whether SQLite can open the file. Pooling
                // is off so that disposing the connection really closes the file and nothing holds
                // it when the store moves it.
                using (var conn = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False"))
                {
                    conn.Open();
                    using var cmd = conn.CreateCommand();
                    cmd.CommandText = "CREATE TABLE kv(name TEXT, data BLOB)";
                    cmd.ExecuteNonQuery();
                }
                break;
        }

        using var log = new LogCapture();
        using var store = SettingsStore.Open(file);

        Assert.True(store.IsDurable);
        Assert.Empty(store.Keys());
        Assert.NotNull(store.SetAsidePath);
        Assert.Matches(@"settings\.db\.unreadable-\d{8}-\d{6}$", store.SetAsidePath);
        // The "folder" case leaves a directory at the kept path and the other cases leave a file,
        // so either one counts.
        Assert.True(File.Exists(store.SetAsidePath) || Directory.Exists(store.SetAsidePath));
        if (original is not null) Assert.Equal(original, File.ReadAllBytes(store.SetAsidePath!));
        Assert.Contains(log.Lines, l => l.Type == LogType.Error && l.Text.Contains("kept as", StringComparison.Ordinal));

        store.SetInt("level", 2);
        Assert.Equal(2, store.GetInt("level", 0));
        Assert.Equal("ok", store.IntegrityCheck());
    }

    [Fact]
    public void A_closed_store_logs_instead_of_failing()
    {
        using var allowed = LogGuard.Expect("The settings store is closed");
        var store = SettingsStore.OpenInMemory();
        // After Dispose a write is dropped and a read gives the caller's default, 5 here, each
        // without an exception.
        store.Dispose();
        using var log = new LogCapture();
        store.SetInt("a", 1);
        Assert.Equal(5, store.GetInt("a", 5));
        Assert.Contains(log.Lines, l => l.Type == LogType.Error);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_the_file_cannot_hold_is_refused_with_a_line_and_the_old_value_stays(float value)
    {
        using var allowed = LogGuard.Expect("The settings store cannot keep");
        using var folder = new TempFolder();
        var file = folder.File(SettingsStore.FileName);
        using (var store = SettingsStore.Open(file))
        {
            Assert.True(store.SetFloat("volume", 0.5f));
            // The refusal shows in the return value, and the 0.5 written before must survive both
            // in this store and in the one reopened from the file.
            Assert.False(store.SetFloat("volume", value));
            Assert.Equal(0.5f, store.GetFloat("volume", 0f));
        }
        using var again = SettingsStore.Open(file);
        Assert.Equal(0.5f, again.GetFloat("volume", 0f));
    }

    [Fact]
    public void A_second_claim_on_a_data_folder_is_refused_until_the_first_is_released()
    {
        using var folder = new TempFolder();
        using (var first = DataFolderLock.TryAcquire(folder.Path, out var reason))
        {
            Assert.NotNull(first);
            Assert.Null(reason);
            // The refused call returns null and fills reason with a text that names the folder.
            // The first claim ends with the using block, after which the same folder can be
            // claimed again.
            Assert.Null(DataFolderLock.TryAcquire(folder.Path, out reason));
            Assert.StartsWith("Another copy of the game is already running with the data folder " + folder.Path, reason);
        }
        using var again = DataFolderLock.TryAcquire(folder.Path, out _);
        Assert.NotNull(again);
    }
}
