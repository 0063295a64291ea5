namespace Engine;

/// <summary>
/// The player's data folder: the settings store, logs, crash reports and the device id live here.
/// Linux: $XDG_DATA_HOME/HushGo (default ~/.local/share/HushGo); Windows: %LOCALAPPDATA%\HushGo;
/// macOS: ~/Library/Application Support/HushGo. The program's --data-dir flag overrides it.
/// </summary>
public static class DataFolder
{
    public const string GameFolderName = "HushGo";
    private static string? s_path;

    public static string Path
    {
        get => s_path ??= Default();
        set => s_path = System.IO.Path.GetFullPath(value);
    }

    public static string Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, GameFolderName);
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir))
            baseDir = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(baseDir, GameFolderName);
    }

    /// <summary>Creates the folder if needed and returns the full path of a file in it.</summary>
    public static string File(string name)
    {
        Directory.CreateDirectory(Path);
        return System.IO.Path.Combine(Path, name);
    }
}
