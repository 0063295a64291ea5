using System.Globalization;
using Engine;

namespace StoreCrashChild;

/// <summary>
/// A victim for the store's crash tests, killed from outside at random moments.
/// "write FILE": raises a counter in the store at FILE as fast as it can and prints each value
/// after its write returned (so every printed value must survive a kill).
/// "lock FOLDER": claims the data folder, prints "locked" or "refused: reason", then waits.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Log.ConsoleEnabled = false;
        if (args.Length == 2 && args[0] == "write") return Write(args[1]);
        if (args.Length == 2 && args[0] == "lock") return Lock(args[1]);
        Console.Error.WriteLine("usage: StoreCrashChild write FILE | lock FOLDER");
        return 2;
    }

    private static int Write(string file)
    {
        using var store = SettingsStore.Open(file);
        var counter = store.GetInt("counter", 0);
        var output = Console.Out;
        while (true)
        {
            counter++;
            // A few keys beside the counter, as the player record writes them.
            store.SetInt("PlayerData_curLevel", counter % 3 + 1);
            store.SetString("note", "n" + counter.ToString(CultureInfo.InvariantCulture));
            store.SetInt("counter", counter);
            // A write the store could not commit is logged, not thrown: acknowledge only what it holds.
            if (store.GetInt("counter", 0) != counter) return 1;
            output.WriteLine(counter.ToString(CultureInfo.InvariantCulture));
            output.Flush();
        }
    }

    private static int Lock(string folder)
    {
        using var claim = DataFolderLock.TryAcquire(folder, out var reason);
        Console.WriteLine(claim is null ? "refused: " + reason : "locked");
        Console.Out.Flush();
        if (claim is null) return 1;
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }
}
