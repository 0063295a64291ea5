using System.Net.Sockets;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Engine;
using ZQBasic.SDK;

namespace ZQBasic.Common;

/// <summary>Device facts, digests and small random and geometry helpers.</summary>
public static class CommonTool
{
    private static MachineId? __MachineID;

    private sealed record MachineId(string DeviceId, string Id);

    /// <summary>The device's machine id: the MD5 text of the device's unique id (worked out once per id).</summary>
    public static string GetMachineID()
    {
        var device = DeviceInfo.UniqueIdentifier;
        if (__MachineID is { } known && known.DeviceId == device) return known.Id;
        var id = GetMD5String(device);
        __MachineID = new MachineId(device, id);
        return id;
    }

    /// <summary>Lower-case hex MD5 of the text's ASCII bytes (other characters count as '?').</summary>
    public static string GetMD5String(string strText)
    {
        // MD5 is what the server keys devices by; it is an identifier here, not a security measure.
#pragma warning disable CA5351
        var digest = MD5.HashData(Encoding.ASCII.GetBytes(strText ?? ""));
#pragma warning restore CA5351
        return Convert.ToHexStringLower(digest);
    }

    public static string GetOsVersion() => DeviceInfo.OperatingSystemDescription;

    public static string GetOperators() => ZQSDK.Ins.GetOperators();

    public static string GetPhoneBrand() => ZQSDK.Ins.GetPhoneBrand();

    /// <summary>The first IPv4 address of this host's name, dotted; "" when there is none.</summary>
    public static string LocalIPStr() => FirstIPv4()?.ToString() ?? "";

    /// <summary>The same address as a number whose lowest byte is the first octet; 0 when there is none.</summary>
    public static uint LocalIPUInt()
    {
        var address = FirstIPv4();
        if (address is null) return 0;
        var bytes = address.GetAddressBytes();
        return (uint)(bytes[0] | bytes[1] << 8 | bytes[2] << 16 | bytes[3] << 24);
    }

    public static string ByteToString(byte[] bytes, bool istrim = false)
    {
        var text = Encoding.ASCII.GetString(bytes ?? []);
        return istrim ? text.Trim(Path.GetInvalidPathChars()) : text;
    }

    public static int[] RandomNums(int value, int count) => RandomNums(0, value, count);

    /// <summary><paramref name="count"/> distinct numbers from startv (inclusive) to endv (exclusive), in draw order; empty (logged) when there are not that many.</summary>
    public static int[] RandomNums(int startv, int endv, int count)
    {
        var n = endv - startv;
        if (count < 0 || count > n)
        {
            XDebug.LogError($"Cannot draw {count} distinct numbers from {startv} to {endv}.", LogHelper.SYS);
            return [];
        }
        var pool = new int[n];
        for (var i = 0; i < n; i++) pool[i] = i;
        var result = new int[count];
        for (var i = 0; i < count; i++)
        {
            var r = RunRandom.Next(n - i);
            result[i] = startv + pool[r];
            pool[r] = pool[n - i - 1];
        }
        return result;
    }

    /// <summary>An index drawn with the entries as weights; the last index when no weight is positive.</summary>
    public static int RandomNumArr(int[] arr)
    {
        if (arr is null || arr.Length == 0) return -1;
        var sums = new long[arr.Length];
        long sum = 0;
        for (var i = 0; i < arr.Length; i++) sums[i] = sum += arr[i];
        if (sum <= 0) return arr.Length - 1;
        var r = RunRandom.NextInt64(sum);
        for (var i = 0; i < sums.Length; i++)
            if (r < sums[i]) return i;
        return arr.Length - 1;
    }

    /// <summary>Where the line through point along direct meets the plane; non-finite when they are parallel.</summary>
    public static Vector3 PointOfLineAndPlane(Vector3 point, Vector3 direct, Vector3 planeNormal, Vector3 planePoint)
    {
        var u = Vector3.Normalize(direct);
        var t = Vector3.Dot(planePoint - point, planeNormal) / Vector3.Dot(u, planeNormal);
        return point + t * u;
    }

    /// <summary>The source resampled bilinearly to the given size; the source itself when the size is its own.</summary>
    public static Texture2D ScaleTexure(Texture2D source, int targetW, int targetH)
    {
        if (targetW == source.Width && targetH == source.Height) return source;
        var result = new Texture2D(targetW, targetH);
        for (var y = 0; y < targetH; y++)
            for (var x = 0; x < targetW; x++)
                result.SetPixel(x, y, source.GetPixelBilinear((float)x / targetW, (float)y / targetH));
        result.Apply();
        return result;
    }

    private static System.Net.IPAddress? FirstIPv4()
    {
        foreach (var a in DeviceInfo.HostAddresses())
            if (a.AddressFamily == AddressFamily.InterNetwork) return a;
        return null;
    }
}
