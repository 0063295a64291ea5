/*
 * Puts damaged, missing or endless files in front of the program and judges its exit code, output,
 * running time and peak memory. A table of named cases holds the file changes and the lines they
 * must cause. The theory receives a name, applies that case to a copy of the resources and a
 * temporary data folder, and starts the program on them. Resource cases pass through the resource
 * check and then the headless game, store cases through the headless game alone. The helpers
 * change a file in place or build the bytes of a store or log elsewhere first.
 */
using System.Diagnostics;
using System.Text;
using Engine;
using Microsoft.Data.Sqlite;
using TestSupport;
using Xunit;

namespace App.Tests;

/// <summary>
/// Every kind of hostile input the game has met, put where the real program meets it: in a copy
/// of the resource folder (HUSHGO_RESOURCE_DIR) or in the data folder. Each one is run headless,
/// and resource files also through --check-resources; every run must end by itself, well inside
/// its time limit and within a memory bound, naming the file and the cause in a log line or a
/// problem, and the headless game must go on to its last frame.
/// </summary>
public sealed class HostileInputTests
{
    // A normal headless run needs about 60 MiB; the damaged inputs once asked for gigabytes.
    private const long MemoryBound = 512L << 20;
    /// <summary>
    /// Well under the 120 seconds given to AppProcess.Run, so a run that ends between the two
    /// limits still fails, in Bounded, with its measured time.
    /// </summary>
    private static readonly TimeSpan TimeBound = TimeSpan.FromSeconds(45);

    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Hostile", name);

    /// <summary>
    /// A hostile input: how to put it in place, what --check-resources must report (null: not a
    /// resource), what the headless run must log, and the error lines it causes (the file itself,
    /// and a prefab that refers to it), which are expected and nothing else.
    /// </summary>
    private sealed record Case(Action<string, string> Arrange, string? Problem, string HeadlessLine, string[] Causes, string[]? Args = null, Action<string>? After = null);

