namespace Engine;

/// <summary>
/// Reads a resource file whole, bounded while reading: what is not a regular file (a pipe, a
/// device, a link to one) is refused before it is opened, a file larger than the cap is refused
/// from its size, and reading stops at the size the file had when it was looked at, so neither
/// time nor memory can run away. A refusal is a <see cref="ResourceReadException"/> whose message
/// says why in words.
/// </summary>
public static class ResourceFile
{
    public const int MaxBytes = 16 * 1024 * 1024;

    public static byte[] ReadAll(string file, int maxBytes = MaxBytes)
    {
        var info = new FileInfo(file);
        // The size and kind that count are those of what a link finally points at.
        if (info.LinkTarget is not null)
        {
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target is null || !target.Exists) throw new ResourceReadException("is a link to a file that does not exist");
            info = target as FileInfo ?? throw new ResourceReadException("is a link to a folder, not a file");
        }
        switch (FileKind.Of(info.FullName))
        {
            case FileKind.Kind.Directory: throw new ResourceReadException("is a folder, not a file");
            case FileKind.Kind.Other: throw new ResourceReadException("is not a regular file (a pipe, a device or a socket)");
        }
        if (!info.Exists) throw new ResourceReadException("does not exist");
        var size = info.Length;
        if (size > maxBytes) throw new ResourceReadException($"is larger than {Describe(maxBytes)} ({size} bytes)");
        // A zero size is all a pipe or a device reports where their kind is unknown: never open one.
        if (size == 0) return [];

        using var stream = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        var bytes = new byte[size];
        var read = 0;
        while (read < bytes.Length)
        {
            var n = stream.Read(bytes, read, bytes.Length - read);
            if (n == 0) throw new ResourceReadException($"became shorter while it was read ({read} of {size} bytes)");
            read += n;
        }
        if (stream.ReadByte() >= 0) throw new ResourceReadException("grew while it was read");
        return bytes;
    }

    private static string Describe(int bytes) =>
        bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MiB" : bytes % 1024 == 0 ? $"{bytes / 1024} KiB" : $"{bytes} bytes";
}
