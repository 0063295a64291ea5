namespace Engine;

/// <summary>Writes an unhandled exception to crash-&lt;time&gt;.txt in the data folder.</summary>
public static class CrashReport
{
    /// <summary>Returns the file written, or null when even that failed.</summary>
    public static string? Write(Exception e)
    {
        try
        {
            var path = DataFolder.File($"crash-{DateTime.UtcNow:yyyyMMdd-HHmmss}.txt");
            File.WriteAllText(path, $"{e.GetType().FullName}: {e.Message}\n\n{e}\n\nOS: {DeviceInfo.OperatingSystemDescription}\nTime (UTC): {DateTime.UtcNow:O}\n");
            return path;
        }
        catch (Exception)
        {
            return null;
        }
    }
}
