using System.Numerics;
using System.Runtime.InteropServices;
using Convoy.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// Draws a frame's particles in two calls with a program of their own. Software GL shades every
/// vertex and sets up every triangle on the game thread, and a storm is thousands of particles: a
/// round dot goes as one point (one vertex and no triangles instead of four vertices and two
/// triangles), and a streak as a quad whose corners the vertex program works out from its centre,
/// velocity and length, so the game thread writes four plain copies of one particle instead of
/// working out and streaming a lit quad. Particles are unlit and unfogged, so the programs are a
/// texture fetch times the colour: the same numbers as the surface program gives them.
/// A point is drawn only where it covers exactly the pixels the camera-facing quad would: whole on
/// screen and one to <see cref="MaxPointPixels"/> pixels across. The rest (a dot at the screen's
/// edge, a halo close to the eye, a speck under a pixel) go to <see cref="ParticleSplit.Quads"/>,
/// which the caller draws as quads.
/// </summary>
internal sealed unsafe class ParticleRenderer : IDisposable
{
    private const string DotVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;      // x: diameter in world units
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform float pixelsPerUnit; // viewport pixels per world unit at one unit from the eye
        flat out vec4 fragColor;     // one colour per particle: nothing to interpolate
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            // a quad facing the camera lies at one depth: it covers size / depth of the screen
            gl_PointSize = vertexTexCoord.x * pixelsPerUnit / gl_Position.w;
            fragColor = vertexColor;
        }
        """;

    // Both programs' pixels: the mask's texel at the point's or the quad's coordinate, times the colour.
    private static string Fragment(string inputs, string coordinate) => $$"""
        #version 330
        {{inputs}}
        flat in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 tex = texture(texture0, {{coordinate}});
            finalColor = vec4(tex.rgb * fragColor.rgb, tex.a * fragColor.a);
        }
        """;

    // The corner a vertex is comes in vertexTexCoord.y (0..3 around the quad, as the quads were laid out).
    private const string StreakVertex = """
        #version 330
        in vec3 vertexPosition;      // centre
        in vec3 vertexNormal;        // velocity
        in vec2 vertexTexCoord;      // x: length, y: corner
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 eye;
        uniform vec3 cameraUp;
        out vec2 fragTexCoord;
        flat out vec4 fragColor;     // one colour per particle: nothing to interpolate
        void main()
        {
            // stretched along the velocity as seen from the eye; straight down when it has none
            vec3 toEye = normalize(eye - vertexPosition);
            vec3 v = vertexNormal - dot(vertexNormal, toEye) * toEye;
            vec3 axis = dot(v, v) > 1e-8 ? normalize(v) : cameraUp;
            float size = vertexTexCoord.x;
            vec3 along = axis * (size * 0.5);
            vec3 across = normalize(cross(axis, toEye)) * max(size * 0.04, 0.008);
            float corner = vertexTexCoord.y;
            float u = (corner > 0.5 && corner < 2.5) ? 1.0 : 0.0;
            float w = corner > 1.5 ? 1.0 : 0.0;
            gl_Position = mvp * vec4(vertexPosition + along * (1.0 - 2.0 * w) + across * (2.0 * u - 1.0), 1.0);
            fragTexCoord = vec2(u, w);
            fragColor = vertexColor;
        }
        """;

    /// <summary>
    /// The widest point drawn as a point; wider dots go as quads. Well under the smallest limit a
    /// driver may set (software GL allows 255), which is read at start and lowers this if needed.
    /// </summary>
    public const float MaxPointPixels = 240f;

    private readonly Shader _dots, _streaks;
    private readonly int _dotMvp, _dotPixels, _dotSampler, _streakMvp, _streakEye, _streakUp, _streakSampler;
    private readonly Buffer _dotBuffer, _streakBuffer;
    private readonly ParticleSplit _split;

    public ParticleRenderer()
    {
        _dots = RL.LoadShaderFromMemory(DotVertex, Fragment("", "gl_PointCoord"));
        _streaks = RL.LoadShaderFromMemory(StreakVertex, Fragment("in vec2 fragTexCoord;", "fragTexCoord"));
        if (!RL.IsShaderValid(_dots) || !RL.IsShaderValid(_streaks))
            throw new InvalidOperationException("Convoy's particle shader did not compile on this OpenGL driver (GLSL 330 is required).");
        _dotMvp = RL.GetShaderLocation(_dots, "mvp");
        _dotPixels = RL.GetShaderLocation(_dots, "pixelsPerUnit");
        _dotSampler = RL.GetShaderLocation(_dots, "texture0");
        _streakMvp = RL.GetShaderLocation(_streaks, "mvp");
        _streakEye = RL.GetShaderLocation(_streaks, "eye");
        _streakUp = RL.GetShaderLocation(_streaks, "cameraUp");
        _streakSampler = RL.GetShaderLocation(_streaks, "texture0");
        _dotBuffer = new Buffer(_dots, indexed: false);
        _streakBuffer = new Buffer(_streaks, indexed: true);
        // the vertex program sets the point's size; in a compatibility context points also need
        // their sprite coordinates switched on (a core context has them always and rejects the switch)
        Gl.Enable(GlProgramPointSize);
        Gl.Enable(GlPointSprite);
        float* range = stackalloc float[2];
        Gl.GetFloatv(GlAliasedPointSizeRange, range);
        while (Gl.GetError() != 0) { }
        _split = new ParticleSplit(range[1] > 1f ? MathF.Min(MaxPointPixels, range[1] - 1f) : 0f);
    }

    /// <summary>Dots that were not drawn as points this frame, for the caller to draw as quads.</summary>
    public List<ParticleDraw> Quads => _split.Quads;

    /// <summary>Draw calls and triangles of the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    /// <summary>
    /// Draws the frame's dots that can go as points and every streak; the dots that cannot are
    /// left in <see cref="Quads"/>, in the frame's order. Blending and the depth test are the caller's.
    /// </summary>
    public void Draw(List<ParticleDraw> particles, in CameraView camera, float viewportPixelsHigh, uint dot, uint streak)
    {
        DrawCalls = 0;
        Triangles = 0;
        var pixelsPerUnit = viewportPixelsHigh * 0.5f / camera.TanHalfY;
        _split.Split(particles, camera, pixelsPerUnit, viewportPixelsHigh * camera.TanHalfX / camera.TanHalfY);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        if (_split.DotCount > 0)
        {
            _dotBuffer.Upload(_split.Dots, _split.DotCount);
            Rlgl.EnableShader(_dots.Id);
            Rlgl.SetUniformMatrix(_dotMvp, mvp);
            SetFloat(_dotPixels, pixelsPerUnit);
            Bind(_dotSampler, dot, _dotBuffer);
            Gl.DrawArrays(GlPoints, 0, _split.DotCount);
            Unbind();
        }
        if (_split.StreakCount > 0)
        {
            _streakBuffer.Upload(_split.Streaks, _split.StreakCount * 4);
            Rlgl.EnableShader(_streaks.Id);
            Rlgl.SetUniformMatrix(_streakMvp, mvp);
            SetVec3(_streakEye, camera.Eye);
            SetVec3(_streakUp, camera.Up);
            Bind(_streakSampler, streak, _streakBuffer);
            Gl.DrawElements(GlTriangles, _split.StreakCount * 6, GlUnsignedInt, null);
            Unbind();
            Triangles += _split.StreakCount * 2;
        }
    }

    private static void Bind(int sampler, uint texture, Buffer buffer)
    {
        var slot = 0;
        if (sampler >= 0) Rlgl.SetUniform(sampler, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        Rlgl.EnableVertexArray(buffer.Vao);
    }

    private void Unbind()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        DrawCalls++;
    }

    private static void SetFloat(int location, float value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
    }

    private static void SetVec3(int location, Vector3 value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void Dispose()
    {
        _dotBuffer.Dispose();
        _streakBuffer.Dispose();
        RL.UnloadShader(_dots);
        RL.UnloadShader(_streaks);
    }

    /// <summary>
    /// One vertex array and its buffer, grown (never shrunk) to the most vertices a frame has
    /// needed; streaks also carry the quads' indices, written once per size.
    /// </summary>
    private sealed class Buffer(Shader shader, bool indexed) : IDisposable
    {
        private uint _vao, _vbo, _ebo;
        private int _capacity;

        public uint Vao => _vao;

        public void Upload(ParticleVertex[] vertices, int count)
        {
            if (count > _capacity) Grow(count);
            fixed (ParticleVertex* data = vertices) Rlgl.UpdateVertexBuffer(_vbo, data, count * sizeof(ParticleVertex), 0);
        }

        private void Grow(int count)
        {
            Dispose();
            _capacity = Math.Max(count, 2 * _capacity);
            if (indexed) _capacity = (_capacity + 3) & ~3;
            _vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao);
            _vbo = Rlgl.LoadVertexBuffer(null, _capacity * sizeof(ParticleVertex), true);
            var stride = sizeof(ParticleVertex);
            Attribute("vertexPosition", 3, GlFloat, false, stride, 0);
            Attribute("vertexTexCoord", 2, GlFloat, false, stride, 12);
            Attribute("vertexColor", 4, GlUnsignedByte, true, stride, 20);
            if (indexed) Attribute("vertexNormal", 3, GlFloat, false, stride, 24);
            if (indexed)
            {
                var quads = _capacity / 4;
                var indices = (uint*)NativeMemory.Alloc((nuint)(quads * 6), sizeof(uint));
                for (var q = 0; q < quads; q++)
                {
                    var s = (uint)(q * 4);
                    var o = q * 6;
                    indices[o] = s; indices[o + 1] = s + 1; indices[o + 2] = s + 2;
                    indices[o + 3] = s; indices[o + 4] = s + 2; indices[o + 5] = s + 3;
                }
                _ebo = Rlgl.LoadVertexBufferElement(indices, quads * 6 * sizeof(uint), false);
                NativeMemory.Free(indices);
            }
            Rlgl.DisableVertexArray();
        }

        private void Attribute(string name, int components, int type, bool normalized, int stride, int offset)
        {
            var location = RL.GetShaderLocationAttrib(shader, name);
            if (location < 0) return;
            Rlgl.SetVertexAttribute((uint)location, components, type, normalized, stride, offset);
            Rlgl.EnableVertexAttribute((uint)location);
        }

        public void Dispose()
        {
            if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
            _vao = _vbo = _ebo = 0;
            _capacity = 0;
        }
    }

    private const int GlPoints = 0, GlTriangles = 4, GlUnsignedByte = 0x1401, GlUnsignedInt = 0x1405, GlFloat = 0x1406;
    private const int GlProgramPointSize = 0x8642, GlPointSprite = 0x8861, GlAliasedPointSizeRange = 0x846E;
}

/// <summary>One particle vertex as the particle programs read it (36 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct ParticleVertex
{
    public Vector3 Position;     // centre
    public float Size;           // diameter (dots) or length (streaks)
    public float Corner;         // 0..3 around a streak's quad
    public uint Color;           // RGBA8
    public Vector3 Velocity;     // streaks only
}

/// <summary>
/// Sorts a frame's particles for <see cref="ParticleRenderer"/>: which are in view, which dots
/// can be points (their square of pixels whole on the screen and within the driver's sizes) and
/// which must be quads, and the vertices of each. No GL: the choice is tested on its own.
/// </summary>
internal sealed class ParticleSplit(float maxPointPixels)
{
    public ParticleVertex[] Dots = Array.Empty<ParticleVertex>();
    public ParticleVertex[] Streaks = Array.Empty<ParticleVertex>();
    public int DotCount, StreakCount;
    public readonly List<ParticleDraw> Quads = new();

    /// <summary>
    /// <paramref name="pixelsPerUnit"/>: viewport pixels a world unit spans one unit from the eye;
    /// <paramref name="pixelsWide"/> and the height it implies give the viewport's size in pixels.
    /// </summary>
    public void Split(List<ParticleDraw> particles, in CameraView camera, float pixelsPerUnit, float pixelsWide)
    {
        DotCount = StreakCount = 0;
        Quads.Clear();
        var count = particles.Count;
        if (Dots.Length < count) Array.Resize(ref Dots, Math.Max(count, 2 * Dots.Length));
        // half the viewport in pixels, across and up
        var halfWide = pixelsWide * 0.5f;
        var halfHigh = pixelsPerUnit * camera.TanHalfY;
        var streaks = 0;
        for (var i = 0; i < count; i++)
        {
            var p = particles[i];
            if (p.Size <= 0 || p.Color.A <= 0 || !camera.MaySee(p.Position, p.Size)) continue;
            if (p.Shape == 1)
            {
                streaks++;
                continue;
            }
            if (!AsPoint(p, camera, pixelsPerUnit, halfWide, halfHigh))
            {
                Quads.Add(p);
                continue;
            }
            Dots[DotCount++] = new ParticleVertex { Position = p.Position, Size = p.Size, Color = Pack(p.Color) };
        }
        if (streaks == 0) return;
        if (Streaks.Length < streaks * 4) Array.Resize(ref Streaks, Math.Max(streaks * 4, 2 * Streaks.Length));
        for (var i = 0; i < count; i++)
        {
            var p = particles[i];
            if (p.Shape != 1 || p.Size <= 0 || p.Color.A <= 0 || !camera.MaySee(p.Position, p.Size)) continue;
            var v = new ParticleVertex { Position = p.Position, Size = p.Size, Color = Pack(p.Color), Velocity = p.Velocity };
            var at = StreakCount++ * 4;
            for (var corner = 0; corner < 4; corner++)
            {
                v.Corner = corner;
                Streaks[at + corner] = v;
            }
        }
    }

    /// <summary>Whether a dot's quad is a square of one to the most pixels wide, wholly on the screen.</summary>
    internal bool AsPoint(in ParticleDraw p, in CameraView camera, float pixelsPerUnit, float halfWide, float halfHigh)
    {
        var d = p.Position - camera.Eye;
        var depth = Vector3.Dot(d, camera.Forward);
        if (depth <= camera.Near || depth >= camera.Far) return false;
        var across = p.Size * pixelsPerUnit / depth;
        if (across < 1f || across > maxPointPixels) return false;
        // its centre on the screen, in pixels from the middle, and a pixel to spare at each edge
        var x = Vector3.Dot(d, camera.Right) * pixelsPerUnit / depth;
        var y = Vector3.Dot(d, camera.Up) * pixelsPerUnit / depth;
        var reach = across * 0.5f + 1f;
        return MathF.Abs(x) + reach <= halfWide && MathF.Abs(y) + reach <= halfHigh;
    }

    private static uint Pack(Convoy.Engine.Rendering.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return (uint)(r | (g << 8) | (b << 16) | (a << 24));
    }
}
