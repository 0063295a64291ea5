using System.Net;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Facts about this machine that the framework reports.</summary>
public static class DeviceInfo
{
    private const string IdFile = "device-id";
    // The id is the data folder's: a different folder (another player, a test) has its own.
    private static CachedId? s_cached;

    private sealed record CachedId(string Folder, string Id);

    /// <summary>
    /// A stable identifier for this installation: made once (a random GUID in hex) and kept in
    /// the data folder, so it survives restarts and says nothing about the hardware.
    /// </summary>
    public static string UniqueIdentifier
    {
        get
        {
            var folder = DataFolder.Path;
            if (s_cached is { } c && c.Folder == folder) return c.Id;
            var id = ReadOrMake(DataFolder.File(IdFile));
            s_cached = new CachedId(folder, id);
            return id;
        }
    }

    private static string ReadOrMake(string path)
    {
        try
        {
            if (System.IO.File.Exists(path))
            {
                var text = System.IO.File.ReadAllText(path).Trim();
                if (text.Length == 32 && text.All(Uri.IsHexDigit)) return text;
                Log.Warning($"The device id file {path} is damaged; a new id is made.");
            }
            var id = Guid.NewGuid().ToString("N");
            var tmp = path + ".tmp";
            System.IO.File.WriteAllText(tmp, id);
            System.IO.File.Move(tmp, path, true);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot keep the device id in {path}: {e.Message}");
            return Guid.NewGuid().ToString("N");
        }
    }

    public static string OperatingSystemDescription => RuntimeInformation.OSDescription;

    public static string DeviceName => Environment.MachineName;

    /// <summary>The host name's addresses; empty when the name does not resolve.</summary>
    public static IPAddress[] HostAddresses()
    {
        try { return Dns.GetHostAddresses(Dns.GetHostName()); }
        catch (System.Net.Sockets.SocketException) { return []; }
    }
}
