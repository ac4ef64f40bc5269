using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Input;

namespace Digtown.Engine.Render;

/// <summary>A ray in world space; Direction is unit length.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// An orthographic camera. It looks along its object's forward axis (local +z), with local +y
/// up and +x right, and shows <see cref="OrthographicSize"/> world units above and below its
/// centre. Three set-ups cover the game: the stage's 2D world camera (no rotation, at z = -10,
/// moved vertically by the game), the town's camera tilted down onto the ground plane
/// (<see cref="LookAt"/>; its size is the town's "view size") and the UI camera that a canvas
/// keeps in step with itself. Cameras draw in ascending <see cref="Depth"/>, each into its
/// <see cref="Viewport"/> of the play area, the renderers whose layer is in
/// <see cref="CullingMask"/>.
///
/// Screen points are window pixels (origin top left, y down), as the pointer reports them.
/// </summary>
public sealed class Camera : Component, IPickCamera
{
    float _size = 5f;

    /// <summary>Half the visible height in world units (the town calls it the view size).</summary>
    public float OrthographicSize
    {
        get => _size;
        set => _size = value > 1e-4f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "orthographic size must be positive");
    }

    /// <summary>Bit per object layer; a renderer is drawn when its object's layer bit is set.</summary>
    public int CullingMask = ~0;
    /// <summary>Cameras draw in ascending depth; later ones draw over earlier ones.</summary>
    public int Depth;
    /// <summary>Normalised part of the play area (0,0 top left .. 1,1 bottom right).</summary>
    public Rect Viewport = new(0, 0, 1, 1);
    /// <summary>Clears its viewport first when set: a vertical gradient from top to bottom.</summary>
    public Color? BackgroundTop, BackgroundBottom;
    /// <summary>The camera <see cref="Main"/> returns (the game's world camera).</summary>
    public bool IsMain;
    public float NearClip = -1000f, FarClip = 1000f;

    /// <summary>The live main camera (lowest depth first), or null.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            var cams = RenderSystem.Instance.Cameras;
            for (int i = 0; i < cams.Count; i++)
            {
                var c = cams[i];
                if (c.IsMain && c.IsActiveAndEnabled && (best == null || c.Depth < best.Depth)) best = c;
            }
            return best;
        }
    }

    /// <summary>Every live camera, in drawing order.</summary>
    public static IReadOnlyList<Camera> All => RenderSystem.Instance.SortedCameras();

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Transform.Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Transform.Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Transform.Rotation);

    /// <summary>The camera's rectangle in window pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var area = Screen.PlayArea;
            return new Rect(area.X + Viewport.X * area.Width, area.Y + Viewport.Y * area.Height,
                Viewport.Width * area.Width, Viewport.Height * area.Height);
        }
    }

    public float Aspect
    {
        get { var r = PixelRect; return r.Height > 0 ? r.Width / r.Height : 1f; }
    }

    /// <summary>Window pixels per world unit on the camera plane.</summary>
    public float PixelsPerUnit => PixelRect.Height / (2f * _size);

    /// <summary>Half the visible width in world units.</summary>
    public float HalfWidth => _size * Aspect;

    /// <summary>Turns the camera to look at a point (keeping world up as up as far as it can).</summary>
    public void LookAt(Vector3 target)
    {
        var f = Vector3.Normalize(target - Transform.Position);
        var up = MathF.Abs(Vector3.Dot(f, Vector3.UnitY)) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var r = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    // ---- conversions ----

    /// <summary>Normalised device coordinates (-1..1, y up) of a window point.</summary>
    Vector2 ToNdc(Vector2 screen)
    {
        var r = PixelRect;
        return new Vector2((screen.X - r.X) / r.Width * 2f - 1f, 1f - (screen.Y - r.Y) / r.Height * 2f);
    }

    /// <summary>The ray from the camera plane through a window point, along the camera's forward axis.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var ndc = ToNdc(screen);
        var origin = Transform.Position + Right * (ndc.X * HalfWidth) + Up * (ndc.Y * _size);
        return new Ray(origin, Forward);
    }

    int IPickCamera.CullingMask => CullingMask;

    /// <summary>For taps: the same ray, from the near clip plane, so whatever the camera shows can be picked.</summary>
    Ray IPickCamera.PickRay(Vector2 screen)
    {
        var ray = ScreenPointToRay(screen);
        return new Ray(ray.GetPoint(NearClip), ray.Direction);
    }

    /// <summary>
    /// The world point under a window point at <paramref name="depth"/> world units in front of
    /// the camera plane (the usual screen-to-world with a z distance).
    /// </summary>
    public Vector3 ScreenToWorld(Vector2 screen, float depth = 0f) => ScreenPointToRay(screen).GetPoint(depth);

    /// <summary>Where the ray through a window point crosses the plane z = <paramref name="z"/>; false when it runs parallel.</summary>
    public bool ScreenToPlaneZ(Vector2 screen, float z, out Vector3 point) =>
        Intersect(ScreenPointToRay(screen), Vector3.UnitZ, z, out point);

    /// <summary>Where the ray through a window point meets the ground plane y = <paramref name="height"/>.</summary>
    public bool ScreenToGround(Vector2 screen, float height, out Vector3 point) =>
        Intersect(ScreenPointToRay(screen), Vector3.UnitY, height, out point);

    static bool Intersect(Ray ray, Vector3 normal, float offset, out Vector3 point)
    {
        float denom = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(denom) < 1e-6f) { point = ray.Origin; return false; }
        float t = (offset - Vector3.Dot(ray.Origin, normal)) / denom;
        point = ray.GetPoint(t);
        return true;
    }

    /// <summary>A world point as a window point (x, y) with its depth in front of the camera plane as z.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var d = world - Transform.Position;
        float u = Vector3.Dot(d, Right) / HalfWidth, v = Vector3.Dot(d, Up) / _size;
        var r = PixelRect;
        return new Vector3(r.X + (u + 1f) * 0.5f * r.Width, r.Y + (1f - v) * 0.5f * r.Height, Vector3.Dot(d, Forward));
    }

    /// <summary>The world rectangle this 2D camera sees on its own plane (for an untilted camera).</summary>
    public Rect WorldBounds
    {
        get
        {
            var p = Transform.Position;
            float hw = HalfWidth;
            return new Rect(p.X - hw, p.Y - _size, hw * 2f, _size * 2f);
        }
    }

    /// <summary>World to eye space: x right, y up, looking down -z (the GL convention).</summary>
    internal Matrix4x4 ViewMatrix
    {
        get
        {
            Vector3 r = Right, u = Up, f = Forward, p = Transform.Position;
            return new Matrix4x4(
                r.X, u.X, -f.X, 0,
                r.Y, u.Y, -f.Y, 0,
                r.Z, u.Z, -f.Z, 0,
                -Vector3.Dot(r, p), -Vector3.Dot(u, p), Vector3.Dot(f, p), 1);
        }
    }

    protected internal override void OnEnable() => RenderSystem.Instance.AddCamera(this);
    protected internal override void OnDisable() => RenderSystem.Instance.RemoveCamera(this);
}

