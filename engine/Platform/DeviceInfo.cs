using System.Net;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Facts about this machine that the framework reports.</summary>
public static class DeviceInfo
{
    private const string IdFile = "device-id";
    private static string? s_id;

    /// <summary>
    /// A stable identifier for this installation: made once (a random GUID in hex) and kept in
    /// the data folder, so it survives restarts and says nothing about the hardware.
    /// </summary>
    public static string UniqueIdentifier
    {
        get
        {
            if (s_id is not null) return s_id;
            var path = DataFolder.File(IdFile);
            try
            {
                if (System.IO.File.Exists(path))
                {
                    var text = System.IO.File.ReadAllText(path).Trim();
                    if (text.Length == 32 && text.All(Uri.IsHexDigit)) return s_id = text;
                    Log.Warning($"The device id file {path} is damaged; a new id is made.");
                }
                var id = Guid.NewGuid().ToString("N");
                var tmp = path + ".tmp";
                System.IO.File.WriteAllText(tmp, id);
                System.IO.File.Move(tmp, path, true);
                return s_id = id;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Cannot keep the device id in {path}: {e.Message}");
                return s_id = Guid.NewGuid().ToString("N");
            }
        }
    }

    /// <summary>Forgets the cached id (tests that switch data folders).</summary>
    internal static void ResetCache() => s_id = null;

    public static string OperatingSystemDescription => RuntimeInformation.OSDescription;

    public static string DeviceName => Environment.MachineName;

    /// <summary>The host name's addresses; empty when the name does not resolve.</summary>
    public static IPAddress[] HostAddresses()
    {
        try { return Dns.GetHostAddresses(Dns.GetHostName()); }
        catch (System.Net.Sockets.SocketException) { return []; }
    }
}
