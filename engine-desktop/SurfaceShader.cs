using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>One compiled surface program (<see cref="Shaders"/>) and the locations of its uniforms.</summary>
internal sealed unsafe class SurfaceShader
{
    private readonly int _viewProjection, _models, _outlineFrom, _outlineGrow, _color, _outlineColor, _unlit;
    private readonly int _lightDir, _lightColor, _ambient, _viewPos;

    private SurfaceShader(Shader shader)
    {
        Native = shader;
        _viewProjection = Raylib.GetShaderLocation(shader, "viewProjection");
        _models = Raylib.GetShaderLocation(shader, "models");
        _outlineFrom = Raylib.GetShaderLocation(shader, "outlineFrom");
        _outlineGrow = Raylib.GetShaderLocation(shader, "outlineGrow");
        _color = Raylib.GetShaderLocation(shader, "colDiffuse");
        _outlineColor = Raylib.GetShaderLocation(shader, "outlineColor");
        _unlit = Raylib.GetShaderLocation(shader, "unlit");
        _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(shader, "ambientColor");
        _viewPos = Raylib.GetShaderLocation(shader, "viewPos");
    }

    public Shader Native { get; }

    /// <summary>Compiles a program, or returns null (logged) when the driver refuses it.</summary>
    public static SurfaceShader? Compile(string vertex, string fragment, string name)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault()) return new SurfaceShader(shader);
        Log.Error($"The {name} surface shader did not compile; meshes drawn with it are left out.");
        return null;
    }

    /// <summary>What every draw of a camera shares: the camera's matrix and position, the light.</summary>
    public void SetCamera(Matrix4x4 viewProjectionGl, Vector3 viewPos, Vector3 lightDir, Vector3 lightColor, Vector3 ambient)
    {
        Rlgl.EnableShader(Native.Id);
        Rlgl.SetUniformMatrix(_viewProjection, viewProjectionGl);
        SetVec3(_viewPos, viewPos);
        SetVec3(_lightDir, lightDir);
        SetVec3(_lightColor, lightColor);
        SetVec3(_ambient, ambient);
    }

    /// <summary>
    /// Sets one call's surface: its colour and shading, its copies' model matrices (GL layout),
    /// and from which copy on they are the outline (<paramref name="outlineFrom"/> at or past the
    /// copies' count draws none), reflected and grown by <paramref name="outlineGrow"/>.
    /// </summary>
    public void SetDraw(Vector4 color, bool unlit, Matrix4x4* models, int count, int outlineFrom, float outlineGrow, Vector4 outlineColor)
    {
        SetVec4(_color, color);
        var u = unlit ? 1 : 0;
        if (_unlit >= 0) Rlgl.SetUniform(_unlit, &u, (int)ShaderUniformDataType.Int, 1);
        if (_models >= 0) Rlgl.SetUniformMatrices(_models, models, count);
        if (_outlineFrom >= 0) Rlgl.SetUniform(_outlineFrom, &outlineFrom, (int)ShaderUniformDataType.Int, 1);
        if (_outlineGrow >= 0) Rlgl.SetUniform(_outlineGrow, &outlineGrow, (int)ShaderUniformDataType.Float, 1);
        SetVec4(_outlineColor, outlineColor);
    }

    private static void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    private static void SetVec4(int loc, Vector4 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    public void Unload() => Raylib.UnloadShader(Native);
}
