/*
 * Builds a headless world with a temporary resource folder of generated sounds, then an asset
 * loader and an AudioMgr on top of it. The static resource root is redirected here and put back by
 * Dispose, with the cache cleared both times so that no asset crosses between folders.
 */
using Engine;
using ZQBasic.Common;

namespace ZQBasic.Tests.Audio;

/// <summary>A fresh world whose resource folder holds generated clips: "Sfx/A" and "Sfx/B" (1 s), "Sfx/C" (0.5 s), "Sfx/Long" (5 s).</summary>
public sealed class AudioFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the root before it is
    /// redirected.
    /// </summary>
    private readonly string _oldRoot = Resources.Root;

    public AudioFixture()
    {
        Host = HeadlessHost.Create();
        Write("Sfx/A.wav", 1f);
        Write("Sfx/B.wav", 1f);
        Write("Sfx/C.wav", 0.5f);
        Write("Sfx/Long.wav", 5f);
        Resources.Root = Folder;
        Resources.ClearCache();
        Loader = new AssetLoader();
        Mgr = AudioMgr.Create(Loader);
    }

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "audio-test-" + Guid.NewGuid().ToString("N"));

    public HeadlessHost Host { get; }

    public AssetLoader Loader { get; }

    public AudioMgr Mgr { get; }

    /// <summary>The manager's audio sources that still exist.</summary>
    public int SourceComponents => Mgr.GameObject.GetComponents<AudioSource>().Length;

    private void Write(string path, float seconds)
    {
        const int rate = 8000;
        var samples = new float[(int)(rate * seconds)];
        // A quiet mono sine of about 255 Hz; at 8000 samples a second, half a second makes 4000
        // samples.
        for (var i = 0; i < samples.Length; i++) samples[i] = 0.2f * MathF.Sin(i * 0.2f);
        var file = Path.Combine(Folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, AudioClip.FromSamples(Path.GetFileNameWithoutExtension(path), samples, 1, rate).Bytes);
    }

    public void Dispose()
    {
        Resources.Root = _oldRoot;
        Resources.ClearCache();
        // A folder that cannot be deleted must not fail the test.
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
