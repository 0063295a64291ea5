using Engine;

namespace ZQBasic.Common;

/// <summary>Where the configuration loader's own diagnostics go (to become tagged log lines).</summary>
internal static class ConfigLog
{
    public static void Error(string message) => Log.Error(message);
}
