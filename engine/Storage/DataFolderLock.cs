using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Claims a data folder for one running copy of the game, so two copies never overwrite each
/// other's progress. The claim is a lock file held open without sharing; the operating system
/// drops it when the process ends in any way, a kill included, so a stale claim cannot outlive
/// its holder. The file itself stays: deleting it would let a third copy lock a fresh file while
/// the second still holds the old one.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    // Sharing and lock violations (Windows codes, which .NET also reports for a refused lock on Unix).
    private const int SharingViolation = unchecked((int)0x80070020);
    private const int LockViolation = unchecked((int)0x80070021);

    private FileStream? _stream;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        _stream = stream;
    }

    public string Folder { get; }

    public bool IsHeld => _stream is not null;

    /// <summary>The lock, or null with the reason the folder cannot be claimed.</summary>
    public static DataFolderLock? TryAcquire(string folder, out string? reason)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        folder = Path.GetFullPath(folder);
        reason = null;
        var file = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var stream = new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                // The holder's process id, for whoever looks at the folder by hand.
                stream.SetLength(0);
                var id = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
                stream.Write(id);
                stream.Flush();
            }
            catch (IOException)
            {
                // The claim holds even when the note cannot be written (a full disk).
            }
            return new DataFolderLock(folder, stream);
        }
        catch (IOException e) when (e.HResult is SharingViolation or LockViolation || File.Exists(file) && IsLockedByOther(file))
        {
            reason = $"Another copy of the game is already running with the data folder {folder}. Close that copy first, or start this one with another folder (--data-dir).";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = $"The data folder {folder} cannot be used: {e.Message}";
            return null;
        }
    }

    /// <summary>Gives the folder up (also done by the operating system when the process ends).</summary>
    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }

    private static bool IsLockedByOther(string file)
    {
        try
        {
            using var probe = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
