using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineColor = Convoy.Engine.Rendering.Color;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// The terrain's own program: the opaque surface program's look, for ground that lies still in
/// world space. The part of the light that depends only on a vertex's normal and the sun's
/// direction (the sky-versus-ground ambient weight and the sun's diffuse weight) is worked out
/// once per vertex when the grid is built (<see cref="Rendering.TerrainBuffers.LightTerms"/>) and kept in the second
/// texture coordinate slot; the colours and strengths of the light, the fog, the tint, the
/// emission and the unlit switch stay uniforms set every frame, so a flash of lightning or a
/// change of theme shows at once. Software GL runs the vertex program for every submitted vertex
/// on the game's thread, and the normalise and the dot products were most of it.
/// </summary>
internal sealed class GroundShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;     // ambient weight, sun weight (see TerrainBuffers.LightTerms)
        uniform mat4 mvp;
        uniform vec3 cameraPos;
        uniform vec2 uvScale;
        uniform vec3 baseLight;      // tint when unlit, else none
        uniform vec3 ambientLight;   // ambient * tint (none when unlit)
        uniform vec3 sunLight;       // sun colour * strength * tint (none when unlit)
        uniform vec3 fog;            // start, 1 / (end - start), 1 when fogged
        uniform vec3 emission;
        uniform vec3 fogColor;
        out vec2 fragTexCoord;
        out vec3 fragScale;          // lit colour * (1 - fog)
        out vec3 fragOffset;         // emission and fog colour, mixed by fog
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragTexCoord = vertexTexCoord * uvScale;
            float fogAmount = clamp((length(vertexPosition - cameraPos) - fog.x) * fog.y, 0.0, 1.0) * fog.z;
            vec3 light = baseLight + ambientLight * vertexTexCoord2.x + sunLight * vertexTexCoord2.y;
            fragScale = light * (1.0 - fogAmount);
            fragOffset = mix(emission, fogColor, fogAmount);
        }
        """;

    private const string FragmentSource = """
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

    private readonly int _mvp, _cameraPos, _uvScale, _baseLight, _ambientLight, _sunLight, _fog, _emission, _fogColor, _texture;

    public GroundShader()
    {
        Program = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!RL.IsShaderValid(Program))
            throw new InvalidOperationException("Convoy's ground shader did not compile on this OpenGL driver (GLSL 330 is required).");
        _mvp = RL.GetShaderLocation(Program, "mvp");
        _cameraPos = RL.GetShaderLocation(Program, "cameraPos");
        _uvScale = RL.GetShaderLocation(Program, "uvScale");
        _baseLight = RL.GetShaderLocation(Program, "baseLight");
        _ambientLight = RL.GetShaderLocation(Program, "ambientLight");
        _sunLight = RL.GetShaderLocation(Program, "sunLight");
        _fog = RL.GetShaderLocation(Program, "fog");
        _emission = RL.GetShaderLocation(Program, "emission");
        _fogColor = RL.GetShaderLocation(Program, "fogColor");
        _texture = RL.GetShaderLocation(Program, "texture0");
    }

    public Shader Program { get; }

    /// <summary>The direction the sunlight travels, as the surface programs take it.</summary>
    public static Vector3 SunDirection(Rendering.RenderFrame frame) =>
        frame.LightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(frame.LightDirection) : new Vector3(0, -1, 0);

    /// <summary>
    /// Binds the program and sets this frame's values for a grid drawn with a material's tint,
    /// emission, unlit switch and texture tiling. The caller binds the texture and draws.
    /// </summary>
    public unsafe void Begin(Rendering.RenderFrame frame, Vector3 eye, in Matrix4x4 mvp, Rendering.Material material)
    {
        Rlgl.EnableShader(Program.Id);
        if (_mvp >= 0) Rlgl.SetUniformMatrix(_mvp, mvp);
        var c = material.Color;
        var (r, g, b, _) = c.ToBytes();
        // the tint as the surface program reads it: a byte colour
        var tint = new Vector3(r / 255f, g / 255f, b / 255f);
        var unlit = material.Unlit;
        var sun = frame.LightColor * frame.LightIntensity;
        var ambient = frame.AmbientColor * frame.AmbientIntensity;
        Set3(_baseLight, unlit ? tint : Vector3.Zero);
        Set3(_ambientLight, unlit ? Vector3.Zero : new Vector3(ambient.R, ambient.G, ambient.B) * tint);
        Set3(_sunLight, unlit ? Vector3.Zero : new Vector3(sun.R, sun.G, sun.B) * tint);
        Set3(_cameraPos, eye);
        var span = MathF.Max(frame.FogEnd - frame.FogStart, 0.001f);
        Set3(_fog, new Vector3(frame.FogStart, 1f / span, frame.Fog && !unlit ? 1 : 0));
        Set3(_emission, new Vector3(material.Emission.R, material.Emission.G, material.Emission.B));
        Set3(_fogColor, Rgb(frame.FogColor));
        var tiling = new Vector2(material.Tiling, material.Tiling);
        if (_uvScale >= 0) Rlgl.SetUniform(_uvScale, &tiling, (int)ShaderUniformDataType.Vec2, 1);
        var slot = 0;
        if (_texture >= 0) Rlgl.SetUniform(_texture, &slot, (int)ShaderUniformDataType.Int, 1);
    }

    public void Dispose() => RL.UnloadShader(Program);

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    private static unsafe void Set3(int location, Vector3 value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
    }
}
