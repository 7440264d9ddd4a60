/*
 * Supplies the GLSL text for four vertex and fragment pairs: lit surfaces, depth from the light,
 * outlines and particles. The depth pair and the lit pair work together: both go through
 * uShadowViewProj, so the depth drawn by one can be compared with the position the other computes.
 * Inputs are plain uniforms, found by name at run time, so renaming one here means changing the
 * string that looks it up. A name the linked program lacks gives location -1, which the setters of
 * ShaderProgram skip without an error.
 */
namespace GrimGuess.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources of the scene renderer. Matrices arrive as System.Numerics values, which raylib hands to
/// GL so that GLSL sees the same rows and columns; they are row-vector matrices, hence <c>v * M</c> below.
/// Attribute names are raylib's defaults, which it binds to locations 0 (position), 1 (uv), 2 (normal) and
/// 3 (colour) when it links a program.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// Normals are transformed with w = 0 so that translation drops out. Scale and offset go on
    /// before the flip because uTexST is meant for v pointing up: v 0.25 with scale 2 and offset
    /// 0.1 gives 0.6, then 0.4 once flipped, while flipping first would give 1.6. The shadow
    /// position alone is moved along the normal, by a distance in world units; the drawn position
    /// stays put. Its divide by w is left to the fragment stage.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 uModel;
        uniform mat4 uNormalMatrix;
        uniform mat4 uViewProj;
        uniform mat4 uShadowViewProj;
        uniform vec4 uTexST;            // xy scale, zw offset, in texture space with v up
        uniform float uTexFlipV;        // 1: texture rows stored from the top; 0: render targets (rows from the bottom)
        uniform float uShadowNormalOffset;

        out vec3 vWorld;
        out vec3 vNormal;
        out vec2 vUv;
        out vec4 vColor;
        out vec4 vShadow;

        void main()
        {
            vec4 world = vec4(vertexPosition, 1.0) * uModel;
            vec3 n = normalize((vec4(vertexNormal, 0.0) * uNormalMatrix).xyz);
            vWorld = world.xyz;
            vNormal = n;
            vec2 uv = vertexTexCoord * uTexST.xy + uTexST.zw;
            vUv = vec2(uv.x, uTexFlipV > 0.5 ? 1.0 - uv.y : uv.y);
            vColor = vertexColor;
            // Pushed out along the normal so that lit faces never shadow themselves.
            vShadow = vec4(world.xyz + n * uShadowNormalOffset, 1.0) * uShadowViewProj;
            gl_Position = world * uViewProj;
        }
        """;

    /// <summary>
    /// Unlit surfaces skip light and shadow but still take fog. uLightDir must have unit length, as
    /// it is used without normalizing. Points outside the shadow map count as lit. In the soft
    /// filter the weights along one axis add up to 3 (for f = 0.25: 0.75 + 1 + 1 + 0.25), hence the
    /// division by 9. Diffuse is 0.2 where the light grazes and reaches 0 at ndl = -0.25. The
    /// shoulder bends each channel above 0.85 towards 1, so 1.0 becomes about 0.945. Fog starting
    /// at 10 with density 0.05 leaves 37% of the colour at distance 30.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 vWorld;
        in vec3 vNormal;
        in vec2 vUv;
        in vec4 vColor;
        in vec4 vShadow;

        uniform vec4 uColor;
        uniform vec3 uEmission;
        uniform sampler2D uTexture;
        uniform sampler2D uShadowMap;
        uniform vec3 uLightDir;         // direction the light travels
        uniform vec3 uLightColor;
        uniform vec3 uAmbientSky;
        uniform vec3 uAmbientGround;
        uniform vec3 uCameraPos;
        uniform vec4 uFog;              // rgb colour, a density (0 = off)
        uniform float uFogStart;
        uniform vec4 uSkyTop;           // rgb top colour of the camera's sky, a 1 = fog takes the sky's colour
        uniform vec4 uSkyBottom;        // rgb bottom colour, a viewport height in pixels
        uniform vec4 uRim;              // rgb colour, a strength
        uniform vec4 uShadow;           // x strength (0 = none), y texel (1/size), z depth bias, w soft (1) or hard (0)
        uniform vec3 uSurface;          // x smoothness, y unlit, z receives shadows

        out vec4 finalColor;

        float tap(vec2 texel, float z)
        {
            return z <= texture(uShadowMap, texel * uShadow.y).r ? 1.0 : 0.0;
        }

        // Percentage-closer filtering with bilinear weights: soft covers 4 x 4 texels (a sliding 3-texel box),
        // hard covers 2 x 2 (plain bilinear), so the edge is smooth either way.
        float shadowFactor()
        {
            vec3 p = vShadow.xyz / vShadow.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float z = p.z - uShadow.z;
            vec2 pix = p.xy / uShadow.y - 0.5;
            vec2 base = floor(pix) + 0.5;
            vec2 f = pix - floor(pix);
            if (uShadow.w < 0.5)
            {
                float a = tap(base, z), b = tap(base + vec2(1.0, 0.0), z);
                float c = tap(base + vec2(0.0, 1.0), z), d = tap(base + vec2(1.0, 1.0), z);
                return mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
            }
            float sum = 0.0;
            for (int j = -1; j <= 2; j++)
            {
                float wy = j == -1 ? 1.0 - f.y : (j == 2 ? f.y : 1.0);
                for (int i = -1; i <= 2; i++)
                {
                    float wx = i == -1 ? 1.0 - f.x : (i == 2 ? f.x : 1.0);
                    sum += wx * wy * tap(base + vec2(float(i), float(j)), z);
                }
            }
            return sum / 9.0;
        }

        void main()
        {
            vec4 albedo = texture(uTexture, vUv) * vColor * uColor;
            vec3 toCamera = uCameraPos - vWorld;
            float dist = length(toCamera);
            vec3 color;
            if (uSurface.y > 0.5)
            {
                color = albedo.rgb + uEmission;
            }
            else
            {
                vec3 n = normalize(vNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 l = -uLightDir;
                vec3 v = toCamera / max(dist, 1e-4);
                float ndl = dot(n, l);
                // Wrapped diffuse: the terminator is soft, the toy look rather than a hard cut.
                float diffuse = clamp((ndl + 0.25) / 1.25, 0.0, 1.0);
                float lit = 1.0;
                if (uShadow.x > 0.0 && uSurface.z > 0.5)
                    lit = 1.0 - uShadow.x * (1.0 - shadowFactor()) * smoothstep(-0.1, 0.2, ndl);
                vec3 ambient = mix(uAmbientGround, uAmbientSky, n.y * 0.5 + 0.5);
                float s = uSurface.x;
                vec3 h = normalize(l + v);
                float highlight = pow(max(dot(n, h), 0.0), mix(6.0, 90.0, s)) * s * 0.5 * step(0.0, ndl);
                float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * uRim.a;
                color = albedo.rgb * (ambient + uLightColor * diffuse * lit)
                      + uLightColor * highlight * lit
                      + uRim.rgb * rim * (0.4 + 0.6 * lit)
                      + uEmission;
                // A soft shoulder instead of a hard clip: bright lit faces keep a little shape and hue.
                color = mix(color, 0.85 + 0.15 * (1.0 - exp(-(color - 0.85) / 0.15)), step(0.85, color));
            }
            if (uFog.a > 0.0)
            {
                float d = max(dist - uFogStart, 0.0) * uFog.a;
                // The sky is a vertical gradient over the view, so the colour behind this pixel is known.
                vec3 fogColor = uSkyTop.a > 0.5 ? mix(uSkyBottom.rgb, uSkyTop.rgb, clamp(gl_FragCoord.y / uSkyBottom.a, 0.0, 1.0)) : uFog.rgb;
                color = mix(fogColor, color, exp(-d * d));
            }
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>
    /// Must place vertices just as LitVertex does, model first and then the light's matrix, or
    /// shadows drift away from their casters. The normal offset is left out here, because the gap
    /// between caster and receiver comes from shifting the receiver's side only.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 uModel;
        uniform mat4 uShadowViewProj;
        void main()
        {
            gl_Position = (vec4(vertexPosition, 1.0) * uModel) * uShadowViewProj;
        }
        """;

    /// <summary>
    /// The rasterizer writes the depth; the white output carries no information. uShadowMap
    /// therefore has to be the depth texture: reading this colour would give 1.0 everywhere and
    /// shadow nothing. With no texture read and no discard, see-through parts of a surface cast a
    /// solid shadow.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>Inverted hull: the mesh pushed out along its normals by a fixed number of pixels, drawn with
    /// its front faces culled so that only the rim around the silhouette shows.</summary>
    public const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 uModel;
        uniform mat4 uNormalMatrix;
        uniform mat4 uViewProj;
        uniform vec2 uViewport;
        uniform float uWidth;
        void main()
        {
            vec4 world = vec4(vertexPosition, 1.0) * uModel;
            vec3 n = normalize((vec4(vertexNormal, 0.0) * uNormalMatrix).xyz);
            vec4 clip = world * uViewProj;
            vec2 dir = (vec4(n, 0.0) * uViewProj).xy * uViewport;
            float len = length(dir);
            if (len > 1e-6) dir /= len;
            clip.xy += dir * uWidth * 2.0 / uViewport * clip.w;
            gl_Position = clip;
        }
        """;

    /// <summary>
    /// Flat colour, with neither light nor fog, so an outline keeps its strength at a distance. Its
    /// width holds too, since the vertex stage multiplies the push by clip.w and the perspective
    /// divide cancels it: 3 pixels in a 1200-pixel-wide view is 0.005 in clip units after the
    /// divide, at any depth. uColor has to be set for this program separately from the lit one.
    /// </summary>
    public const string OutlineFragment = """
        #version 330
        uniform vec4 uColor;
        out vec4 finalColor;
        void main() { finalColor = uColor; }
        """;

    /// <summary>
    /// Takes no model matrix, so corners must already be in world space. The v flip is
    /// unconditional, unlike in LitVertex, and suits textures whose rows are stored from the top: v
    /// = 1 reads the first row.
    /// </summary>
    public const string ParticleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 uViewProj;
        out vec2 vUv;
        out vec4 vColor;
        void main()
        {
            vUv = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
            vColor = vertexColor;
            gl_Position = vec4(vertexPosition, 1.0) * uViewProj;
        }
        """;

    /// <summary>
    /// Alpha is the product of both sources, so 0.5 in the texture and 0.5 in the vertex colour
    /// give 0.25. Colour is not multiplied by alpha here, which the blend mode in use has to allow
    /// for.
    /// </summary>
    public const string ParticleFragment = """
        #version 330
        in vec2 vUv;
        in vec4 vColor;
        uniform sampler2D uTexture;
        out vec4 finalColor;
        void main() { finalColor = texture(uTexture, vUv) * vColor; }
        """;
}
