using System.Numerics;

namespace Convoy.Engine.Rendering;

/// <summary>
/// Everything one frame shows, gathered by the engine and handed to the backend in one piece.
/// The world is left-handed like the scene data: X right, Y up, Z forward, positive yaw turns right.
/// Colours are linear 0..1 RGBA in <see cref="Color"/>.
/// </summary>
public sealed class RenderFrame
{
    // ---- 3D view (absent when no camera is enabled) ----
    public bool HasCamera;
    public Vector3 CameraPosition;
    public Vector3 CameraForward = Vector3.UnitZ;
    public Vector3 CameraUp = Vector3.UnitY;
    public float FieldOfView = 60f;   // vertical, degrees
    public float NearPlane = 0.3f;
    public float FarPlane = 1000f;
    /// <summary>Viewport rectangle in 0..1 screen units (x, y from top-left, width, height).</summary>
    public Vector4 Viewport = new(0, 0, 1, 1);

    public Color SkyTop = new(0.35f, 0.55f, 0.85f, 1);
    public Color SkyHorizon = new(0.75f, 0.85f, 0.95f, 1);
    public Color SkyBottom = new(0.55f, 0.6f, 0.6f, 1);

    public Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f)); // direction the light travels
    public Color LightColor = Color.White;
    public float LightIntensity = 1f;
    public float AmbientIntensity = 1f;
    public Color AmbientColor = new(0.45f, 0.47f, 0.5f, 1);

    public bool Fog;
    public Color FogColor = new(0.7f, 0.75f, 0.8f, 1);
    public float FogStart = 60f;
    public float FogEnd = 300f;

    /// <summary>Opaque and transparent meshes, in no particular order.</summary>
    public readonly List<MeshDraw> Meshes = new();

    /// <summary>
    /// Blocks of unmoving opaque meshes that may be seen, for a backend that keeps them in buffers
    /// of its own (<see cref="Backends.IBackend.DrawsStaticBlocks"/>); their pieces are not in <see cref="Meshes"/>.
    /// </summary>
    public readonly List<StaticBlock> StaticBlocks = new();

    /// <summary>Changes when the scene's blocks are thrown away (a scene load): older buffers can be freed.</summary>
    public int StaticEpoch;

    /// <summary>Small camera-facing quads (rain, snow, sparks, smoke).</summary>
    public readonly List<ParticleDraw> Particles = new();

    // ---- 2D, drawn after the 3D view in list order ----
    public readonly List<UiDraw> Ui = new();

    /// <summary>A full-screen darkening or flash over the 3D view, under the UI (alpha 0 = none).</summary>
    public Color ScreenTint = new(0, 0, 0, 0);

    /// <summary>Camera shake offset in world units for this frame (device vibration on the desktop).</summary>
    public Vector3 CameraShake;

    public void Clear()
    {
        HasCamera = false;
        Meshes.Clear();
        StaticBlocks.Clear();
        Particles.Clear();
        Ui.Clear();
        Fog = false;
        ScreenTint = new Color(0, 0, 0, 0);
        CameraShake = Vector3.Zero;
    }
}

/// <summary>One mesh instance: a primitive shape, its world matrix and its material.</summary>
public struct MeshDraw
{
    public Mesh Mesh;
    public Matrix4x4 World;      // System.Numerics, row-vector convention (v * World)
    public Material Material;
}

public struct ParticleDraw
{
    public Vector3 Position;
    public float Size;           // world units
    public Color Color;
    /// <summary>0 = round soft dot (snow, smoke), 1 = streak stretched along <see cref="Velocity"/> (rain).</summary>
    public int Shape;
    public Vector3 Velocity;
}

public enum UiDrawKind
{
    /// <summary>A filled rectangle, optionally rounded, optionally textured with a sprite.</summary>
    Rect,
    /// <summary>A line of text (or several lines split on '\n') inside a rectangle.</summary>
    Text,
    /// <summary>
    /// Starts a run of draws that look the same for as long as <see cref="UiDraw.Layer"/> and
    /// <see cref="UiDraw.LayerVersion"/> stay the same; the rectangle holds all of them. A backend may
    /// draw the run once into a picture and show that picture until the key or the version changes.
    /// </summary>
    LayerBegin,
    /// <summary>Ends the run started by the last <see cref="LayerBegin"/>.</summary>
    LayerEnd,
}

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>How an image's fill amount cuts it: horizontally from the left, vertically from the bottom, or radially from the top.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>One 2D draw in screen pixels (origin top-left).</summary>
public struct UiDraw
{
    public UiDrawKind Kind;
    public float X, Y, Width, Height;
    public Color Color;
    public Sprite? Sprite;        // Rect: texture to stretch over the rect; null = plain colour
    public float CornerRadius;    // Rect: in pixels
    public FillMethod Fill;       // Rect: how FillAmount cuts the rect
    public float FillAmount;      // 0..1
    public string? Text;          // Text
    public float FontSize;        // Text: pixel height
    public TextAlign Align;       // Text
    public bool Bold;             // Text: use the bold face when one was found
    public Color OutlineColor;    // Text: outline/shadow colour (alpha 0 = none)
    public object? Layer;         // LayerBegin: what the run shows (compared by reference)
    public int LayerVersion;      // LayerBegin: changes whenever the run's draws change
}
