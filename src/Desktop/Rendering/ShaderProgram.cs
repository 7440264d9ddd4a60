using System.Numerics;
using Raylib_cs;
using PColor = GrimGuess.Platform.Color;

namespace GrimGuess.Desktop.Rendering;

/// <summary>
/// A linked GL program with its uniform locations looked up once, by name, when it is loaded; per-draw
/// code then sets values through the cached locations only (no strings cross to native code per frame).
/// Setters write to the program that is currently bound with <see cref="Bind"/>.
/// </summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    public readonly Shader shader;
    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

    public ShaderProgram(string name, string vertex, string fragment)
    {
        shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {name} shader did not compile or link (see the log above).");
    }

    public uint id => shader.Id;

    /// <summary>Location of a uniform, looked up on first use of the name (call at start-up, not per draw).</summary>
    public int Location(string uniform)
    {
        if (!locations.TryGetValue(uniform, out int loc))
        {
            loc = Raylib.GetShaderLocation(shader, uniform);
            locations[uniform] = loc;
        }
        return loc;
    }

    public void Bind() => Rlgl.EnableShader(shader.Id);

    public static void Set(int loc, float v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    public static void Set(int loc, int v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    }

    public static void Set(int loc, Vector2 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);
    }

    public static void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public static void Set(int loc, Vector4 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    public static void SetRgb(int loc, PColor c) => Set(loc, new Vector3(c.r, c.g, c.b));
    public static void SetRgba(int loc, PColor c) => Set(loc, new Vector4(c.r, c.g, c.b, c.a));

    public static void Set(int loc, in Matrix4x4 m)
    {
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, m);
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
