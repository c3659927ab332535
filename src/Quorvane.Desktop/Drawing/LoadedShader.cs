/*
 * Wraps one raylib shader from compiling to unloading. Callers look up uniform locations by name,
 * keep the numbers, and pass them to the Set overloads; Use makes the program current for drawing
 * done through Rlgl. The owner disposes it once, while the graphics context still exists.
 */
using System.Numerics;
using Raylib_cs;

namespace Quorvane.Desktop.Drawing;

/// <summary>A compiled shader program and the uniform locations looked up once.</summary>
internal sealed class LoadedShader : IDisposable
{
    readonly Shader shader;
    readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

    public LoadedShader(string name, string vertex, string fragment)
    {
        shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // Raylib falls back to its default shader when a compile fails, so that id counts as
        // failure as well as 0. Otherwise drawing would carry on with the wrong program.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new DrawingException($"The {name} shader did not compile on this graphics driver.");
    }

    public uint Id => shader.Id;

    public int Location(string uniform)
    {
        // A name the shader lacks gives -1, which is remembered like any other result.
        if (!locations.TryGetValue(uniform, out int loc)) locations[uniform] = loc = Raylib.GetShaderLocation(shader, uniform);
        return loc;
    }

    public void Use() => Rlgl.EnableShader(shader.Id);

    public void Set(int loc, float v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Float);
    public void Set(int loc, int v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Int);
    public void Set(int loc, Vector2 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec2);
    public void Set(int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);
    public void Set(int loc, Vector4 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec4);
    public void Set(int loc, Matrix4x4 m) => Raylib.SetShaderValueMatrix(shader, loc, m);

    public void Dispose() => Raylib.UnloadShader(shader);
}
