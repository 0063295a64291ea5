using Engine;

namespace IC.Adjust;

/// <summary>
/// Where the Adjust app token comes from, first match wins: the environment variable
/// <see cref="EnvironmentVariable"/>, the file <see cref="FileName"/> in the data folder (its
/// first non-empty line), then the configuration resource's value. The token is never logged.
/// </summary>
public static class AdjustTokenSetting
{
    public const string EnvironmentVariable = "HUSHGO_ADJUST_APP_TOKEN";
    public const string FileName = "adjust_app_token.txt";

    // A token is a short code; anything longer is not a token file.
    private const int MaxFileBytes = 4096;

    public static string Resolve(string? resourceValue, out string source)
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable)?.Trim();
        if (!string.IsNullOrEmpty(env)) { source = "environment"; return env; }
        var fromFile = ReadFile();
        if (!string.IsNullOrEmpty(fromFile)) { source = "file"; return fromFile; }
        var res = resourceValue?.Trim();
        if (!string.IsNullOrEmpty(res)) { source = "resource"; return res; }
        source = "none";
        return "";
    }

    private static string? ReadFile()
    {
        var path = Path.Combine(DataFolder.Path, FileName);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > MaxFileBytes)
            {
                Log.Warning($"The Adjust token file {FileName} is larger than {MaxFileBytes} bytes; ignored.");
                return null;
            }
            foreach (var line in File.ReadAllLines(path))
            {
                var t = line.Trim();
                if (t.Length > 0) return t;
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The Adjust token file {FileName} cannot be read: {e.Message}");
            return null;
        }
    }
}