    /// <summary>
    /// Keyed by the name the theory shows and looks up. Arrange gets the resource copy first and
    /// the data folder second, and a case ignores the one it does not touch. Byte positions in the
    /// expected problems follow from the file format: a PNG's first IDAT can start at byte 33
    /// because the signature takes 8 bytes and the IHDR chunk 4 + 4 + 13 + 4 = 25.
    /// </summary>
    private static readonly Dictionary<string, Case> s_cases = new()
    {
        ["truncated JPEG header"] = new(
            (res, _) => Replace(res, "UI/Items/Item_Key.png", "UI/Items/Item_Key.jpg", File.ReadAllBytes(Fixture("truncated-jpeg-header.jpg"))),
            "Item_Key.jpg: is cut short or damaged: its JPEG segment 0xE0 at byte 2 claims 16 bytes, but only 11 follow",
            "Item_Key.jpg: is cut short or damaged",
            ["Item_Key.jpg: ", "'UI/Items/Item_Key' (Sprite) could not be loaded"]),
        ["PNG chunk claiming 352 MB"] = new(
            (res, _) => Replace(res, "UI/Items/Item_Gold.png", "UI/Items/Item_Gold.png", File.ReadAllBytes(Fixture("png-chunk-352mb.png"))),
            "Item_Gold.png: is cut short or damaged: its PNG chunk 'IDAT' at byte 33 claims 352321644 bytes, but only 53 follow",
            "Item_Gold.png: is cut short or damaged",
            ["Item_Gold.png: ", "'UI/Items/Item_Gold' (Sprite) could not be loaded"]),
        ["truncated PNG"] = new(
            (res, _) => Cut(res, "UI/Items/Item_Sausage.png"),
            "Item_Sausage.png: is cut short or damaged: its PNG chunk 'IDAT' at byte 33 claims",
            "Item_Sausage.png: is cut short or damaged",
            ["Item_Sausage.png: ", "'UI/Items/Item_Sausage' (Sprite) could not be loaded"]),
        ["half a font"] = new(
            (res, _) => Cut(res, "Fonts/Comfortaa-Bold.ttf"),
            "Comfortaa-Bold.ttf: the font is cut short or damaged",
            "text is set in 'Fonts/CJK-Fallback' instead",
            ["Comfortaa-Bold.ttf: "]),
        ["invalid UTF-8 in a prefab's string"] = new(
            (res, _) => Damage(res, "UIWindow/UIHall.prefab.json"),
            "UIHall.prefab.json: is not UTF-8 text",
            "UIHall.prefab.json: is not UTF-8 text",
            ["UIHall.prefab.json: "]),
        ["a vision cone's meshResolution of 1e400"] = new(
            (res, _) => Replace(res, "Prefabs/Enemies/Brother.prefab.json", "Prefabs/Enemies/Brother.prefab.json", File.ReadAllBytes(Fixture("prefab-mesh-resolution-1e400.json"))),
            "Brother.prefab.json: $.children[0].components[5].meshResolution: expected a finite number",
            "meshResolution: expected a finite number",
            ["Brother.prefab.json: "],
            ["--level", "2"]),
        ["a particle rate of 2^31"] = new(
            (res, _) =>
            {
                Replace(res, "Effect/GameEffect/Eff_jiaoyin_L.prefab.json", "Effect/GameEffect/Eff_jiaoyin_L.prefab.json", File.ReadAllBytes(Fixture("prefab-particle-rate-2e31.json")));
                // A scene of one child that refers to the damaged effect, so that the headless run
                // meets it at once through --scene Hostile.
                File.WriteAllText(Path.Combine(res, "Scenes", "Hostile.prefab.json"), """{ "children": [ { "prefab": "Effect/GameEffect/Eff_jiaoyin_L" } ] }""");
            },
            "Eff_jiaoyin_L.prefab.json: $.components[0].rate: expected a finite number",
            "rate: expected a finite number",
            ["Eff_jiaoyin_L.prefab.json: "],
            ["--scene", "Hostile"]),
        ["a missing level and a missing tuning table"] = new(
            (res, _) =>
            {
                // Two separate faults in one case: the resource check is asked about the missing
                // level, the headless run about the missing table. Only the table has an entry in
                // Causes.
                File.Delete(Path.Combine(res, "Level", "Level_3.prefab.json"));
                File.Delete(Path.Combine(res, "GameConfig", "MoveSpeedConfig.xml"));
            },
            "Level_3.prefab.json: is missing (the main scene's level manager plays",
            "The tuning table MoveSpeedConfig cannot be loaded; it stays empty",
            ["The tuning table MoveSpeedConfig cannot be loaded"]),
        ["a pipe in place of a window"] = new(
            (res, _) => MakeFifo(Path.Combine(res, "UIWindow", "UIStartWindow.prefab.json")),
            "UIStartWindow.prefab.json: the file is not a regular file",
            "UIStartWindow.prefab.json: the file is not a regular file",
            ["UIStartWindow.prefab.json: "]),
        ["a link to /dev/zero in place of a picture"] = new(
            (res, _) =>
            {
                // Creating a link fails where a file already exists, so the picture goes first.
                // Reading /dev/zero never reaches an end, so a loader that read to the end of the
                // file would break the time or memory bound.
                File.Delete(Path.Combine(res, "UI", "Items", "Item_TV.png"));
                File.CreateSymbolicLink(Path.Combine(res, "UI", "Items", "Item_TV.png"), "/dev/zero");
            },
            "Item_TV.png: the file is not a regular file",
            "Item_TV.png: the file is not a regular file",
            ["Item_TV.png: ", "'UI/Items/Item_TV' (Sprite) could not be loaded"]),
        ["a store damaged inside a page, which the quick check passes"] = new(
            (_, data) => File.WriteAllBytes(Path.Combine(data, SettingsStore.FileName), StoreThatOnlyTheFullCheckRefuses()),
            null,
            "is unreadable (damaged:",
            ["is unreadable (damaged:"],
            After: data => Assert.Single(Directory.GetFiles(data, SettingsStore.FileName + ".unreadable-*"))),
        ["a store with a damaged header"] = new(
            (_, data) =>
            {
                var bytes = StoreWithLevel(3);
                // These 18 ASCII bytes overwrite the 16-byte signature that opens an SQLite file
                // and the two bytes after it; the rest of the store stays as it was written.
                Encoding.ASCII.GetBytes("not a store at all").CopyTo(bytes, 0);
                File.WriteAllBytes(Path.Combine(data, SettingsStore.FileName), bytes);
            },
            null,
            "is unreadable (",
            ["is unreadable ("],
            After: data => Assert.Single(Directory.GetFiles(data, SettingsStore.FileName + ".unreadable-*"))),
        ["a pipe in place of the store"] = new(
            (_, data) => MakeFifo(Path.Combine(data, SettingsStore.FileName)),
            null,
            "is unreadable (it is not a regular file",
            ["is unreadable (it is not a regular file"],
            After: data => Assert.Single(Directory.GetFiles(data, SettingsStore.FileName + ".unreadable-*"))),
        ["a stray -wal of another database"] = new(
            (_, data) =>
            {
                File.WriteAllBytes(Path.Combine(data, SettingsStore.FileName), StoreWithLevel(3));
                // SQLite looks for a log under the database's own name plus -wal, so the foreign
                // log has to take exactly this name to be met when the store is opened.
                File.WriteAllBytes(Path.Combine(data, SettingsStore.FileName + "-wal"), ForeignLog());
            },
            null,
            "does not belong to it (another database's, or not a file); it was moved to",
            ["does not belong to it"],
            After: data =>
            {
                // Opened again once the program has ended: level 3 must have survived, which shows
                // that the foreign log was set aside and the store kept. The default of -1 tells a
                // lost value from a stored one.
                using var store = SettingsStore.Open(Path.Combine(data, SettingsStore.FileName));
                Assert.Equal(3, store.GetInt("PlayerData_curLevel", -1));
                Assert.Single(Directory.GetFiles(data, SettingsStore.FileName + "-wal.foreign-*"));
            }),
    };

