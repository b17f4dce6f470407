using System.Numerics;

namespace Tankbattle.Platform;

public enum CameraClearFlags
{
    /// <summary>The sky gradient of the scene's render settings.</summary>
    Skybox,
    SolidColor,
    DepthOnly,
    Nothing,
}

/// <summary>
/// A view of the world along its object's forward axis (+z). Screen positions are pixels from the
/// bottom-left corner of the screen; a screen point's z is the distance along the view axis.
/// Enabled cameras draw in ascending <see cref="Depth"/>, each into its viewport rectangle.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    [Designer("Vertical field of view in degrees (perspective cameras).")]
    public float FieldOfView { get; set; } = 60f;

    [Designer("Nearest distance drawn, metres.")]
    public float NearClipPlane { get; set; } = 0.3f;

    [Designer("Farthest distance drawn, metres.")]
    public float FarClipPlane { get; set; } = 1000f;

    [Designer("Draw without perspective (maps, radar).")]
    public bool Orthographic { get; set; }

    [Designer("Half the height of the view in world units (orthographic cameras).")]
    public float OrthographicSize { get; set; } = 5f;

    [Designer("The viewport as fractions of the screen (x, y from the bottom-left, width, height).")]
    public RectangleF Rect { get; set; } = new(0f, 0f, 1f, 1f);

    [Designer("Drawing order among cameras: higher draws later, on top.")]
    public float Depth { get; set; }

    [Designer("What is drawn behind the scene: the sky, a plain colour, or nothing.")]
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    [Designer("The plain colour behind the scene.")]
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    [BitMask]
    [Designer("Layers drawn by this camera, one bit per layer.")]
    public int CullingMask { get; set; } = -1;

    /// <summary>The viewport in screen pixels, clipped to the screen.</summary>
    public RectangleF PixelRect
    {
        get
        {
            var app = Engine.Application;
            float x0 = Maths.Clamp01(Rect.X), y0 = Maths.Clamp01(Rect.Y);
            float x1 = Maths.Clamp01(Rect.X + Rect.Width), y1 = Maths.Clamp01(Rect.Y + Rect.Height);
            return new RectangleF(x0 * app.ScreenWidth, y0 * app.ScreenHeight, (x1 - x0) * app.ScreenWidth, (y1 - y0) * app.ScreenHeight);
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Width > 0f && r.Height > 0f ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>World to the camera's frame (x right, y up, z forward); the object's scale is ignored.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Matrix4x4.Invert(CameraToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Matrix4x4 CameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>Half-extents of the view at distance 1 (perspective) or in world units (orthographic).</summary>
    private Vector2 HalfView
    {
        get
        {
            float halfH = Orthographic ? OrthographicSize : MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179f) * 0.5f * Maths.Deg2Rad);
            return new Vector2(halfH * Aspect, halfH);
        }
    }

    /// <summary>A world point as viewport fractions (0..1 across this camera's rectangle) and view depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var e = Vector3.Transform(world, WorldToCameraMatrix);
        var half = HalfView;
        float sx = e.X, sy = e.Y;
        if (!Orthographic)
        {
            // A point beside or behind the eye still gets a finite (mirrored) position.
            float z = MathF.Abs(e.Z) < 1e-6f ? 1e-6f : e.Z;
            sx /= z;
            sy /= z;
        }
        return new Vector3(0.5f + 0.5f * sx / half.X, 0.5f + 0.5f * sy / half.Y, e.Z);
    }

    /// <summary>The world point at viewport fractions and a distance along the view axis.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var half = HalfView;
        float nx = (viewport.X - 0.5f) * 2f * half.X, ny = (viewport.Y - 0.5f) * 2f * half.Y;
        var e = Orthographic ? new Vector3(nx, ny, viewport.Z) : new Vector3(nx * viewport.Z, ny * viewport.Z, viewport.Z);
        return Vector3.Transform(e, CameraToWorldMatrix);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreen(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewport(screen));

    /// <summary>The ray from the near plane through a screen point (pixels from the bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ToVector2(ScreenToViewport(new Vector3(screen, 0f))));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport, NearClipPlane));
        var dir = Orthographic ? Transform.Forward : ViewportToWorldPoint(new Vector3(viewport, 1f)) - Transform.Position;
        return new Ray(near, dir);
    }

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);

    private Vector3 ViewportToScreen(Vector3 v)
    {
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    private Vector3 ScreenToViewport(Vector3 s)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0f ? (s.X - r.X) / r.Width : 0f, r.Height > 0f ? (s.Y - r.Y) / r.Height : 0f, s.Z);
    }

    /// <summary>The view volume between the near and far planes.</summary>
    public Frustum GetFrustum()
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            float depth = i < 4 ? NearClipPlane : FarClipPlane;
            c[i] = ViewportToWorldPoint(new Vector3(i & 1, (i >> 1) & 1, depth));
        }
        return Frustum.FromCorners(c);
    }

    /// <summary>Whether this camera draws objects of a layer.</summary>
    public bool SeesLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    protected internal override void Awake() => Engine.Rendering.Add(this);

    protected internal override void OnDestroy() => Engine.Rendering.Remove(this);
}
