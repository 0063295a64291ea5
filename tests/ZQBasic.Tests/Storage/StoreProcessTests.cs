/*
 * Runs real child processes against a settings file or a data folder in a temporary directory,
 * kills them, and checks what this process then finds there. The first test lets a writer be
 * killed repeatedly on one file and compares the stored counter with the numbers the child
 * printed. The second lets a child hold the folder lock and checks who may claim it before and
 * after the kill.
 */
using Engine;
using Xunit;

namespace ZQBasic.Tests.Storage;

/// <summary>The store and the data-folder lock against processes that are killed outright.</summary>
public sealed class StoreProcessTests
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);

    [Fact]
    public void Acknowledged_writes_survive_kills_at_random_moments_and_the_file_stays_sound()
    {
        using var folder = new TempFolder();
        var file = folder.File(SettingsStore.FileName);
        // The seed goes into every failure message of the loop, so the same series of delays can
        // be requested again.
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var acknowledged = 0;
        const int kills = 60;
        for (var i = 0; i < kills; i++)
        {
            int stored, level;
            string check;
            using (var child = new Child("write", file))
            {
                Assert.True(child.FirstLine(StartTimeout) is not null, $"the child wrote nothing: {string.Join('\n', child.Errors)}");
                Thread.Sleep(random.Next(0, 60));
                Assert.False(child.HasExited, $"the child stopped by itself: {string.Join('\n', child.Errors)}");
                child.Kill();
                // Kill has drained the output, so the last printed number is included. The maximum
                // keeps the bound of earlier rounds when this child printed no number, for which
                // LastNumber gives 0.
                acknowledged = Math.Max(acknowledged, child.LastNumber());
            }
            using (var store = SettingsStore.Open(file))
            {
                Assert.Null(store.SetAsidePath);
                stored = store.GetInt("counter", 0);
                // With counter 7 the level may be 2 (7 % 3 + 1) or 3 (8 % 3 + 1); the latter means
                // the kill fell between the two writes.
                level = store.GetInt("PlayerData_curLevel", 0);
                check = store.IntegrityCheck();
            }
            var context = $"kill {i + 1} (seed {seed})";
            Assert.True(stored >= acknowledged, $"{context}: stored {stored} but {acknowledged} was acknowledged");
            // At most the one write that committed just before the kill, not yet printed.
            Assert.True(stored <= acknowledged + 1, $"{context}: stored {stored} beyond the acknowledged {acknowledged}");
            // The level is written just before the counter, so it belongs to this counter or the next.
            Assert.True(level == stored % 3 + 1 || level == (stored + 1) % 3 + 1, $"{context}: level {level} with counter {stored}");
            Assert.Equal("ok", check);
            // The stored value may be one above the printed one, and from now on it must not be
            // lost either.
            acknowledged = stored;
        }
        Assert.True(acknowledged > kills, "the child hardly wrote anything between kills");
    }

    [Fact]
    public void A_second_copy_is_refused_and_a_killed_holder_frees_the_folder()
    {
        using var folder = new TempFolder();
        using (var holder = new Child("lock", folder.Path))
        {
            Assert.Equal("locked", holder.FirstLine(StartTimeout));

            Assert.Null(DataFolderLock.TryAcquire(folder.Path, out var reason));
            Assert.Equal(
                $"Another copy of the game is already running with the data folder {folder.Path}. Close that copy first, or start this one with another folder (--data-dir).",
                reason);

            using var second = new Child("lock", folder.Path);
            Assert.StartsWith("refused: Another copy of the game is already running", second.FirstLine(StartTimeout));
            Assert.True(second.WaitForExit(StartTimeout));
            Assert.Equal(1, second.ExitCode);

            // Kill returns only after the process has ended, so the claim below does not race with
            // a holder that is still alive.
            holder.Kill();
        }
        using var claim = DataFolderLock.TryAcquire(folder.Path, out var after);
        Assert.NotNull(claim);
        Assert.Null(after);
    }
}
