using System.Numerics;
using Raylib_cs;

namespace Qorvanguard.Engine;

/// <summary>
/// The lit shader of the 3D pass ("lit.vs" and "lit.fs" under the content's shaders): loaded on first use, its
/// light set once per camera from the light the frame gives it (<see cref="FrameLight"/>). A missing or broken shader leaves the shapes flat.
/// </summary>
internal sealed unsafe class RaylibLighting : IDisposable
{
    Shader shader;
    bool loaded, failed;
    int lightDir, lightColor, ambientColor, viewPos;

    public uint ProgramId => shader.Id;
    public int MvpLocation => shader.Locs[(int)ShaderLocationIndex.MatrixMvp];

    /// <summary>Sets this camera's light in the program; false when the shader is not there.</summary>
    public bool Prepare(Vector3 eye, in FrameLight light)
    {
        if (!loaded) Load();
        if (failed) return false;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, lightDir, light.UnitDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, lightColor, Rgb(light.Light), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, ambientColor, Rgb(light.Ambient), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, viewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.EndShaderMode();
        return true;
    }

    /// <summary>Draws raylib's own batch lit until <see cref="End"/>: the uniforms stay set in the program.</summary>
    public void Begin() => Raylib.BeginShaderMode(shader);

    public void End() => Raylib.EndShaderMode();

    static Vector3 Rgb(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    void Load()
    {
        loaded = true;
        string dir = Path.Combine(App.ContentRoot, "Shaders");
        string vs = Path.Combine(dir, "lit.vs"), fs = Path.Combine(dir, "lit.fs");
        if (!File.Exists(vs) || !File.Exists(fs)) { EngineLog.Error("lit shader not found in " + dir + "; shapes are drawn flat"); failed = true; return; }
        shader = Raylib.LoadShaderFromMemory(File.ReadAllText(vs), File.ReadAllText(fs));
        if (!Raylib.IsShaderValid(shader)) { EngineLog.Error("lit shader did not compile; shapes are drawn flat"); failed = true; return; }
        lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        ambientColor = Raylib.GetShaderLocation(shader, "ambientColor");
        viewPos = Raylib.GetShaderLocation(shader, "viewPos");
    }

    public void Dispose()
    {
        if (loaded && !failed) Raylib.UnloadShader(shader);
    }
}
