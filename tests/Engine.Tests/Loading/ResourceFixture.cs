/*
 * Points the static resource root at a fresh temporary folder, lets a test write files there, and
 * on disposal restores the former root before deleting the folder.
 */
namespace Engine.Tests.Loading;

/// <summary>A throw-away resource folder for one test; the real resource root comes back afterwards.</summary>
public sealed class ResourceFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this reads the root before it is
    /// replaced.
    /// </summary>
    private readonly string _previous = Engine.Resources.Root;

    public ResourceFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Engine.Resources.Root = Root;
    }

    public string Root { get; }

    public string Write(string relative, string text)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose()
    {
        Engine.Resources.Root = _previous;
        // A file still in use leaves the folder behind rather than failing the test.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
