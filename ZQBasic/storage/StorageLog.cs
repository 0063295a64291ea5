using Engine;

namespace ZQBasic.Common;

/// <summary>Where the stored values' own diagnostics go (to become tagged log lines).</summary>
internal static class StorageLog
{
    public static void Warning(string message) => Log.Warning(message);
}
