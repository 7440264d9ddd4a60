using GrimGuess.Desktop.Rendering;
using Raylib_cs;

namespace GrimGuess.Bench;

/// <summary>The vertex shaders of the bare Raylib-cs loops that the render and frame benches measure the
/// game against, paired there with the game's own fragment shaders.</summary>
internal static class BareShaders
{
    /// <summary>The game's lit fragment shader on raylib's own material slots (colDiffuse, texture0 and
    /// texture1 for the shadow map), under the bare vertex shader.</summary>
    internal static Shader LoadLit() => Raylib.LoadShaderFromMemory(LitVertex, Shaders.LitFragment
        .Replace("uniform vec4 uColor;", "uniform vec4 colDiffuse;").Replace("* uColor", "* colDiffuse")
        .Replace("uTexture", "texture0").Replace("uShadowMap", "texture1"));

    internal static Shader LoadDepth() => Raylib.LoadShaderFromMemory(DepthVertex, Shaders.DepthFragment);

    internal const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 uShadowViewProj;
        uniform vec4 uTexST;
        uniform float uShadowNormalOffset;
        out vec3 vWorld;
        out vec3 vNormal;
        out vec2 vUv;
        out vec4 vColor;
        out vec4 vShadow;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vWorld = world.xyz;
            vNormal = n;
            vec2 uv = vertexTexCoord * uTexST.xy + uTexST.zw;
            vUv = vec2(uv.x, 1.0 - uv.y);
            vColor = vertexColor;
            vShadow = uShadowViewProj * vec4(world.xyz + n * uShadowNormalOffset, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    internal const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;
}
