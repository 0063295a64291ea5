using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The program for rlgl's batched geometry that has no texture (the UI's plain shapes, shadows,
/// line ribbons, particles): the vertex colour as it stands. rlgl's own program samples its white
/// texture at every pixel, which the software renderer pays for across every pixel those cover.
/// </summary>
internal static class FlatShader
{
    private static Shader s_shader;
    private static int s_generation = -1;
    private static bool s_valid;

    /// <summary>Draws what follows in the batch with this program (the batch so far is drawn first).</summary>
    public static void Begin()
    {
        if (s_generation != GpuContext.Generation)
        {
            s_generation = GpuContext.Generation;
            s_shader = Raylib.LoadShaderFromMemory(Shaders.FlatVertex, Shaders.ColorFragment);
            s_valid = Raylib.IsShaderValid(s_shader) && s_shader.Id != Rlgl.GetShaderIdDefault();
            if (!s_valid) Log.Warning("The flat colour shader did not compile; plain shapes are drawn with the default one.");
        }
        if (s_valid) Raylib.BeginShaderMode(s_shader);
    }

    /// <summary>Back to rlgl's own program (the batch so far is drawn first).</summary>
    public static void End()
    {
        if (s_valid) Raylib.EndShaderMode();
    }
}
