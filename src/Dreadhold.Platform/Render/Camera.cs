using System.Numerics;

namespace Dreadhold.Platform;

public enum CameraClear
{
    /// <summary>Clear colour and depth.</summary>
    Color,
    /// <summary>Keep the colour, clear depth (a camera drawn over another).</summary>
    Depth,
    Nothing,
}

/// <summary>
/// A camera on its object: looks along the object's forward with its up. Its matrices are the
/// ones the desktop draws with, so what is drawn and what a tap hits agree. View space is the
/// world's own (x right, y up, z forward); clip space is x right, y up, depth -1 (near) .. 1 (far).
/// </summary>
public sealed class Camera : Component, ILiveEntry
{
    public const string MainCameraTag = "MainCamera";

    int ILiveEntry.LiveIndex { get; set; } = -1;

    public bool Orthographic { get; set; } = true;

    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>Normalized viewport rectangle of the screen: x, y (lower left), width, height.</summary>
    public Vector4 Rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Cameras draw in ascending depth.</summary>
    public float Depth { get; set; }

    public CameraClear Clear { get; set; } = CameraClear.Color;
    public Color BackgroundColor { get; set; } = Color.FromHex("#31485c");

    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Pixel size used when the engine is not current (offscreen photos); null uses the engine's screen.</summary>
    public Vector2? TargetSize { get; set; }

    /// <summary>The camera tagged "MainCamera" (else the first live camera) of the current engine.</summary>
    public static Camera? Main
    {
        get
        {
            if (!Engine.HasCurrent) return null;
            var list = RenderRegistry.Of(Engine.Current).Cameras;
            Camera? first = null;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.Object.Tag == MainCameraTag) return c;
                if (first == null || c.Object.Id < first.Object.Id) first = c;
            }
            return first;
        }
    }

    /// <summary>The viewport rectangle in screen pixels (origin lower left): x, y, width, height.</summary>
    public Vector4 PixelRect
    {
        get
        {
            var size = TargetSize ?? (Engine.HasCurrent ? new Vector2(Engine.Current.Screen.Width, Engine.Current.Screen.Height) : new Vector2(1080, 1920));
            return new Vector4(Rect.X * size.X, Rect.Y * size.Y, Rect.Z * size.X, Rect.W * size.Y);
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.W <= 0 ? 1f : r.Z / r.W;
        }
    }

    /// <summary>World to view (row vectors, as System.Numerics multiplies).</summary>
    public Matrix4x4 ViewMatrix => ViewFrom(Transform.Position, Transform.Rotation);

    /// <summary>View to clip (row vectors).</summary>
    public Matrix4x4 ProjectionMatrix => Projection(Aspect);

    public Matrix4x4 Projection(float aspect) => Orthographic
        ? OrthographicProjection(OrthographicSize, aspect, NearClip, FarClip)
        : PerspectiveProjection(FieldOfView, aspect, NearClip, FarClip);

    /// <summary>View (z forward) to clip for a half height and aspect; row vectors.</summary>
    public static Matrix4x4 OrthographicProjection(float halfHeight, float aspect, float n, float f)
    {
        float h = MathF.Max(halfHeight, 1e-6f), w = h * aspect;
        return new Matrix4x4(
            1f / w, 0, 0, 0,
            0, 1f / h, 0, 0,
            0, 0, 2f / (f - n), 0,
            0, 0, -(f + n) / (f - n), 1);
    }

    public static Matrix4x4 PerspectiveProjection(float fovDegrees, float aspect, float n, float f)
    {
        float t = 1f / MathF.Tan(fovDegrees * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            t / aspect, 0, 0, 0,
            0, t, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    /// <summary>World to view for a camera placement (row vectors).</summary>
    public static Matrix4x4 ViewFrom(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>x and y in 0..1 over the camera's viewport (origin lower left), z the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, view.Z);
    }

    /// <summary>Screen pixels (origin lower left) and the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Z, r.Y + v.Y * r.W, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(r.Z == 0 ? 0 : (screen.X - r.X) / r.Z, r.W == 0 ? 0 : (screen.Y - r.Y) / r.W, screen.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ray = ViewportPointToRay(new Vector2(viewport.X, viewport.Y));
        // The ray starts on the near plane; walk to the asked depth along the view axis.
        var fwd = Transform.Forward;
        float along = Vector3.Dot(ray.Direction, fwd);
        float startDepth = Vector3.Dot(ray.Origin - Transform.Position, fwd);
        float t = along <= 1e-9f ? 0 : (viewport.Z - startDepth) / along;
        return ray.Origin + ray.Direction * t;
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>A ray from the near plane through a viewport point (0..1, origin lower left).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        var rot = Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var pos = Transform.Position;
        float aspect = Aspect;
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * aspect;
            return new Ray(pos + right * (nx * w) + up * (ny * h) + fwd * NearClip, fwd);
        }
        float tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var dir = fwd + right * (nx * tan * aspect) + up * (ny * tan);
        dir = Vector3.Normalize(dir);
        return new Ray(pos + dir * (NearClip / Vector3.Dot(dir, fwd)), dir);
    }

    /// <summary>A ray through a screen pixel (origin lower left), as a tap would cast it.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }

    internal override void PlatformShown() => RenderRegistry.Of(Engine.Current).Cameras.Add(this);
    internal override void PlatformHidden() => RenderRegistry.Of(Engine.Current).Cameras.Remove(this);
}
