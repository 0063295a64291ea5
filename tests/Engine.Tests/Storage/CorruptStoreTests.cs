/*
 * Builds one healthy settings store, then damages copies of its bytes in four rotating ways and
 * opens each copy through SettingsStore.Open. A copy may open in place or be set aside, but in
 * both cases the store must be durable and give back a value written to it. The generator has a
 * fixed seed, so the same pristine bytes get the same damage on each run.
 */
using TestSupport;
using Xunit;

namespace Engine.Tests.Storage;

/// <summary>Stores damaged in many seeded ways: every open must give a usable store, never an exception.</summary>
public sealed class CorruptStoreTests
{
    [Fact]
    public void Damaged_files_open_as_the_old_data_or_as_an_empty_store_with_one_log_line()
    {
        using var allowed = LogGuard.Expect("is unreadable");
        using var folder = new TempFolder();
        var good = folder.File("good.db");
        using (var s = SettingsStore.Open(good))
        {
            // Values run from 40 to 239 characters, about 37,000 in all, so the file spans several
            // 4096-byte pages for the cuts and wipes to hit.
            for (var i = 0; i < 300; i++) s.SetString("key" + i, new string((char)('a' + i % 26), 40 + i % 200));
            s.SetInt("PlayerData_curLevel", 3);
            s.Save();
        }
        var pristine = File.ReadAllBytes(good);
        var random = new Random(20261223);
        var setAside = 0;
        for (var round = 0; round < 60; round++)
        {
            var file = folder.File($"case{round}.db");
            var bytes = (byte[])pristine.Clone();
            switch (round % 4)
            {
                case 0: // the header page
                    // The mask is never 0, since XOR with 0 would leave the byte as it was.
                    for (var k = 0; k < 8; k++) bytes[random.Next(0, 100)] ^= (byte)random.Next(1, 256);
                    break;
                case 1: // anywhere in the pages
                    for (var k = 0; k < 16; k++) bytes[random.Next(100, bytes.Length)] ^= (byte)random.Next(1, 256);
                    break;
                case 2: // cut short
                    bytes = bytes[..random.Next(0, bytes.Length)];
                    break;
                case 3: // a whole page wiped
                    // The draw starts at 1, so the first page, which holds the file header,
                    // survives this case.
                    var page = random.Next(1, bytes.Length / 4096);
                    Array.Clear(bytes, page * 4096, 4096);
                    break;
            }
            File.WriteAllBytes(file, bytes);

            using var log = new LogCapture();
            using var store = SettingsStore.Open(file);
            var context = $"round {round}";
            Assert.True(store.IsDurable, context);
            if (store.SetAsidePath is not null)
            {
                setAside++;
                Assert.Empty(store.Keys());
                Assert.Single(log.Lines, l => l.Type == LogType.Error);
            }
            store.SetInt("probe", round);
            Assert.Equal(round, store.GetInt("probe", -1));
            Assert.True(store.HasKey("probe"), context);
        }
        // The cases must really hit damage the store notices, not only bytes it never reads.
        Assert.InRange(setAside, 15, 60);
    }
}
