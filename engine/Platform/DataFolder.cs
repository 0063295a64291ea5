namespace Engine;

/// <summary>
/// The player's data folder: the settings store, logs, crash reports and the device id live here.
/// It is <see cref="AppFolderName"/> under the per-user data home: $XDG_DATA_HOME (default
/// ~/.local/share) on Linux, %LOCALAPPDATA% on Windows, ~/Library/Application Support on macOS.
/// A program may also set <see cref="Path"/> itself (a --data-dir flag).
/// </summary>
public static class DataFolder
{
    private static string? s_path;
    private static string s_appFolderName = System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name ?? "Engine";

    /// <summary>
    /// The program's folder name under the data home, set by the program before the folder is
    /// first used; until then the entry assembly's name, so a tool or a test run never writes
    /// into a game's folder by accident.
    /// </summary>
    public static string AppFolderName
    {
        get => s_appFolderName;
        set
        {
            if (string.IsNullOrWhiteSpace(value) || value.IndexOfAny(['/', '\\']) >= 0 || value is "." or "..")
                throw new ArgumentException($"'{value}' is not a folder name.", nameof(value));
            s_appFolderName = value;
        }
    }

    public static string Path
    {
        get => s_path ??= Default();
        set => s_path = System.IO.Path.GetFullPath(value);
    }

    public static string Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, AppFolderName);
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir))
            baseDir = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(baseDir, AppFolderName);
    }

    /// <summary>Creates the folder if needed and returns the full path of a file in it.</summary>
    public static string File(string name)
    {
        Directory.CreateDirectory(Path);
        return System.IO.Path.Combine(Path, name);
    }
}
