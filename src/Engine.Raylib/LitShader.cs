using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineColor = Convoy.Engine.Rendering.Color;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// Our surface shader: directional light, ambient, linear fog, material colour x texture, emission and
/// an unlit switch; and a second program that paints the sky's gradient from the per-pixel view
/// direction (the sky quad carries its corner view rays in the normal slot).
/// Per-vertex colour and the tangent slot (emission rgb, unlit flag in w) let thousands of
/// differently coloured primitives share one draw call; uniforms carry the same values for the
/// few meshes drawn on their own (terrain).
/// </summary>
internal sealed class LitShader : IDisposable
{
    // Lighting and fog are worked out per vertex: low-poly faces are flat, so this looks the same
    // as per-pixel lighting while the fragment stage, the bulk of the work on software GL, is
    // only a texture fetch and a blend. Every surface program shares these inputs, uniforms and
    // the per-vertex light and fog; it starts with ModelSpace or WorldSpace.
    private const string SurfaceVertexCommon = """
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;       // direction the light travels
        uniform vec3 lightColor;     // colour * intensity
        uniform vec3 ambient;        // colour * intensity
        uniform vec3 cameraPos;
        uniform vec4 fog;            // start, end, on, unused
        uniform vec4 emission;       // rgb, w = unlit
        uniform vec2 uvScale;
        out vec2 fragTexCoord;
        // light reaching this vertex (1 when unlit) and how far it is into the fog
        void lightAndFog(out vec3 light, out float fogAmount)
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragTexCoord = vertexTexCoord * uvScale;
            bool unlit = max(vertexTangent.w, emission.w) > 0.5;
            light = vec3(1.0);
            fogAmount = 0.0;
            if (!unlit)
            {
                vec3 n = normalize(surfaceNormal());
                float diffuse = max(dot(n, -lightDir), 0.0);
                // a touch of sky-versus-ground ambient so faces turned from the sun still read as 3D
                float hemisphere = 0.82 + 0.18 * n.y;
                light = ambient * hemisphere + lightColor * diffuse;
                if (fog.z > 0.5)
                {
                    float distanceToEye = length(surfacePosition() - cameraPos);
                    fogAmount = clamp((distanceToEye - fog.x) / max(fog.y - fog.x, 0.001), 0.0, 1.0);
                }
            }
        }

        """;

    // A mesh drawn with its own transform (terrain) takes it into world space in the shader.
    private const string ModelSpace = """
        #version 330
        uniform mat4 matModel;
        uniform mat4 matNormal;
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        vec3 surfaceNormal() { return vec3(matNormal * vec4(vertexNormal, 0.0)); }
        vec3 surfacePosition() { return vec3(matModel * vec4(vertexPosition, 1.0)); }

        """;

    // Batches and static blocks are already in world space (their model matrix is the identity),
    // so they skip both matrix products: software GL shades every vertex on the game thread, and
    // those products were a large share of it. The results are the same numbers.
    private const string WorldSpace = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        vec3 surfaceNormal() { return vertexNormal; }
        vec3 surfacePosition() { return vertexPosition; }

