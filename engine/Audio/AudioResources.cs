using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Makes ".wav" and ".ogg" files loadable as <see cref="AudioClip"/> resources and known to the resource check.</summary>
internal static class AudioResources
{
    // Registered as the engine loads, before any game code can ask for a clip.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Resources.Register(new ResourceLoader(typeof(AudioClip), [".wav", ".ogg"], static (file, path, _) => Load(file, path)));
        ResourceCheck.RegisterKind(".wav", typeof(AudioClip));
        ResourceCheck.RegisterKind(".ogg", typeof(AudioClip));
    }

    private static AudioClip? Load(string file, string path)
    {
        var clip = AudioClip.FromBytes(Path.GetFileName(path), ResourceFile.ReadAll(file), out var problem);
        if (clip is null) new ProblemSink(file).Add("", problem ?? "cannot be read as a sound");
        return clip;
    }
}