/// <summary>The three standard cameras, ready to use.</summary>
public static class Cameras
{
    public static readonly Color SkyTop = Color.FromHex("#7EC8F2"), SkyBottom = Color.FromHex("#CDEBFA");

    /// <summary>
    /// The stage's 2D camera: untilted, at z = -10 looking along +z, <paramref name="size"/>
    /// world units above and below its centre, over the sky gradient; it sees every layer but UI.
    /// </summary>
    public static Camera World2D(string name, float size, Vector2 position, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(position, -10f);
        var cam = o.AddComponent<Camera>();
        cam.OrthographicSize = size;
        cam.IsMain = true;
        cam.CullingMask = ~(1 << Layers.UI);
        cam.BackgroundTop = SkyTop;
        cam.BackgroundBottom = SkyBottom;
        return cam;
    }

    /// <summary>
    /// The town's camera: orthographic, tilted down by <paramref name="pitchDegrees"/> and turned
    /// by <paramref name="yawDegrees"/>, looking at <paramref name="target"/> on the ground from
    /// <paramref name="distance"/> away; <paramref name="viewSize"/> is its orthographic size.
    /// </summary>
    public static Camera Town(string name, float viewSize, Vector3 target, float pitchDegrees = 45f, float yawDegrees = 0f, float distance = 30f, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        var rot = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, pitchDegrees * MathF.PI / 180f, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        o.Transform.LocalPosition = target - forward * distance;
        o.Transform.LocalRotation = rot;
        var cam = o.AddComponent<Camera>();
        cam.OrthographicSize = viewSize;
        cam.CullingMask = ~(1 << Layers.UI);
        cam.BackgroundTop = Color.FromHex("#9ED8F5");
        cam.BackgroundBottom = Color.FromHex("#DFF3FC");
        return cam;
    }

    /// <summary>The UI camera: draws only the UI layer, after the world cameras; a canvas keeps its size.</summary>
    public static Camera UI(string name = "UICamera", Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(0, 0, -100f);
        var cam = o.AddComponent<Camera>();
        cam.CullingMask = 1 << Layers.UI;
        cam.Depth = 100;
        cam.OrthographicSize = 960f;
        return cam;
    }
}
