namespace Engine.Desktop;

/// <summary>
/// One layer of the desktop frame, drawn after the 3D scene in ascending <see cref="Order"/>
/// (the UI canvas, then the immediate-mode GUI). Passes draw in screen pixels, origin top left.
/// </summary>
public interface IDrawPass
{
    int Order { get; }

    /// <summary>Drawn inside the camera's 3D mode, after the opaque meshes (lines, particles, fans).</summary>
    void Draw3D(World world, Camera camera) { }

    /// <summary>Drawn over the 3D scene in screen space.</summary>
    void DrawOverlay(World world) { }
}