    /// <summary>
    /// Hands xUnit plain strings, which it can show and serialise as test names; the delegates in a
    /// Case could not be. A new entry in the table becomes a test without further change.
    /// </summary>
    public static TheoryData<string> Cases => [.. s_cases.Keys];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_hostile_input_ends_in_its_log_line_or_problem_in_bounded_time_and_memory(string name)
    {
        // Comes before the resources are copied, so a skipped case costs nothing.
        if (!OperatingSystem.IsLinux()) Assert.Skip("Pipes, /dev/zero and the memory reading need Linux.");
        var c = s_cases[name];
        var res = AppProcess.CopyOfResources();
        var data = AppProcess.TempDir();
        c.Arrange(res, data);
        var env = new Dictionary<string, string> { ["HUSHGO_RESOURCE_DIR"] = res };
        // ToList matters here: Select is lazy, and without it no expectation would be registered
        // before the program runs and logs its errors.
        var expected = c.Causes.Select(cause => LogGuard.Expect(cause)).ToList();

        // Store cases have no Problem, since the resource check does not look at the data folder's
        // store.
        if (c.Problem is not null)
        {
            // The check gets a data folder of its own, so the one prepared by Arrange reaches the
            // headless run untouched.
            var check = AppProcess.Run(["--check-resources", "--data-dir", AppProcess.TempDir()], env, timeoutSeconds: 120);
            Bounded(check, "the resource check");
            // Status 1 means that problems were found; the joined output and error text is the
            // failure message.
            Assert.True(check.ExitCode == 1, check.Output + check.Error);
            Assert.Contains(c.Problem, check.Output);
        }

        // The case's own flags come last, to steer the game to the level or scene that uses the
        // damaged file; null adds nothing.
        var run = AppProcess.Run(["--headless", "--frames", "60", "--data-dir", data, .. c.Args ?? []], env, timeoutSeconds: 120);
        Bounded(run, "the headless run");
        // Status 0 is required although the input is damaged: the game has to report it and carry
        // on through its 60 frames.
        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        Assert.Contains(c.HeadlessLine, run.Error);
        Assert.Empty(Directory.GetFiles(data, "crash-*.txt"));
        // Runs after the process has ended, so the data folder is in its final state and can be
        // examined or reopened.
        c.After?.Invoke(data);
        expected.ForEach(e => e.Dispose());
    }

    private static void Bounded(AppProcess.Result r, string what)
    {
        // Written before the assertions, so the measurements are in the test output whether or not
        // the bounds hold.
        TestContext.Current.TestOutputHelper?.WriteLine($"{what}: {r.Elapsed.TotalSeconds:F1} s, peak {r.PeakMemoryBytes / (1 << 20)} MiB");
        Assert.True(r.Elapsed < TimeBound, $"{what} took {r.Elapsed}");
        Assert.True(r.PeakMemoryBytes < MemoryBound, $"{what} used {r.PeakMemoryBytes / (1 << 20)} MiB");
    }

    private static void Replace(string res, string old, string replacement, byte[] bytes)
    {
        // The two names may differ: the JPEG case removes Item_Key.png and writes Item_Key.jpg,
        // leaving the damaged file as the one behind UI/Items/Item_Key. With equal names this is a
        // plain overwrite.
        File.Delete(Path.Combine(res, old));
        File.WriteAllBytes(Path.Combine(res, replacement), bytes);
    }

    private static void Cut(string res, string file)
    {
        var path = Path.Combine(res, file);
        var bytes = File.ReadAllBytes(path);
        // Keeps the first half, rounded down (101 bytes become 50). The start of the file stays
        // intact, so its format is still recognised and the damage shows only where data runs out.
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
    }

