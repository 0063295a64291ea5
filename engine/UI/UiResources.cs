/*
 * Registers the .ttf loader and asset kind once, from a module initializer that the runtime runs
 * before other code in the assembly.
 */
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Makes fonts loadable from Resources and known to the resource check.</summary>
internal static class UiResources
{
    private static int s_registered;

#pragma warning disable CA2255 // the engine assembly must know its own asset kinds before any resource is read
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        // Exchange returns the old value: the first caller gets 0 and registers, later or
        // concurrent ones get 1 and leave.
        if (Interlocked.Exchange(ref s_registered, 1) == 1) return;
        Resources.Register(new ResourceLoader(typeof(Font), [".ttf"], static (file, path, _) => Font.Load(file, path)));
        ResourceCheck.RegisterKind(".ttf", typeof(Font));
    }
}
