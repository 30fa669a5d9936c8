using System.Numerics;
using Convoy.Engine.Rendering;
using Material = Raylib_cs.Material;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineColor = Convoy.Engine.Rendering.Color;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// Draws the 3D part of a frame: opaque primitives batched by texture, static blocks nearest
/// first, terrain grids, the sky behind them, then transparent primitives back to front and the
/// particles.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly LitShader _shader;
    private readonly GpuTextures _textures;
    private readonly MeshBatcher _batcher;
    // terrain draws with its own transform; batches and static blocks are already in world space
    private readonly Material _material, _opaqueMaterial, _worldOpaqueMaterial, _skyMaterial;
    private readonly List<GridModel> _grids = new();
    private readonly List<StaticBuffers> _staticBuffers = new();
    // emptied buffers for the next blocks to come into view: the first sight of a block allocates nothing
    private readonly Stack<StaticBuffers> _spareBuffers = new();
    private const int SpareBuffers = 128;
    private int _staticEpoch;
    private readonly StaticBuffers.Scratch _staticScratch = new();
    private readonly Texture2D _dot, _streak;
    // null with CONVOY_PARTICLES=quads: every particle a quad through the batcher, for comparing
    private readonly ParticleRenderer? _particles;

    // per-frame scratch, reused so a frame allocates nothing once warmed up
    private readonly Dictionary<uint, List<int>> _opaqueByTexture = new();
    private readonly Dictionary<uint, Texture2D> _textureById = new();
    private readonly List<int> _gridDraws = new();
    private readonly List<(float Distance, int Index)> _transparent = new();
    private readonly List<(float Distance, int Index)> _nearFirst = new();
    private readonly Dictionary<uint, int> _textureRank = new();

    public SceneRenderer(GpuTextures textures)
    {
        _textures = textures;
        _shader = new LitShader();
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader.World;
        _opaqueMaterial = RL.LoadMaterialDefault();
        _opaqueMaterial.Shader = _shader.Opaque;
        _worldOpaqueMaterial = RL.LoadMaterialDefault();
        _worldOpaqueMaterial.Shader = _shader.OpaqueWorld;
        _skyMaterial = RL.LoadMaterialDefault();
        _skyMaterial.Shader = _shader.Sky;
        _batcher = new MeshBatcher(_material);
        for (var i = 0; i < SpareBuffers; i++) _spareBuffers.Push(new StaticBuffers());
        _dot = textures.UploadPixels(ParticleTextures.SoftDot(64), 64, 64, repeat: false);
        _streak = textures.UploadPixels(ParticleTextures.Streak(16, 64), 16, 64, repeat: false);
        if (Environment.GetEnvironmentVariable("CONVOY_PARTICLES") != "quads") _particles = new ParticleRenderer();
    }

    /// <summary>Draw calls and drawn primitives in the last frame (bench figures).</summary>
    public int DrawCalls { get; private set; }
    public int DrawnMeshes { get; private set; }
    public int Triangles { get; private set; }
    /// <summary>
    /// Drawing time by stage, summed from the 60th frame on, printed at exit when CONVOY_PROF is 1
    /// or 2 (see <see cref="StageTimer"/>): 0 sort and cull, 1 moving opaque batches, 2 terrain,
    /// 3 sky, 4 transparent and particles, 5 static blocks, 6 the whole 3D view, 7 the UI.
    /// </summary>
    public static readonly double[] Prof = new double[8];

    /// <summary>Where the frame's draws so far are handed to the rasterizer (see <see cref="RasterStart"/>).</summary>
    public FlushPoints FlushAt { get; set; }

    private void FlushIf(FlushPoints point)
    {
        if ((FlushAt & point) != 0) RasterStart.Flush();
    }

    private static int _profFrames;

    public void Draw(RenderFrame frame, int screenWidth, int screenHeight)
    {
        DrawCalls = 0;
        DrawnMeshes = 0;
        Triangles = 0;
        if (++_profFrames == 60) Array.Clear(Prof);
        if (!frame.HasCamera) return;

        var vp = frame.Viewport;
        int x = (int)MathF.Round(vp.X * screenWidth), y = (int)MathF.Round(vp.Y * screenHeight);
        int w = Math.Max(1, (int)MathF.Round(vp.Z * screenWidth)), h = Math.Max(1, (int)MathF.Round(vp.W * screenHeight));
        var camera = new CameraView(frame, (float)w / h);

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        var scaleX = (float)RL.GetRenderWidth() / Math.Max(1, screenWidth);
        var scaleY = (float)RL.GetRenderHeight() / Math.Max(1, screenHeight);
        Rlgl.Viewport((int)(x * scaleX), (int)((screenHeight - y - h) * scaleY), (int)(w * scaleX), (int)(h * scaleY));
        Rlgl.SetMatrixProjection(camera.Projection);
        Rlgl.SetMatrixModelView(camera.View);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        _shader.SetFrame(frame, camera.Eye);
        _batcher.BeginFrame();
        _batcher.Eye = camera.Eye;

        var lap = StageTimer.Start();
        Sort(frame, camera);
        Prof[0] += lap.Next();
        Rlgl.DisableColorBlend();
        // what moves is mostly near the eye (the truck, its crew): drawn first, the road and the
        // ground it hides fail the depth test before they are shaded
        DrawOpaque(frame);
        FlushIf(FlushPoints.AfterMoving);
        Prof[1] += lap.Next();
        DrawStatic(frame, camera);
        FlushIf(FlushPoints.AfterStatic);
        Prof[5] += lap.Next();
        DrawGrids(frame, camera);
        FlushIf(FlushPoints.AfterTerrain);
        Prof[2] += lap.Next();
        DrawSky(frame, camera);
        FlushIf(FlushPoints.AfterSky);
        Prof[3] += lap.Next();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        DrawTransparent(frame);
        DrawParticles(frame, camera);
        FlushIf(FlushPoints.AfterView);
        Prof[4] += lap.Next();
        DrawCalls += _batcher.DrawCalls;
        Triangles += _batcher.Triangles;

        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
    }

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("CONVOY_PROF") is "1" or "2" or "3") Console.WriteLine($"prof per frame over {_profFrames - 60}: " + string.Join(" ", Prof.Select(p => (p / Math.Max(1, _profFrames - 60)).ToString("F2"))));
        _batcher.Dispose();
        foreach (var b in _staticBuffers) b.Dispose();
        _staticBuffers.Clear();
        foreach (var g in _grids) g.Dispose();
        _grids.Clear();
        _shader.Dispose();
        _particles?.Dispose();
    }

    private void Sort(RenderFrame frame, CameraView camera)
    {
        foreach (var list in _opaqueByTexture.Values) list.Clear();
        _gridDraws.Clear();
        _transparent.Clear();
        var meshes = frame.Meshes;
        for (var i = 0; i < meshes.Count; i++)
        {
            var draw = meshes[i];
            if (draw.Mesh is null || draw.Material is null) continue;
            if (draw.Mesh.Shape == PrimitiveShape.Grid)
            {
                _gridDraws.Add(i);
                continue;
            }
            var centre = draw.World.Translation;
            var radius = 0.87f * MathF.Max(new Vector3(draw.World.M11, draw.World.M12, draw.World.M13).Length(),
                MathF.Max(new Vector3(draw.World.M21, draw.World.M22, draw.World.M23).Length(),
                    new Vector3(draw.World.M31, draw.World.M32, draw.World.M33).Length()));
            if (!camera.MaySee(centre, radius)) continue;
            DrawnMeshes++;
            if (draw.Material.Color.A < 0.999f)
            {
                _transparent.Add((Vector3.DistanceSquared(centre, camera.Eye), i));
                continue;
            }
            var texture = _textures.Get(draw.Material.MainTexture);
            if (!_opaqueByTexture.TryGetValue(texture.Id, out var group))
            {
                _opaqueByTexture[texture.Id] = group = new List<int>();
                _textureById[texture.Id] = texture;
            }
            group.Add(i);
        }
        // farthest first, so nearer glass and smoke blend over what is behind them
        _transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
    }

    /// <summary>The frame's static blocks from their own buffers, built when a block is new or changed.</summary>
    private void DrawStatic(RenderFrame frame, CameraView camera)
    {
        if (frame.StaticEpoch != _staticEpoch)
        {
            // a new scene: every block of the old one is gone
            foreach (var b in _staticBuffers)
            {
                b.Dispose();
                _spareBuffers.Push(b);
            }
            _staticBuffers.Clear();
            _staticEpoch = frame.StaticEpoch;
        }
        var blocks = frame.StaticBlocks;
        if (blocks.Count == 0) return;
        _nearFirst.Clear();
        var light = LitShader.LightDirection(frame);
        for (var i = 0; i < blocks.Count; i++)
        {
            var block = blocks[i];
            if (!camera.MaySee(block.Centre, block.Radius)) continue;
            if (block.BackendHandle is not StaticBuffers built || built.Epoch != _staticEpoch)
            {
                built = _spareBuffers.Count > 0 ? _spareBuffers.Pop() : new StaticBuffers();
                block.BackendHandle = built;
                _staticBuffers.Add(built);
            }
            // a changed block is rebuilt into the same object, so a piece settling allocates nothing;
            // so is every block when the sun turns, since the blocks' light is baked in
            if (built.Version != block.Version || built.Epoch != _staticEpoch || built.Light != light)
                built.Rebuild(block, _staticEpoch, light, _staticScratch);
            _nearFirst.Add((Vector3.DistanceSquared(block.Centre, camera.Eye), i));
        }
        // nearest first: what they hide fails the depth test before software GL shades it. But a
        // texture change costs about as much as a hundred triangles on software GL, so the blocks
        // of one texture go together, the textures in the order of their nearest block.
        _nearFirst.Sort(NearestFirst);
        _textureRank.Clear();
        for (var k = 0; k < _nearFirst.Count; k++)
        {
            var id = _textures.Get(blocks[_nearFirst[k].Index].Texture).Id;
            if (!_textureRank.TryGetValue(id, out var rank)) _textureRank[id] = rank = _textureRank.Count;
            _nearFirst[k] = (rank * 4096f + k, _nearFirst[k].Index);
        }
        _nearFirst.Sort(NearestFirst);
        // The blocks are in world space and share a program: its uniforms are set once here, not
        // per draw as DrawMesh would, and each block sends only its runs in view. Without fog the
        // blocks that glow nowhere go first, with the program that adds no colour.
        var view = new ViewVolume(camera.Eye, camera.Forward, camera.Up, camera.Right, frame.FieldOfView,
            camera.TanHalfX / camera.TanHalfY, camera.Near, camera.Far);
        var pixelsPerUnit = frame.Viewport.W * RL.GetRenderHeight() * 0.5f / camera.TanHalfY;
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.ActiveTextureSlot(0);
        if (frame.Fog) DrawStaticPass(blocks, _shader.Static, mvp, view, pixelsPerUnit, plain: null);
        else
        {
            DrawStaticPass(blocks, _shader.StaticPlain, mvp, view, pixelsPerUnit, plain: true);
            DrawStaticPass(blocks, _shader.Static, mvp, view, pixelsPerUnit, plain: false);
        }
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    // the blocks in _nearFirst's order (all of them, or those that glow nowhere or somewhere) with one program
    private void DrawStaticPass(List<StaticBlock> blocks, Shader shader, Matrix4x4 mvp, in ViewVolume view, float pixelsPerUnit, bool? plain)
    {
        var bound = 0u;
        foreach (var (_, i) in _nearFirst)
        {
            var block = blocks[i];
            var built = (StaticBuffers)block.BackendHandle!;
            if (plain is { } wanted && built.Glows == wanted) continue;
            if (bound == 0)
            {
                Rlgl.EnableShader(shader.Id);
                SetMatrix(shader, ShaderLocationIndex.MatrixMvp, mvp);
                var slot = 0;
                var sampler = shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
                if (sampler >= 0) Rlgl.SetUniform(sampler, &slot, (int)ShaderUniformDataType.Int, 1);
            }
            var texture = _textures.Get(block.Texture).Id;
            if (texture != bound) Rlgl.EnableTexture(texture);
            bound = texture;
            built.Draw(block.Clusters, view, pixelsPerUnit);
            DrawCalls += built.DrawnCalls;
            Triangles += built.DrawnTriangles;
            DrawnMeshes += built.DrawnPieces;
        }
    }

    private static void SetMatrix(Shader shader, ShaderLocationIndex index, Matrix4x4 value)
    {
        var location = shader.Locs[(int)index];
        if (location >= 0) Rlgl.SetUniformMatrix(location, value);
    }

    private static readonly Comparison<(float Distance, int Index)> NearestFirst = (a, b) => a.Distance.CompareTo(b.Distance);

    private void DrawOpaque(RenderFrame frame)
    {
        // batches flush whenever the texture changes, so the program is chosen before the first one
        _batcher.Material = _worldOpaqueMaterial;
        foreach (var (textureId, group) in _opaqueByTexture)
        {
            if (group.Count == 0) continue;
            var texture = _textureById[textureId];
            foreach (var i in group) AddPrimitive(frame.Meshes[i], texture);
        }
        _batcher.Flush();
        _batcher.Material = _material;
    }

    private void DrawTransparent(RenderFrame frame)
    {
        foreach (var (_, i) in _transparent)
        {
            var draw = frame.Meshes[i];
            AddPrimitive(draw, _textures.Get(draw.Material.MainTexture));
        }
        _batcher.Flush();
    }

    private void AddPrimitive(in MeshDraw draw, Texture2D texture)
    {
        var m = draw.Material;
        _batcher.AddPrimitive(PrimitiveGeometry.For(draw.Mesh.Shape), draw.World, Pack(m.Color), Extra(m), m.Tiling, texture);
    }

    // a tile and its level share one sort key: tile * this + level
    private const int LevelsPerTile = 8;

    private void DrawGrids(RenderFrame frame, CameraView camera)
    {
        if (_gridDraws.Count == 0) return;
        var albedo = &_opaqueMaterial.Maps[(int)MaterialMapIndex.Albedo];
        // grid vertices carry no colour or emission slot: every vertex reads white and none
        var white = new Vector4(1, 1, 1, 1);
        var none = Vector4.Zero;
        var colour = _shader.Opaque.Locs[(int)ShaderLocationIndex.VertexColor];
        var slot = _shader.Opaque.Locs[(int)ShaderLocationIndex.VertexTangent];
        if (colour >= 0) Rlgl.SetVertexAttributeDefault(colour, &white, (int)ShaderAttributeDataType.Vec4, 4);
        if (slot >= 0) Rlgl.SetVertexAttributeDefault(slot, &none, (int)ShaderAttributeDataType.Vec4, 4);
        // how many pixels a metre spans one metre from the eye, for the choice of detail
        var pixelsPerMetre = frame.Viewport.W * RL.GetRenderHeight() / (2 * camera.TanHalfY);
        foreach (var i in _gridDraws)
        {
            var draw = frame.Meshes[i];
            var model = GridModel.For(draw.Mesh, _grids);
            var m = draw.Material;
            var (r, g, b, a) = m.Color.ToBytes();
            albedo->Color = new Raylib_cs.Color(r, g, b, a);
            albedo->Texture = _textures.Get(m.MainTexture);
            _shader.SetSurface(Extra(m), new Vector2(m.Tiling, m.Tiling));
            // System.Numerics matrices are row-vector; raylib multiplies column vectors
            var transform = Matrix4x4.Transpose(draw.World);
            _nearFirst.Clear();
            for (var t = 0; t < model.Tiles.Count; t++)
            {
                var tile = model.Tiles[t];
                // the grid's world only scales and moves it, so the tile's box stays a box
                var low = Vector3.Transform(tile.Min, draw.World);
                var high = Vector3.Transform(tile.Max, draw.World);
                var (min, max) = (Vector3.Min(low, high), Vector3.Max(low, high));
                if (!TerrainTiles.BoxInView(min, max, camera.Eye, camera.Forward, camera.Right, camera.Up, camera.TanHalfX, camera.TanHalfY, camera.Near, camera.Far)) continue;
                var level = tile.Choose(TerrainTiles.DistanceToBox(camera.Eye, min, max), pixelsPerMetre, TerrainTiles.TolerancePixels);
                _nearFirst.Add((Vector3.DistanceSquared((min + max) * 0.5f, camera.Eye), t * LevelsPerTile + level));
            }
            // near hills hide the ground behind them: nearest tiles first, as with the static blocks
            _nearFirst.Sort(NearestFirst);
            foreach (var (_, key) in _nearFirst)
            {
                var mesh = model.Level(key / LevelsPerTile, key % LevelsPerTile);
                RL.DrawMesh(mesh, _opaqueMaterial, transform);
                DrawCalls++;
                Triangles += mesh.TriangleCount;
            }
            DrawnMeshes++;
        }
        albedo->Color = new Raylib_cs.Color(255, 255, 255, 255);
        _shader.SetSurface(Vector4.Zero, Vector2.One);
    }

    private void DrawSky(RenderFrame frame, CameraView camera)
    {
        // a full-screen quad just in front of the far plane, so it only fills what nothing else covered
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        _batcher.Material = _skyMaterial;
        const float z = 0.99999f;
        _batcher.AddQuad(new Vector3(-1, -1, z), new Vector3(1, -1, z), new Vector3(1, 1, z), new Vector3(-1, 1, z),
            camera.RayThrough(-1, -1), camera.RayThrough(1, -1), camera.RayThrough(1, 1), camera.RayThrough(-1, 1),
            0xFFFFFFFF, Vector4.Zero, GpuTextures.White);
        _batcher.Flush();
        _batcher.Material = _material;
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(camera.Projection);
        Rlgl.SetMatrixModelView(camera.View);
    }

    private void DrawParticles(RenderFrame frame, CameraView camera)
    {
        if (frame.Particles.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        var quads = frame.Particles;
        if (_particles is { } particles)
        {
            // points and streaks in two draws; what cannot be a point comes back to be drawn as quads
            particles.Draw(frame.Particles, camera, frame.Viewport.W * RL.GetRenderHeight(), _dot.Id, _streak.Id);
            DrawCalls += particles.DrawCalls;
            Triangles += particles.Triangles;
            quads = particles.Quads;
        }
        DrawParticleQuads(quads, camera);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Particles as lit-program quads through the batcher (what cannot be a point, or all of them with CONVOY_PARTICLES=quads).</summary>
    private void DrawParticleQuads(List<ParticleDraw> list, CameraView camera)
    {
        if (list.Count == 0) return;
        var unlit = new Vector4(0, 0, 0, 1);
        for (var shape = 0; shape <= 1; shape++)
        {
            var texture = shape == 0 ? _dot : _streak;
            foreach (var p in list)
            {
                if ((p.Shape == 1 ? 1 : 0) != shape || p.Size <= 0 || p.Color.A <= 0) continue;
                if (!camera.MaySee(p.Position, p.Size)) continue;
                Vector3 along, across;
                if (shape == 0)
                {
                    along = camera.Up * (p.Size * 0.5f);
                    across = camera.Right * (p.Size * 0.5f);
                }
                else
                {
                    // stretch along the velocity as seen from the eye; fall back to falling straight down
                    var toEye = Vector3.Normalize(camera.Eye - p.Position);
                    var v = p.Velocity - Vector3.Dot(p.Velocity, toEye) * toEye;
                    var axis = v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : camera.Up;
                    along = axis * (p.Size * 0.5f);
                    across = Vector3.Normalize(Vector3.Cross(axis, toEye)) * MathF.Max(p.Size * 0.04f, 0.008f);
                }
                var c = p.Position;
                _batcher.AddQuad(c + along - across, c + along + across, c - along + across, c - along - across,
                    -camera.Forward, Pack(p.Color), unlit, texture);
            }
        }
        _batcher.Flush();
    }

    private static Vector4 Extra(Rendering.Material m) => new(m.Emission.R, m.Emission.G, m.Emission.B, m.Unlit ? 1 : 0);

    private static uint Pack(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return (uint)(r | (g << 8) | (b << 16) | (a << 24));
    }
}