        """;

    private const string VertexSource = SurfaceVertexCommon + """
        out vec4 fragColor;          // lit colour and alpha
        out vec4 fragAdd;            // emission rgb, fog amount
        void main()
        {
            vec3 light;
            float fogAmount;
            lightAndFog(light, fogAmount);
            vec4 base = vertexColor * colDiffuse;
            fragColor = vec4(base.rgb * light, base.a);
            fragAdd = vec4(vertexTangent.rgb + emission.rgb, fogAmount);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec4 fragAdd;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord);
            // no discard: it would switch off the early depth test that saves software GL most of its work
            float alpha = tex.a * fragColor.a;
            vec3 rgb = mix(tex.rgb * fragColor.rgb + fragAdd.rgb, fogColor, fragAdd.a);
            finalColor = vec4(rgb, alpha);
        }
        """;

    // Opaque surfaces (terrain, static blocks, the truck) write no alpha that anything reads, so
    // their program folds colour, emission and fog into one multiply-add per pixel:
    // mix(tex * c + e, fogColor, f) = tex * (c * (1 - f)) + mix(e, fogColor, f). The products are
    // worked out per vertex and interpolated, which leaves the fragment stage a texture fetch and
    // six interpolated numbers fewer than the blended program.
    private const string OpaqueVertexSource = SurfaceVertexCommon + """
        uniform vec3 fogColor;
        out vec3 fragScale;          // lit colour * (1 - fog)
        out vec3 fragOffset;         // emission and fog colour, mixed by fog
        void main()
        {
            vec3 light;
            float fogAmount;
            lightAndFog(light, fogAmount);
            vec3 base = vertexColor.rgb * colDiffuse.rgb;
            fragScale = base * light * (1.0 - fogAmount);
            fragOffset = mix(vertexTangent.rgb + emission.rgb, fogColor, fogAmount);
        }
        """;

    private const string OpaqueFragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragScale;
        in vec3 fragOffset;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb * fragScale + fragOffset, 1.0);
        }
        """;

    // Static blocks never move, so the part of the light that depends only on a vertex's normal
    // and the sun's direction is worked out once, when the block is built (see StaticLight): the
    // normal slot carries the ambient and the sun's weights and the unlit flag. The colours and
    // intensities stay uniforms, so a flash of lightning or a change of theme still shows at once.
    private const string StaticVertexSource = StaticVertexStart + """
        out vec3 fragOffset;         // emission and fog colour, mixed by fog
        void main()
        {
            float fogAmount = lightStatic();
            fragOffset = mix(vertexTangent.rgb, fogColor, fogAmount);
        }
        """;

    // Most blocks glow nowhere, and the game's levels have no fog: then what the static program
    // adds to each pixel is zero, and this one leaves it out, which spares software GL three
    // numbers to set up and interpolate for every triangle.
    private const string StaticPlainVertexSource = StaticVertexStart + """
        void main()
        {
            lightStatic();
        }
        """;

    private const string StaticPlainFragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragScale;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb * fragScale, 1.0);
        }
        """;

    private const string StaticVertexStart = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;        // ambient weight, sun weight, unlit (0 or 1)
        in vec4 vertexColor;
        in vec4 vertexTangent;       // emission rgb
        uniform mat4 mvp;
        uniform vec3 lightColor;     // colour * intensity
        uniform vec3 ambient;        // colour * intensity
        uniform vec3 cameraPos;
        uniform vec4 fog;            // start, end, on, unused
        uniform vec3 fogColor;
        out vec2 fragTexCoord;
        out vec3 fragScale;          // lit colour * (1 - fog)
        // places the vertex and lights it; how far it is into the fog
        float lightStatic()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragTexCoord = vertexTexCoord;
            vec3 light = ambient * vertexNormal.x + lightColor * vertexNormal.y + vertexNormal.z;
            float fogAmount = 0.0;
            if (fog.z > 0.5 && vertexNormal.z < 0.5)
                fogAmount = clamp((length(vertexPosition - cameraPos) - fog.x) / max(fog.y - fog.x, 0.001), 0.0, 1.0);
            fragScale = vertexColor.rgb * light * (1.0 - fogAmount);
            return fogAmount;
        }

        """;

    // The sky has a program of its own: software GL runs both sides of a branch for every pixel,
    // so a sky switch inside the surface shader made every surface pay for the gradient and every
    // sky pixel for a texture fetch.
    private const string SkyVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        out vec3 viewRay;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            viewRay = vertexNormal;
        }
        """;

    private const string SkyFragmentSource = """
        #version 330
        in vec3 viewRay;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        out vec4 finalColor;
        void main()
        {
            float y = viewRay.y * inversesqrt(dot(viewRay, viewRay));
            // one pow for either half: software GL would work out both sides of a ?: for every pixel
            bool up = y >= 0.0;
            float t = pow(min(abs(y), 1.0), up ? 0.55 : 0.45);
            finalColor = vec4(mix(skyHorizon, up ? skyTop : skyBottom, t), 1.0);
        }
        """;

    private readonly Locations _blended, _opaque, _blendedWorld, _opaqueWorld, _static, _staticPlain;
    private readonly int _skyTop, _skyHorizon, _skyBottom;

    public LitShader()
    {
        Shader = RL.LoadShaderFromMemory(ModelSpace + VertexSource, FragmentSource);
        Opaque = RL.LoadShaderFromMemory(ModelSpace + OpaqueVertexSource, OpaqueFragmentSource);
        World = RL.LoadShaderFromMemory(WorldSpace + VertexSource, FragmentSource);
        OpaqueWorld = RL.LoadShaderFromMemory(WorldSpace + OpaqueVertexSource, OpaqueFragmentSource);
        Static = RL.LoadShaderFromMemory(StaticVertexSource, OpaqueFragmentSource);
        StaticPlain = RL.LoadShaderFromMemory(StaticPlainVertexSource, StaticPlainFragmentSource);
        Sky = RL.LoadShaderFromMemory(SkyVertexSource, SkyFragmentSource);
        if (!RL.IsShaderValid(Shader) || !RL.IsShaderValid(Opaque) || !RL.IsShaderValid(World) || !RL.IsShaderValid(OpaqueWorld) || !RL.IsShaderValid(Static) || !RL.IsShaderValid(StaticPlain) || !RL.IsShaderValid(Sky))
            throw new InvalidOperationException("Convoy's scene shader did not compile on this OpenGL driver (GLSL 330 is required).");
        _blended = new Locations(Shader);
        _opaque = new Locations(Opaque);
        _blendedWorld = new Locations(World);
        _opaqueWorld = new Locations(OpaqueWorld);
        _static = new Locations(Static);
        _staticPlain = new Locations(StaticPlain);
        _skyTop = RL.GetShaderLocation(Sky, "skyTop");
        _skyHorizon = RL.GetShaderLocation(Sky, "skyHorizon");
        _skyBottom = RL.GetShaderLocation(Sky, "skyBottom");
    }

    /// <summary>The surface program: every lit or unlit mesh, batch and particle.</summary>
    public Shader Shader { get; }

    /// <summary>The same surfaces drawn without blending: terrain, static blocks and opaque batches.</summary>
    public Shader Opaque { get; }

    /// <summary>The surface program for meshes already in world space (streamed batches, particles).</summary>
    public Shader World { get; }

    /// <summary>The opaque program for meshes already in world space (static blocks, opaque batches).</summary>
    public Shader OpaqueWorld { get; }

    /// <summary>The static blocks' program: their light is baked into the vertices but for the colours (see <see cref="StaticLight"/>).</summary>
    public Shader Static { get; }

    /// <summary>The static program for blocks that glow nowhere, while there is no fog.</summary>
    public Shader StaticPlain { get; }

    /// <summary>The sky gradient's program, for the full-screen quad behind everything.</summary>
    public Shader Sky { get; }

    public void SetFrame(Rendering.RenderFrame frame, Vector3 eye)
    {
        _blended.SetFrame(frame, eye);
        _opaque.SetFrame(frame, eye);
        _blendedWorld.SetFrame(frame, eye);
        _opaqueWorld.SetFrame(frame, eye);
        _static.SetFrame(frame, eye);
        _staticPlain.SetFrame(frame, eye);
        SetVec3(Sky, _skyTop, Rgb(frame.SkyTop));
        SetVec3(Sky, _skyHorizon, Rgb(frame.SkyHorizon));
        SetVec3(Sky, _skyBottom, Rgb(frame.SkyBottom));
        SetSurface(Vector4.Zero, Vector2.One);
    }

    /// <summary>Per-draw values for meshes drawn on their own; batches pass these per vertex instead.</summary>
    public void SetSurface(Vector4 emissionAndUnlit, Vector2 uvScale)
    {
        _blended.SetSurface(emissionAndUnlit, uvScale);
        _opaque.SetSurface(emissionAndUnlit, uvScale);
        _blendedWorld.SetSurface(emissionAndUnlit, uvScale);
        _opaqueWorld.SetSurface(emissionAndUnlit, uvScale);
    }

    public void Dispose()
    {
        RL.UnloadShader(Shader);
        RL.UnloadShader(Opaque);
        RL.UnloadShader(World);
        RL.UnloadShader(OpaqueWorld);
        RL.UnloadShader(Static);
        RL.UnloadShader(StaticPlain);
        RL.UnloadShader(Sky);
    }

    /// <summary>One surface program's uniform slots (both surface programs take the same values).</summary>
    private readonly struct Locations(Shader shader)
    {
        private readonly int _lightDir = RL.GetShaderLocation(shader, "lightDir");
        private readonly int _lightColor = RL.GetShaderLocation(shader, "lightColor");
        private readonly int _ambient = RL.GetShaderLocation(shader, "ambient");
        private readonly int _cameraPos = RL.GetShaderLocation(shader, "cameraPos");
        private readonly int _fog = RL.GetShaderLocation(shader, "fog");
        private readonly int _fogColor = RL.GetShaderLocation(shader, "fogColor");
        private readonly int _emission = RL.GetShaderLocation(shader, "emission");
        private readonly int _uvScale = RL.GetShaderLocation(shader, "uvScale");

        public void SetFrame(Rendering.RenderFrame frame, Vector3 eye)
        {
            var light = frame.LightColor * frame.LightIntensity;
            var ambient = frame.AmbientColor * frame.AmbientIntensity;
            SetVec3(shader, _lightDir, LightDirection(frame));
            SetVec3(shader, _lightColor, new Vector3(light.R, light.G, light.B));
            SetVec3(shader, _ambient, new Vector3(ambient.R, ambient.G, ambient.B));
            SetVec3(shader, _cameraPos, eye);
            SetVec4(shader, _fog, new Vector4(frame.FogStart, frame.FogEnd, frame.Fog ? 1 : 0, 0));
            SetVec3(shader, _fogColor, Rgb(frame.FogColor));
        }

        public void SetSurface(Vector4 emissionAndUnlit, Vector2 uvScale)
        {
            SetVec4(shader, _emission, emissionAndUnlit);
            SetVec2(shader, _uvScale, uvScale);
        }
    }

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    /// <summary>The direction the light travels, as every surface program gets it.</summary>
    public static Vector3 LightDirection(Rendering.RenderFrame frame) => SafeNormalize(frame.LightDirection, new Vector3(0, -1, 0));

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback) =>
        v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : fallback;

    private static unsafe void SetVec2(Shader shader, int loc, Vector2 v) => RL.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec2);
    private static unsafe void SetVec3(Shader shader, int loc, Vector3 v) => RL.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec3);
    private static unsafe void SetVec4(Shader shader, int loc, Vector4 v) => RL.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec4);
}

/// <summary>
/// The part of the surface light that depends only on a vertex's normal and the direction the
/// light travels, for the static program: the weight of the ambient colour (a touch of sky versus
/// ground, so faces turned from the sun still read as 3D), the weight of the sun's colour, and 1
/// for an unlit surface (which takes neither). The same sums the other surface programs do per vertex.
/// </summary>
internal static class StaticLight
{
    public static Vector3 Weights(Vector3 normal, Vector3 lightDirection, bool unlit)
    {
        if (unlit) return new Vector3(0, 0, 1);
        var terms = Rendering.TerrainBuffers.LightTerms(normal, lightDirection);
        return new Vector3(terms.X, terms.Y, 0);
    }
}