    /// <summary>Puts bytes that are no UTF-8 into the first string value of the file.</summary>
    private static void Damage(string res, string file)
    {
        var path = Path.Combine(res, file);
        var bytes = File.ReadAllBytes(path).ToList();
        // IndexOf counts characters while the insertion counts bytes; the two agree as long as the
        // text before the first name is ASCII.
        var at = Encoding.UTF8.GetString([.. bytes]).IndexOf("\"name\": \"", StringComparison.Ordinal) + "\"name\": \"".Length;
        // When no name is found, the sum is -1 + 9 = 8 and the test stops here instead of damaging
        // some other place.
        Assert.True(at > 10);
        // Neither 0xFF nor 0xC0 can occur in UTF-8. They go in just after the opening quote, so
        // the JSON around them keeps its shape and the encoding is the sole fault.
        bytes.InsertRange(at, [0xFF, 0xC0, 0xAF]);
        File.WriteAllBytes(path, [.. bytes]);
    }

    private static void MakeFifo(string path)
    {
        // mkfifo refuses a path that exists. Where nothing is there yet, as with the store in a
        // new data folder, File.Delete does nothing.
        File.Delete(path);
        using var p = Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    private static byte[] StoreWithLevel(int level, int filler = 0)
    {
        var file = Path.Combine(AppProcess.TempDir(), SettingsStore.FileName);
        // The block closes the store before the file is read below, so the bytes returned are
        // those of a finished store.
        using (var s = SettingsStore.Open(file))
        {
            // Filler values differ in letter and length so that the store spreads over more pages:
            // key0 is 40 times 'a', key27 is 67 times 'b', key250 is 90 times 'q'.
            for (var i = 0; i < filler; i++) s.SetString("key" + i, new string((char)('a' + i % 26), 40 + i % 200));
            s.SetInt("PlayerData_curLevel", level);
            s.Save();
        }
        return File.ReadAllBytes(file);
    }

    /// <summary>A store with a few bytes changed inside its pages, found by a seeded search, that quick_check passes and integrity_check does not.</summary>
    private static byte[] StoreThatOnlyTheFullCheckRefuses()
    {
        var pristine = StoreWithLevel(3, filler: 300);
        // The fixed seed repeats the same sequence of offsets and masks for a store of the same
        // length.
        var random = new Random(13);
        var probe = Path.Combine(AppProcess.TempDir(), "probe.db");
        for (var attempt = 0; attempt < 500; attempt++)
        {
            // Starts again from the undamaged bytes, so damage does not pile up from one attempt
            // to the next.
            var bytes = (byte[])pristine.Clone();
            // Offsets begin at 100 to spare the SQLite file header, which fills bytes 0 to 99. The
            // mask runs from 1 to 255, because XOR with 0 would change nothing.
            for (var k = 0; k < 16; k++) bytes[random.Next(100, bytes.Length)] ^= (byte)random.Next(1, 256);
            File.WriteAllBytes(probe, bytes);
            try
            {
                // Without pooling, disposal really closes the file, and the next attempt can
                // overwrite the probe.
                using var conn = new SqliteConnection($"Data Source={probe};Pooling=False");
                conn.Open();
                // The full check also compares indexes with their tables, which the quick one
                // leaves out, so damage of that kind can pass the first and fail the second.
                // Damage that makes SQLite throw is passed over by the catch below.
                if (Pragma(conn, "quick_check") == "ok" && Pragma(conn, "integrity_check") != "ok") return bytes;
            }
            catch (SqliteException) { }
        }
        throw new InvalidOperationException("no damage that only the full check finds");
    }

    /// <summary>The write-ahead log of an unrelated database (another table, never checkpointed), as a stray copy would leave it.</summary>
    private static byte[] ForeignLog()
    {
        var other = Path.Combine(AppProcess.TempDir(), "other.db");
        using var conn = new SqliteConnection($"Data Source={other};Pooling=False");
        conn.Open();
        // Order counts: the log must be switched on, and automatic checkpoints off, before the
        // table and row are written, so that both stay in the log.
        foreach (var sql in (string[])["PRAGMA journal_mode=WAL", "PRAGMA wal_autocheckpoint=0", "CREATE TABLE scores(n INTEGER)", "INSERT INTO scores VALUES(1)"])
        {
            using var cmd = conn.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        // Read while the connection is still open, because closing the last connection checkpoints
        // the log and deletes it. The sharing mode admits the connection's own open handle.
        using var wal = new FileStream(other + "-wal", FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var copy = new MemoryStream();
        wal.CopyTo(copy);
        return copy.ToArray();
    }

    private static string? Pragma(SqliteConnection conn, string name)
    {
        // Returns the first column of the first row: "ok" from a check that passes, otherwise the
        // first complaint; null when there is no row.
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "PRAGMA " + name;
        return cmd.ExecuteScalar()?.ToString();
    }
}
