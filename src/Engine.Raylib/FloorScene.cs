using System.Numerics;
using Convoy.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Material = Raylib_cs.Material;
using Mesh = Raylib_cs.Mesh;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// The least a 3D frame can cost in this window: clear, one lit and textured ground plane seen
/// from a driver's height (about half the screen), swap. --bench-floor draws it after the game's
/// frames so the game's figures can be read as a multiple of what the machine needs anyway.
/// </summary>
internal sealed unsafe class FloorScene : IDisposable
{
    private readonly LitShader _shader = new();
    private readonly RenderFrame _light = new();
    private Mesh _plane;
    private Material _material;
    private readonly Texture2D _texture;

    public FloorScene(GpuTextures textures)
    {
        const int size = 256;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var shade = (byte)(((x >> 5) + (y >> 5)) % 2 == 0 ? 150 : 110);
            var o = (y * size + x) * 4;
            pixels[o] = (byte)(shade * 0.6f); pixels[o + 1] = shade; pixels[o + 2] = (byte)(shade * 0.5f); pixels[o + 3] = 255;
        }
        _texture = textures.UploadPixels(pixels, size, size, repeat: true);
        _plane = RL.GenMeshPlane(400, 400, 1, 1);
        // one texture repeat per 4 m, as the game's ground roughly has
        for (var i = 0; i < _plane.VertexCount * 2; i++) _plane.TexCoords[i] *= 100f;
        RL.UpdateMeshBuffer(_plane, 1, _plane.TexCoords, _plane.VertexCount * 2 * sizeof(float), 0);
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _texture;
        _light.HasCamera = true;
        _light.CameraPosition = new Vector3(0, 2, -150);
        _light.CameraForward = Vector3.Normalize(new Vector3(0, -0.05f, 1));
    }

    public void Draw(int width, int height)
    {
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(190, 215, 240, 255));
        var camera = new CameraView(_light, (float)width / Math.Max(1, height));
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
        Rlgl.SetMatrixProjection(camera.Projection);
        Rlgl.SetMatrixModelView(camera.View);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        _shader.SetFrame(_light, camera.Eye);
        // GenMeshPlane faces +Y in a right-handed world; the engine's view mirrors X, so draw both sides
        Rlgl.DisableBackfaceCulling();
        RL.DrawMesh(_plane, _material, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        RL.UnloadMesh(_plane);
        _shader.Dispose();
    }
}
