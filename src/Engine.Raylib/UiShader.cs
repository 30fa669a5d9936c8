using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// The UI's one shader. Shapes and pictures draw as raylib's default shader draws them (texel times
/// colour). Glyphs from a face's sheet (<see cref="OutlineAtlas"/>) carry <see cref="TextFlag"/> in
/// their texture u (u + 2 + 2 · outline alpha in bytes; pictures have u within 0..1), and the
/// outline's colour is a uniform, set when it changes (<see cref="UseOutline"/>). The shader lays the
/// glyph in its colour over its outline in one pass: the colour and coverage that drawing the
/// outline and then the glyph would leave.
/// </summary>
internal sealed class UiShader : IDisposable
{
    private readonly int _outlineLoc;
    private (byte R, byte G, byte B) _outline;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragOutlineAlpha;
        out float fragText;
        void main()
        {
            // a glyph's u is 2 + 2 * (outline alpha in bytes) past its place in the sheet
            float steps = floor(vertexTexCoord.x / 2.0);
            float text = steps >= 1.0 ? 1.0 : 0.0;
            fragOutlineAlpha = max(steps - 1.0, 0.0) / 255.0;
            fragTexCoord = vec2(vertexTexCoord.x - 2.0 * steps, vertexTexCoord.y);
            fragColor = vertexColor;
            fragText = text;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragOutlineAlpha;
        in float fragText;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 outlineColour;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            if (fragText < 0.5)
            {
                finalColor = t * fragColor * colDiffuse;
                return;
            }
            // red: each outline copy's coverage, green: how many copies (in eighths), alpha: the glyph
            float copies = t.g * 8.0;
            float outline = copies > 0.0 ? 1.0 - exp2(copies * log2(max(1.0 - fragOutlineAlpha * t.r, 1e-6))) : 0.0;
            float glyph = t.a * fragColor.a;
            float alpha = 1.0 - (1.0 - outline) * (1.0 - glyph);
            vec3 colour = (outlineColour * outline * (1.0 - glyph) + fragColor.rgb * glyph) / max(alpha, 1e-5);
            finalColor = vec4(colour, alpha);
        }
        """;

    // A picture is laid over the screen as it is: no colour to multiply it by, which software GL
    // fills about a quarter faster than the default shader's texel times two colours.
    private const string PictureVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string PictureFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
        }
        """;

    /// <summary>The shader pictures are shown with; raylib's default does the same where it did not compile (<see cref="PictureReady"/>).</summary>
    public Shader Picture { get; }

    public bool PictureReady => Picture.Id != 0 && Picture.Id != Rlgl.GetShaderIdDefault();

    public UiShader()
    {
        Picture = RL.LoadShaderFromMemory(PictureVertex, PictureFragment);
        Shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        if (Ready) _outlineLoc = RL.GetShaderLocation(Shader, "outlineColour");
        else Console.Error.WriteLine("the UI shader did not compile: outlined text is drawn in five passes");
        SetOutline(default);
    }

    /// <summary>Texture u for a glyph drawn with this outline alpha.</summary>
    public static float PackU(float u, byte outlineAlpha) => u + 2f + 2f * outlineAlpha;

    /// <summary>The outline colour for the glyphs that follow; the batch so far is drawn first when it changes.</summary>
    public void UseOutline(Raylib_cs.Color c)
    {
        if ((c.R, c.G, c.B) == _outline) return;
        Rlgl.DrawRenderBatchActive();
        SetOutline((c.R, c.G, c.B));
    }

    private unsafe void SetOutline((byte R, byte G, byte B) c)
    {
        _outline = c;
        if (!Ready) return;
        var v = new System.Numerics.Vector3(c.R / 255f, c.G / 255f, c.B / 255f);
        RL.SetShaderValue(Shader, _outlineLoc, &v, ShaderUniformDataType.Vec3);
    }

    public Shader Shader { get; }

    /// <summary>False when the driver refused the shader: text then draws the old way.</summary>
    public bool Ready => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    public void Dispose()
    {
        if (Ready) RL.UnloadShader(Shader);
        if (PictureReady) RL.UnloadShader(Picture);
    }
}
