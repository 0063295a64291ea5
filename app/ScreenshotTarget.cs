namespace App;

/// <summary>Checks before the window opens that the --screenshot file can be written, so a bad path fails at once.</summary>
internal static class ScreenshotTarget
{
    /// <summary>Why the file cannot be written, or null when it can (its folder is created if needed).</summary>
    public static string? Problem(string file)
    {
        try
        {
            var path = Path.GetFullPath(file);
            if (Directory.Exists(path)) return "it is a folder";
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var existed = File.Exists(path);
            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
