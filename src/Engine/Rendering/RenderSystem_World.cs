using System.Numerics;
using Convoy.Engine.Core;

namespace Convoy.Engine.Rendering;

// The 3D half of the render system: who is listed, which camera and light win, and the gather.
public sealed partial class RenderSystem
{
    private static readonly Color DefaultSkyTop = new(0.35f, 0.55f, 0.85f, 1);
    private static readonly Color DefaultSkyHorizon = new(0.75f, 0.85f, 0.95f, 1);

    private readonly RendererList _renderers = new();
    private readonly List<Camera> _cameras = new();   // in the order they were enabled
    private readonly List<Light> _lights = new();     // in the order they were enabled
    private CameraShake _shake;
    private readonly StaticGeometry _statics = new();

    /// <summary>The static sorting, when the backend draws static blocks; null otherwise.</summary>
    internal StaticGeometry? Statics => _context.Backend.DrawsStaticBlocks ? _statics : null;

    /// <summary>
    /// A level just built asks for its still scenery to go into static blocks within its first
    /// frames (see <see cref="StaticGeometry.SettleSoon"/>); pieces that move or are made later
    /// settle as usual.
    /// </summary>
    public void SettleSceneryEarly(int gathers = EarlySettleGathers) => _statics.SettleSoon(gathers);

    /// <summary>
    /// Room in the frame's 2D list for <paramref name="more"/> draws beyond the last frame's: a HUD
    /// that will show a map of many dots makes the room while its briefing is up, not in the frame
    /// the map first shows.
    /// </summary>
    public void ReserveUiDraws(int more) => _frame.Ui.EnsureCapacity(_frame.Ui.Count + Math.Max(0, more));

    /// <summary>How many gathers the early settling of a new level lasts: the loading screen's fade-out at the frame rates seen.</summary>
    public const int EarlySettleGathers = 12;

    /// <summary><see cref="Statics"/> as it stood when the frame being gathered began.</summary>
    internal StaticGeometry? GatherStatics { get; private set; }

    /// <summary>Ambient light, fog and sky of the current scene.</summary>
    public RenderSettings Settings { get; } = new();

    /// <summary>Drawn for a renderer whose material slot is empty.</summary>
    public Material DefaultMaterial { get; } = new("Default") { Color = new Color(0.8f, 0.8f, 0.8f, 1) };

