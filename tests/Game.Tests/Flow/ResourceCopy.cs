using Engine;

namespace Game.Tests.Flow;

/// <summary>A copy of the shipped resources served in their place while it lives, so a test may change files under the game.</summary>
public sealed class ResourceCopy : IDisposable
{
    private readonly string _previous = Resources.Root;

    public ResourceCopy()
    {
        foreach (var file in Directory.GetFiles(_previous, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(Root, Path.GetRelativePath(_previous, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        Resources.Root = Root;
    }

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "resources-" + Guid.NewGuid().ToString("N"));

    /// <summary>The copy's file of a resource path and file name ending, say ("Level/Level_1", ".prefab.json").</summary>
    public string FileOf(string path, string ending) => Path.Combine(Root, path + ending);

    public void Dispose()
    {
        Resources.Root = _previous;
        try { Directory.Delete(Root, true); }
        catch (IOException) { }
    }
}
