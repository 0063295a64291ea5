namespace Engine.Desktop;

/// <summary>
/// Counts closed windows. What the backend uploads (meshes, textures, text atlases) lives in the
/// window's GL context and dies with it, while the engine objects that cache the uploads live on
/// (shared meshes, the default font): a cached upload made before the last window closed is
/// dropped and made again in the next window.
/// </summary>
internal static class GpuContext
{
    public static int Generation { get; private set; }

    public static void WindowClosed() => Generation++;
}
