using System.Numerics;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineColor = Convoy.Engine.Rendering.Color;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// Draws the UI list in screen pixels. Rounded rectangles are a cross of plain quads plus four
/// corners cut from one anti-aliased disc texture, so their edges stay smooth even where the
/// window has no multisampling.
/// </summary>
internal sealed class UiRenderer : IUiInk, IDisposable
{
    private const int Quads = 0x0007, Triangles = 0x0004;
    private const int DiscSize = 128;

    private readonly GpuTextures _textures;
    private readonly UiShader _shader = new();
    private readonly FontCache _fonts;
    private readonly Texture2D _disc;
    private readonly TextLayout _layout = new();
    private readonly List<float> _angles = new();
    // the screen position of the picture being painted (a scissor is given in its pixels)
    private int _originX, _originY;
    // four diagonal copies reach as far as eight round ones at these sizes, for half the fill
    private const float OutlineReach = 0.9f;


    public UiRenderer(GpuTextures textures)
    {
        _textures = textures;
        _fonts = new FontCache(_shader.Ready);
        _disc = textures.UploadPixels(Disc(DiscSize), DiscSize, DiscSize, repeat: false);
    }

    /// <summary>
    /// Before the 3D view: works out which runs of this frame's list are shown from pictures and
    /// paints the pictures that need it. Painting here, while software GL has nothing else queued,
    /// costs only the run's own pixels; painting after the 3D view would wait for all of it.
    /// </summary>
    public void Prepare(List<UiDraw> list, int width, int height)
    {
        _prepared = true;
        TakePainted();
        _pictures.Plan(list, width, height, this);
        var runs = _pictures.Runs;
        for (var r = 0; r < runs.Count && _painting < Scratches; r++)
            if (runs[r].Mode == UiPictures.Mode.Paint) Paint(list, runs[r]);
        ReleaseIdle();
    }

