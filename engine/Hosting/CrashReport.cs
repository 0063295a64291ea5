namespace Engine;

/// <summary>Writes an unhandled exception to crash-&lt;time&gt;.txt in the data folder.</summary>
public static class CrashReport
{
    /// <summary>Returns the file written, or null when even that failed.</summary>
    public static string? Write(Exception e)
    {
        try
        {
            // The recording of this run is written out first, so the report can name a complete file.
            var recorder = InputRecorder.Active;
            recorder?.Flush();
            var recording = recorder?.Path is { } rp ? $"Input recording: {rp} ({recorder.Frames} frames; replay it with --replay)\n" : "";
            var path = DataFolder.File($"crash-{DateTime.UtcNow:yyyyMMdd-HHmmss}.txt");
            File.WriteAllText(path, $"{e.GetType().FullName}: {e.Message}\n\n{e}\n\nOS: {DeviceInfo.OperatingSystemDescription}\nTime (UTC): {DateTime.UtcNow:O}\n{recording}");
            return path;
        }
        catch (Exception)
        {
            return null;
        }
    }
}
