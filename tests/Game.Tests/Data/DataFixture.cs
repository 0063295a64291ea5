using Engine;

namespace Game.Tests.Data;

/// <summary>
/// A temp data folder with its own settings store made current, a fresh world, and a resource
/// folder that tests may fill; everything global is put back at dispose.
/// </summary>
public sealed class DataFixture : IDisposable
{
    private readonly string _oldRoot = Resources.Root;
    private readonly List<string> _lines = [];

    public DataFixture()
    {
        Directory.CreateDirectory(Folder);
        HeadlessHost.Create();
        Log.MessageReceived += OnLog;
        UseStore();
    }

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "data-test-" + Guid.NewGuid().ToString("N"));

    public string StoreFile => Path.Combine(Folder, SettingsStore.FileName);

    public static SettingsStore Store => SettingsStore.Current;

    public List<string> Errors
    {
        get
        {
            lock (_lines) return [.. _lines];
        }
    }

    /// <summary>Closes the store and opens the file again, as a restart of the game does.</summary>
    public void UseStore()
    {
        SettingsStore.CloseCurrent();
        SettingsStore.Current = SettingsStore.Open(StoreFile);
        PlayerData.shelfStorage = null;
    }

    /// <summary>Serves resources from a folder of the test's own, holding the given files.</summary>
    public void Resource(string path, string text)
    {
        var root = Path.Combine(Folder, "Resources");
        var file = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        if (Resources.Root != root) Resources.Root = root;
        Resources.ClearCache();
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        SettingsStore.CloseCurrent();
        PlayerData.shelfStorage = null;
        Resources.Root = _oldRoot;
        try { Directory.Delete(Folder, true); }
        catch (IOException) { }
    }

    private void OnLog(string condition, string stackTrace, LogType type)
    {
        if (type is LogType.Error or LogType.Exception) lock (_lines) _lines.Add(condition);
    }
}