    public void Draw(List<UiDraw> list, int width, int height)
    {
        if (!_prepared) Prepare(list, width, height);
        _prepared = false;
        if (list.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var runs = _pictures.Runs;
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            // a picture painted this frame is read back next frame, when software GL has long finished it
            if (run.Mode != UiPictures.Mode.Kept)
            {
                Straight();
                for (var i = run.Start; i < run.End; i++) One(list, i, list.Count);
            }
            else Show(run.Slot);
        }
        Straight();
        ShapeShader();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // ---- pictures ----

    private bool _prepared;
    private readonly UiPictures _pictures = new();
    private readonly Texture2D[] _targets = new Texture2D[UiPictures.MaxSlots];
    private readonly UiLayers _layers = new();
    // pictures shown one after another share one switch to premultiplied blending
    private bool _premultiplied;
    // set while painting when a face drew without its sheet (still being made): the picture is painted again
    private bool _provisional;

    // pictures painted in one frame, each in its own target until the next frame copies it out
    private const int Scratches = 4;
    private readonly RenderTexture2D[] _scratch = new RenderTexture2D[Scratches];
    private readonly (int Slot, int Generation, bool Final)[] _painted = new (int, int, bool)[Scratches];
    private int _painting;

    /// <summary>
    /// Paints a run into a scratch target. It is copied into the slot's picture at the start of
    /// the next frame: reading it back now would wait for everything software GL still has queued.
    /// </summary>
    private void Paint(List<UiDraw> list, UiPictures.Run run)
    {
        var slot = _pictures[run.Slot];
        var k = _painting++;
        _scratch[k] = Fit(_scratch[k], slot.Width, slot.Height);
        _provisional = false;
        _layers.BeginPainting(_scratch[k], slot.X, slot.Y);
        (_originX, _originY) = (slot.X, slot.Y);
        Rlgl.DisableBackfaceCulling();
        for (var i = run.Start; i < run.End; i++) One(list, i, run.End);
        (_originX, _originY) = (0, 0);
        ShapeShader();
        _layers.EndPainting();
        Rlgl.EnableBackfaceCulling();
        _painted[k] = (run.Slot, slot.Generation, !_provisional);
    }

    /// <summary>Copies last frame's paintings into their slots' pictures, for slots that still hold the same run.</summary>
    private void TakePainted()
    {
        for (var k = 0; k < _painting; k++)
        {
            var (index, generation, final) = _painted[k];
            var slot = _pictures[index];
            if (slot.Generation != generation) continue;
            _layers.Copy(_scratch[k], Picture(index, slot.Width, slot.Height), slot.Width, slot.Height);
            _pictures.Painted(index, final);
        }
        _painting = 0;
    }

    /// <summary>A scratch target, made bigger when a picture does not fit.</summary>
    private static RenderTexture2D Fit(RenderTexture2D target, int width, int height)
    {
        if (target.Id != 0 && target.Texture.Width >= width && target.Texture.Height >= height) return target;
        var (w, h) = (Math.Max(width, target.Texture.Width), Math.Max(height, target.Texture.Height));
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        return RL.LoadRenderTexture(RoundUp(w), RoundUp(h));
    }

    /// <summary>The slot's picture texture, made (or made bigger) to hold a picture this size.</summary>
    private Texture2D Picture(int index, int width, int height)
    {
        var picture = _targets[index];
        if (picture.Id != 0 && picture.Width >= width && picture.Height >= height) return picture;
        if (picture.Id != 0) RL.UnloadTexture(picture);
        // sizes in steps, so a picture that grows a little keeps its texture
        var blank = RL.GenImageColor(RoundUp(width), RoundUp(height), new Raylib_cs.Color(0, 0, 0, 0));
        picture = RL.LoadTextureFromImage(blank);
        RL.UnloadImage(blank);
        RL.SetTextureFilter(picture, TextureFilter.Point);
        RL.SetTextureWrap(picture, TextureWrap.Clamp);
        _targets[index] = picture;
        return picture;
    }

    private static int RoundUp(int n) => (n + 31) / 32 * 32;

    private void Show(int index)
    {
        var slot = _pictures[index];
        var picture = _targets[index];
        if (!_premultiplied)
        {
            ShapeShader();
            if (_shader.PictureReady) RL.BeginShaderMode(_shader.Picture);
            RL.BeginBlendMode(BlendMode.AlphaPremultiply);
            _premultiplied = true;
        }
        // the picture's rows are stored bottom up from the texture's first row
        float tw = picture.Width, th = picture.Height;
        Quad(picture, slot.X, slot.Y, slot.X + slot.Width, slot.Y + slot.Height, 0, slot.Height / th, slot.Width / tw, 0, new Raylib_cs.Color(255, 255, 255, 255));
    }

    private void Straight()
    {
        if (!_premultiplied) return;
        RL.EndBlendMode();
        if (_shader.PictureReady) RL.EndShaderMode();
        _premultiplied = false;
    }

    /// <summary>Lets go of the pictures of slots that hold nothing any more.</summary>
    private void ReleaseIdle()
    {
        for (var i = 0; i < UiPictures.MaxSlots; i++)
        {
            if (_targets[i].Id == 0 || !UiPictures.IsEmpty(_pictures[i])) continue;
            RL.UnloadTexture(_targets[i]);
            _targets[i] = default;
        }
    }

    /// <summary>The box this text's pixels lie in, laid out as <see cref="Text"/> lays it out.</summary>
    public (float X0, float Y0, float X1, float Y1) TextInk(in UiDraw d)
    {
        var size = d.FontSize;
        var face = _fonts.Get(size, d.Bold);
        var text = d.Text.AsSpan();
        var lines = _layout.Break(text, face, size, d.Width);
        var top = TextTop(d, lines.Count);
        float x0 = float.MaxValue, x1 = float.MinValue;
        for (var i = 0; i < lines.Count; i++)
        {
            var (start, length) = lines[i];
            var width = face.Measure(text.Slice(start, length), size);
            var x = LineX(d, width);
            x0 = MathF.Min(x0, MathF.Round(x));
            x1 = MathF.Max(x1, MathF.Round(x) + width);
        }
        var reach = face.InkReach(size);
        var y0 = MathF.Round(top);
        var y1 = MathF.Round(top + (lines.Count - 1) * (size + size * 0.15f)) + size;
        return (x0 - reach, y0 - reach, x1 + reach, y1 + reach);
    }

    private static float TextTop(in UiDraw d, int lineCount)
    {
        var size = d.FontSize;
        var blockHeight = lineCount * size + (lineCount - 1) * size * 0.15f;
        // glyph boxes carry the descender below the baseline; nudge centred text down so caps and digits look centred
        return ((int)d.Align / 3) switch
        {
            0 => d.Y,
            1 => d.Y + (d.Height - blockHeight) / 2 + size * 0.04f,
            _ => d.Y + d.Height - blockHeight,
        };
    }

    private static float LineX(in UiDraw d, float width) => ((int)d.Align % 3) switch
    {
        0 => d.X,
        1 => d.X + (d.Width - width) / 2,
        _ => d.X + d.Width - width,
    };

    // The text shader costs software GL more per pixel than raylib's own, so shapes keep raylib's:
    // it is switched on for a run of glyphs from a sheet and off at the next shape.
    private bool _textShader;

    private void TextShader()
    {
        if (_textShader) return;
        RL.BeginShaderMode(_shader.Shader);
        _textShader = true;
    }

    private void ShapeShader()
    {
        if (!_textShader) return;
        RL.EndShaderMode();
        _textShader = false;
    }

    /// <summary>Draws one entry; it may look ahead at the draws before <paramref name="end"/> (those of its own picture while painting one).</summary>
    private void One(List<UiDraw> list, int i, int end)
    {
        var d = list[i];
        if (d.Kind == UiDrawKind.Text) Text(d);
        if (d.Kind != UiDrawKind.Rect) return;
        ShapeShader();
        if (i + 1 < end && RimUnderFace(d, list[i + 1], out var r, out var inset)) Rim(d, r, inset);
        else if (HoleUnderLaterFace(list, i, end, out var hole)) Framed(d, hole);
        else Rect(d);
    }

    // A shade this big is worth looking ahead for an opaque card that will cover part of it.
    private const float ShadeArea = 50_000, FaceArea = 20_000;

    /// <summary>
    /// True when the plain rectangle at <paramref name="i"/> (a full-screen shade behind a card) is
    /// followed, outside any layer, by an opaque plain panel inside it: every pixel of
    /// <paramref name="hole"/>, the panel's solid middle (clear of its soft corners), ends up the
    /// panel's colour whatever was drawn there before, so the shade need not blend there.
    /// </summary>
    private static bool HoleUnderLaterFace(List<UiDraw> list, int i, int end, out (float X0, float Y0, float X1, float Y1) hole)
    {
        hole = default;
        var shade = list[i];
        if (!PlainShape(shade) || shade.CornerRadius >= 0.75f || shade.Width * shade.Height < ShadeArea || shade.Color.A <= 0) return false;
        var best = 0f;
        // a picture shows every opaque pixel of its draws as opaque, so the card may lie in one
        for (var j = i + 1; j < end; j++)
        {
            var f = list[j];
            if (f.Kind is UiDrawKind.LayerBegin or UiDrawKind.LayerEnd) continue;
            if (f.Kind != UiDrawKind.Rect || !PlainShape(f) || f.Width * f.Height < FaceArea || ToRaylib(f.Color).A != 255) continue;
            // the corner discs are solid (texel alpha 1 at every mip level in use) a few pixels inside their arc
            var r = MathF.Min(f.CornerRadius, MathF.Min(f.Width, f.Height) * 0.5f);
            var inset = r < 0.75f ? 0 : r * (1 - MathF.Sqrt(0.5f)) + 3;
            float x0 = MathF.Max(f.X + inset, shade.X), y0 = MathF.Max(f.Y + inset, shade.Y);
            float x1 = MathF.Min(f.X + f.Width - inset, shade.X + shade.Width), y1 = MathF.Min(f.Y + f.Height - inset, shade.Y + shade.Height);
            var area = (x1 - x0) * (y1 - y0);
            if (x1 <= x0 || y1 <= y0 || area <= best) continue;
            best = area;
            hole = (x0, y0, x1, y1);
        }
        return best > 0;
    }

    /// <summary>A plain rectangle without its hole: four bands that share the hole's edges, so every pixel is drawn once as before.</summary>
    private void Framed(in UiDraw d, (float X0, float Y0, float X1, float Y1) hole)
    {
        var c = ToRaylib(d.Color);
        float x = d.X, y = d.Y, right = d.X + d.Width, bottom = d.Y + d.Height;
        Quad(GpuTextures.White, x, y, right, hole.Y0, 0, 0, 1, 1, c);
        Quad(GpuTextures.White, x, hole.Y1, right, bottom, 0, 0, 1, 1, c);
        Quad(GpuTextures.White, x, hole.Y0, hole.X0, hole.Y1, 0, 0, 1, 1, c);
        Quad(GpuTextures.White, hole.X1, hole.Y0, right, hole.Y1, 0, 0, 1, 1, c);
    }

    /// <summary>A full-screen colour over the 3D view (fades, damage flashes).</summary>
    public void Tint(EngineColor color, int width, int height)
    {
        if (color.A <= 0) return;
        Rlgl.DisableBackfaceCulling();
        Plain(0, 0, width, height, ToRaylib(color));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        _fonts.Dispose();
        for (var i = 0; i < _targets.Length; i++)
            if (_targets[i].Id != 0) RL.UnloadTexture(_targets[i]);
        foreach (var scratch in _scratch)
            if (scratch.Id != 0) RL.UnloadRenderTexture(scratch);
        _layers.Dispose();
        _shader.Dispose();
    }

    private void Rect(in UiDraw d)
    {
        if (d.Width <= 0 || d.Height <= 0 || d.Color.A <= 0) return;
        var color = ToRaylib(d.Color);
        var amount = Math.Clamp(d.FillAmount, 0f, 1f);
        if (d.Fill != FillMethod.None && amount <= 0) return;
        var fill = amount >= 1 ? FillMethod.None : d.Fill;
        var texture = d.Sprite is null ? _disc : _textures.Get(d.Sprite.Texture);

        if (fill == FillMethod.Radial360)
        {
            Radial(d, amount, texture, color);
            return;
        }
        if (d.Sprite is not null)
        {
            // a sprite is cut by shrinking both the rectangle and its texture window
            float x1 = d.X + d.Width, y0 = d.Y, u1 = 1, v0 = 0;
            if (fill == FillMethod.Horizontal) { x1 = d.X + d.Width * amount; u1 = amount; }
            if (fill == FillMethod.Vertical) { y0 = d.Y + d.Height * (1 - amount); v0 = 1 - amount; }
            Quad(texture, d.X, y0, x1, d.Y + d.Height, 0, v0, u1, 1, color);
            return;
        }
        if (fill == FillMethod.None)
        {
            Rounded(d.X, d.Y, d.Width, d.Height, d.CornerRadius, color);
            return;
        }
        // a rounded bar keeps its rounded ends while it fills: clip the whole shape
        Rlgl.DrawRenderBatchActive();
        var clip = fill == FillMethod.Horizontal
            ? (X: d.X, Y: d.Y, W: d.Width * amount, H: d.Height)
            : (X: d.X, Y: d.Y + d.Height * (1 - amount), W: d.Width, H: d.Height * amount);
        RL.BeginScissorMode((int)MathF.Floor(clip.X) - _originX, (int)MathF.Floor(clip.Y) - _originY, (int)MathF.Ceiling(clip.W), (int)MathF.Ceiling(clip.H));
        Rounded(d.X, d.Y, d.Width, d.Height, d.CornerRadius, color);
        RL.EndScissorMode();
    }

    /// <summary>
    /// True when <paramref name="face"/> is an opaque rounded panel set evenly inside the rounded
    /// <paramref name="rim"/>, with corners on the same centres (a card's border and body): the face
    /// then paints over every straight part of the rim's middle, so only its edge needs drawing.
    /// </summary>
    private static bool RimUnderFace(in UiDraw rim, in UiDraw face, out float radius, out float inset)
    {
        radius = inset = 0;
        if (face.Kind != UiDrawKind.Rect || !PlainShape(rim) || !PlainShape(face) || rim.Color.A <= 0) return false;
        if (ToRaylib(face.Color).A != 255) return false;
        inset = face.X - rim.X;
        if (inset < 0 || MathF.Abs(face.Y - rim.Y - inset) > 0.01f
            || MathF.Abs(rim.X + rim.Width - face.X - face.Width - inset) > 0.01f
            || MathF.Abs(rim.Y + rim.Height - face.Y - face.Height - inset) > 0.01f) return false;
        radius = MathF.Min(rim.CornerRadius, MathF.Min(rim.Width, rim.Height) * 0.5f);
        var inner = MathF.Min(face.CornerRadius, MathF.Min(face.Width, face.Height) * 0.5f);
        return inner >= 0.75f && MathF.Abs(radius - inset - inner) < 0.01f
            && rim.Width - 2 * radius > 0.01f && rim.Height - 2 * radius > 0.01f;
    }

    private static bool PlainShape(in UiDraw d) =>
        d.Sprite is null && d.Width > 0 && d.Height > 0 && (d.Fill == FillMethod.None || d.FillAmount >= 1);

    /// <summary>A rounded rectangle without the middle an opaque face will cover: its corners and the bands beside the face.</summary>
    private void Rim(in UiDraw d, float r, float inset)
    {
        var c = ToRaylib(d.Color);
        float x = d.X, y = d.Y, w = d.Width, h = d.Height;
        Plain(x + r, y, w - 2 * r, inset, c);
        Plain(x + r, y + h - inset, w - 2 * r, inset, c);
        Plain(x, y + r, inset, h - 2 * r, c);
        Plain(x + w - inset, y + r, inset, h - 2 * r, c);
        DiscCorners(x, y, w, h, r, c);
    }

    private void Rounded(float x, float y, float w, float h, float radius, Raylib_cs.Color c)
    {
        var r = MathF.Min(radius, MathF.Min(w, h) * 0.5f);
        if (r < 0.75f)
        {
            Plain(x, y, w, h, c);
            return;
        }
        if (w - 2 * r < 0.01f && h - 2 * r < 0.01f)
        {
            // a dot (the map's roads are hundreds): its four corners make the whole disc, so one quad
            // covers the same pixels with the same texels
            Quad(_disc, x, y, x + w, y + h, 0, 0, 1, 1, c);
            return;
        }
        Plain(x + r, y, w - 2 * r, h, c);
        Plain(x, y + r, r, h - 2 * r, c);
        Plain(x + w - r, y + r, r, h - 2 * r, c);
        DiscCorners(x, y, w, h, r, c);
    }

    /// <summary>The four rounded corners of a rectangle, each a quarter of the disc.</summary>
    private void DiscCorners(float x, float y, float w, float h, float r, Raylib_cs.Color c)
    {
        Quad(_disc, x, y, x + r, y + r, 0, 0, 0.5f, 0.5f, c);
        Quad(_disc, x + w - r, y, x + w, y + r, 0.5f, 0, 1, 0.5f, c);
        Quad(_disc, x, y + h - r, x + r, y + h, 0, 0.5f, 0.5f, 1, c);
        Quad(_disc, x + w - r, y + h - r, x + w, y + h, 0.5f, 0.5f, 1, 1, c);
    }

    private void Plain(float x, float y, float w, float h, Raylib_cs.Color c)
    {
        if (w <= 0 || h <= 0) return;
        // Plain quads sample raylib's 1x1 white texture rather than the disc's solid middle: the
        // same white, but software GL fills large panels far faster without mipmaps to choose from.
        Quad(GpuTextures.White, x, y, x + w, y + h, 0, 0, 1, 1, c);
    }

    private static void Quad(Texture2D texture, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Raylib_cs.Color c)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Clockwise from twelve o'clock, as a fan from the centre to the rectangle's edge. The fan's
    /// points are the start, the end and every corner in between, so each slice lies along one
    /// edge and the cut is exact.
    /// </summary>
    // the rectangle's corners clockwise from top right (a field, so a radial fill allocates nothing)
    private static readonly (int X, int Y)[] Corners = { (1, -1), (1, 1), (-1, 1), (-1, -1) };

    private void Radial(in UiDraw d, float amount, Texture2D texture, Raylib_cs.Color c)
    {
        float hw = d.Width / 2, hh = d.Height / 2, cx = d.X + hw, cy = d.Y + hh;
        var end = amount * MathF.Tau;
        _angles.Clear();
        _angles.Add(0);
        foreach (var (sx, sy) in Corners)
        {
            var corner = MathF.Atan2(sx * hw, -sy * hh);
            if (corner < 0) corner += MathF.Tau;
            if (corner > 0 && corner < end) _angles.Add(corner);
        }
        _angles.Add(end);
        _angles.Sort();
        var sprite = d.Sprite is not null;
        float left = d.X, topEdge = d.Y, width = d.Width, height = d.Height;
        Vector2 Edge(float angle)
        {
            var (sin, cos) = MathF.SinCos(angle);
            var dir = new Vector2(sin, -cos);
            var t = MathF.Min(MathF.Abs(dir.X) > 1e-6f ? hw / MathF.Abs(dir.X) : float.MaxValue,
                MathF.Abs(dir.Y) > 1e-6f ? hh / MathF.Abs(dir.Y) : float.MaxValue);
            return new Vector2(cx, cy) + dir * t;
        }
        void Point(Vector2 p)
        {
            if (sprite) Rlgl.TexCoord2f((p.X - left) / width, (p.Y - topEdge) / height);
            else Rlgl.TexCoord2f(0.5f, 0.5f);
            Rlgl.Vertex2f(p.X, p.Y);
        }
        Rlgl.CheckRenderBatchLimit(3 * _angles.Count);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 0; i + 1 < _angles.Count; i++)
        {
            Point(new Vector2(cx, cy));
            Point(Edge(_angles[i]));
            Point(Edge(_angles[i + 1]));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Text(in UiDraw d)
    {
        if (string.IsNullOrEmpty(d.Text) || d.FontSize <= 0 || d.Color.A <= 0) return;
        var size = d.FontSize;
        var face = _fonts.Get(size, d.Bold);
        var text = d.Text.AsSpan();
        var lines = _layout.Break(text, face, size, d.Width);

        var gap = size * 0.15f;
        var top = TextTop(d, lines.Count);
        if (face.SheetPending) _provisional = true;
        var color = ToRaylib(d.Color);
        var outline = d.OutlineColor.A > 0 ? ToRaylib(d.OutlineColor with { A = d.OutlineColor.A * d.Color.A }) : default;
        var thickness = Math.Clamp(size / 20f, 1f, 3f);
        for (var i = 0; i < lines.Count; i++)
        {
            var (start, length) = lines[i];
            var line = text.Slice(start, length);
            var x = LineX(d, face.Measure(line, size));
            var at = new Vector2(MathF.Round(x), MathF.Round(top + i * (size + gap)));
            if (face.HasSheet)
            {
                TextShader();
                face.DrawFromSheet(line, at, size, color, outline, _shader);
                continue;
            }
            ShapeShader();
            if (d.OutlineColor.A > 0)
            {
                var k = thickness * OutlineReach;
                for (var i2 = 0; i2 < 4; i2++)
                    face.Draw(line, at + new Vector2((i2 & 1) == 0 ? -k : k, i2 < 2 ? -k : k), size, outline);
            }
            face.Draw(line, at, size, color);
        }
    }

    private static Raylib_cs.Color ToRaylib(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    /// <summary>A white disc filling the texture, its rim anti-aliased over one texel.</summary>
    private static byte[] Disc(int size)
    {
        var pixels = new byte[size * size * 4];
        var radius = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = x + 0.5f - radius;
            var dy = y + 0.5f - radius;
            var alpha = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
            var i = (y * size + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = (byte)(alpha * 255 + 0.5f);
        }
        return pixels;
    }
}