    /// <summary>The camera that renders: the enabled camera of highest depth, the last enabled on a tie; null when none is enabled.</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            for (var i = 0; i < _cameras.Count; i++)
                if (best is null || _cameras[i].Depth >= best.Depth) best = _cameras[i];
            return best;
        }
    }

    /// <summary>The sun: the first enabled directional light, or null.</summary>
    public Light? Sun
    {
        get
        {
            for (var i = 0; i < _lights.Count; i++)
                if (_lights[i].Type == LightType.Directional) return _lights[i];
            return null;
        }
    }

    /// <summary>Renderers listed as enabled on active objects.</summary>
    public int RendererCount => _renderers.Count;

    /// <summary>Renderers that added draws in the last frame.</summary>
    public int LastDrawnCount { get; private set; }

    /// <summary>Renderers left out of the last frame because they were outside the camera's view or beyond its far clip.</summary>
    public int LastCulledCount { get; private set; }

    /// <summary>Shakes the view for <paramref name="seconds"/> by up to <paramref name="strength"/> world units (device vibration on the desktop).</summary>
    public void Shake(float seconds, float strength) => _shake.Start(seconds, strength);

    private readonly List<ParticleEmitter> _emitters = new();

    internal void Add(Renderer r)
    {
        _renderers.Add(r);
        if (r is ParticleEmitter e && !_emitters.Contains(e)) _emitters.Add(e);
    }
    /// <summary>A settled mesh renderer rests (or goes on resting) with its material list as it is now.</summary>
    internal void KeepResting(MeshRenderer r, List<Material> materials) => _renderers.Rest(r, materials);

    /// <summary>A resting mesh renderer is looked at again from the next gather on.</summary>
    internal void Wake(MeshRenderer r) => _renderers.Wake(r);

    internal void Remove(Renderer r)
    {
        _renderers.Remove(r);
        if (r is MeshRenderer mesh) _statics.Leave(mesh);
        if (r is ParticleEmitter e) _emitters.Remove(e);
    }

    internal void AddCamera(Camera c)
    {
        _cameras.Remove(c);
        _cameras.Add(c);
    }

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    internal void AddLight(Light l)
    {
        _lights.Remove(l);
        _lights.Add(l);
    }

    internal void RemoveLight(Light l) => _lights.Remove(l);

    private void GatherWorld()
    {
        var f = _frame;
        var s = Settings;
        f.AmbientIntensity = s.AmbientIntensity;
        f.AmbientColor = s.AmbientColor;
        f.Fog = s.Fog;
        f.FogColor = s.FogColor;
        f.FogStart = s.FogStart;
        f.FogEnd = s.FogEnd;
        SetSky(f, s.Skybox);

        // No sun: only the ambient light reaches surfaces.
        var sun = Sun;
        f.LightDirection = sun is null ? new Vector3(0, -1, 0) : sun.Transform.Forward;
        f.LightColor = sun?.Color ?? Color.White;
        f.LightIntensity = sun?.Intensity ?? 0f;

        LastDrawnCount = 0;
        LastCulledCount = 0;
        var camera = ActiveCamera;
        if (camera is null)
        {
            _shake.Next(_context.Time.UnscaledDeltaTime, Vector3.Zero, Vector3.Zero);
            return;
        }

        var t = camera.Transform;
        var rotation = t.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var position = t.Position;
        f.HasCamera = true;
        f.CameraPosition = position;
        f.CameraForward = forward;
        f.CameraUp = up;
        f.FieldOfView = camera.FieldOfView;
        f.NearPlane = camera.NearClip;
        f.FarPlane = camera.FarClip;
        f.Viewport = camera.Viewport;
        f.CameraShake = _shake.Next(_context.Time.UnscaledDeltaTime, right, up);

        var vp = camera.Viewport;
        var aspect = _context.Backend.ScreenWidth * MathF.Max(vp.Z, 1e-3f) / MathF.Max(_context.Backend.ScreenHeight * vp.W, 1e-3f);
        var view = new ViewVolume(position, forward, up, right, camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);

        for (var i = 0; i < _lights.Count; i++)
        {
            var light = _lights[i];
            if (light.Type != LightType.Point || light.Halo <= 0f) continue;
            var p = light.Transform.Position;
            if (!view.Contains(p, light.Halo)) continue;
            f.Particles.Add(new ParticleDraw { Position = p, Size = light.Halo, Color = light.Color * MathF.Min(light.Intensity, 1f), Shape = 0 });
        }

        // room for every listed renderer up front: the list never grows in the middle of a drive
        f.Meshes.EnsureCapacity(_renderers.Count);
        var particleRoom = _lights.Count;
        for (var i = 0; i < _emitters.Count; i++) particleRoom += _emitters[i].PoolSize;
        f.Particles.EnsureCapacity(particleRoom);
        var statics = GatherStatics = Statics;
        statics?.BeforeGather();
        var drawn = 0;
        var culled = 0;
        // a resting piece is drawn (or culled) with its block, without being looked at
        var skipResting = statics is not null;
        for (var i = 0; i < _renderers.Count; i++)
        {
            if (skipResting && _renderers.StillResting(i)) drawn++;
            else if (_renderers[i].Draw(this, f, view)) drawn++;
            else culled++;
        }
        if (statics is not null)
        {
            // pieces of blocks counted as drawn above; a block out of view culls them all
            f.StaticEpoch = statics.Epoch;
            var blocks = statics.Blocks;
            f.StaticBlocks.EnsureCapacity(blocks.Count);
            for (var i = 0; i < blocks.Count; i++)
            {
                var block = blocks[i];
                if (block.Count == 0) continue;
                if (view.Contains(block.Centre, block.Radius)) f.StaticBlocks.Add(block);
                else
                {
                    drawn -= block.Count;
                    culled += block.Count;
                }
            }
        }
        LastDrawnCount = drawn;
        LastCulledCount = culled;
    }

    private static void SetSky(RenderFrame f, Material? sky)
    {
        if (sky is null)
        {
            f.SkyTop = DefaultSkyTop;
            f.SkyHorizon = DefaultSkyHorizon;
        }
        else
        {
            f.SkyTop = sky.Color;
            // A sky material with no emission gets a horizon a little paler than its top.
            f.SkyHorizon = sky.Emission is { R: 0, G: 0, B: 0 } ? Color.Lerp(sky.Color, Color.White, 0.35f) : sky.Emission;
        }
        f.SkyBottom = f.SkyHorizon * 0.75f;
    }
}
