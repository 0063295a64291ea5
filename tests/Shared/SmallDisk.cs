using System.Diagnostics;
using Xunit;

namespace TestSupport;

/// <summary>
/// A tiny file system of its own (a tmpfs of a few hundred KiB) for tests of what happens when
/// the disk is full. Mounting needs root, as CI has; elsewhere the test is skipped with the reason.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private SmallDisk(string path) => Path = path;

    public string Path { get; }

    /// <summary>Mounts a new tmpfs of <paramref name="kib"/> KiB, or skips the calling test.</summary>
    public static SmallDisk Mount(int kib = 512)
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("A full disk is simulated with a small tmpfs, which needs Linux.");
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "small-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        var (code, output) = Run("mount", "-t", "tmpfs", "-o", $"size={kib}k", "tmpfs", path);
        if (code != 0)
        {
            Directory.Delete(path);
            Assert.Skip($"A full disk is simulated with a small tmpfs, and mounting one needs root (mount said: {output.Trim()}).");
        }
        return new SmallDisk(path);
    }

    /// <summary>Fills every free byte with one file; returns it, so deleting it frees the disk again.</summary>
    public string Fill()
    {
        var filler = System.IO.Path.Combine(Path, "filler-" + Guid.NewGuid().ToString("N"));
        using var f = new FileStream(filler, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        try
        {
            while (true) f.Write(block);
        }
        catch (IOException)
        {
            // Full. Smaller writes may still fit in the last partial block: take those too.
            try { while (true) f.Write(block, 0, 1); }
            catch (IOException) { }
        }
        return filler;
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try { Directory.Delete(Path, true); }
        catch (IOException) { }
    }

    private static (int code, string output) Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var text = p.StandardError.ReadToEnd() + p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, text);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }
}
