using System.Numerics;

namespace ZelkEngine;

/// <summary>What a camera does to its viewport before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Fill the viewport with the background colour.</summary>
    SolidColor = 0,
    /// <summary>Draw over what earlier cameras drew.</summary>
    Nothing = 1,
}

/// <summary>An orthographic camera looking down -z at the x, y plane.</summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> s_cameras = new();

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Normalised viewport: the part of the screen this camera draws into (origin bottom-left).</summary>
    public Rect Rect { get; set; } = new(0, 0, 1, 1);

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Cameras draw in ascending depth.</summary>
    public float Depth { get; set; }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Screen pixels per world unit in this camera's viewport.</summary>
    public float PixelsPerUnit => OrthographicSize <= 0 ? 0f : PixelRect.Height / (OrthographicSize * 2f);

    /// <summary>What the render device draws for this camera: its viewport in pixels, the world it sees, its clearing.</summary>
    public RenderView View => new(PixelRect, WorldView, ClearFlags == CameraClearFlags.SolidColor ? BackgroundColor : null);

    /// <summary>The enabled camera tagged "MainCamera", or the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            s_cameras.RemoveAll(c => c.IsDestroyed);
            foreach (var c in s_cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.CompareTag(MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    public static IReadOnlyList<Camera> AllCameras => s_cameras.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth).ToArray();

    /// <summary>The enabled cameras in ascending depth (equal depths in the order they were enabled), into a reused list.</summary>
    internal static void CollectEnabled(List<Camera> into)
    {
        into.Clear();
        s_cameras.RemoveAll(static c => c.IsDestroyed);
        foreach (var c in s_cameras)
            if (c.IsActiveAndEnabled) into.Add(c);
        RenderSystem.StableSortCameras(into);
    }

    /// <summary>The viewport in screen pixels.</summary>
    public Rect PixelRect => new(Rect.X * Screen.Width, Rect.Y * Screen.Height, Rect.Width * Screen.Width, Rect.Height * Screen.Height);

    /// <summary>Width over height of the viewport.</summary>
    public float Aspect
    {
        get
        {
            var p = PixelRect;
            return p.Height <= 0 ? 1f : p.Width / p.Height;
        }
    }

    /// <summary>The world rectangle the camera sees.</summary>
    public Rect WorldView
    {
        get
        {
            var c = Transform.Position;
            float h = OrthographicSize * 2f, w = h * Aspect;
            return new Rect(c.X - w / 2f, c.Y - h / 2f, w, h);
        }
    }

    /// <summary>Screen pixels (origin bottom-left) to world; z of the result is the camera's z plus the given z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = PixelRect;
        var vx = p.Width <= 0 ? 0.5f : (screen.X - p.X) / p.Width;
        var vy = p.Height <= 0 ? 0.5f : (screen.Y - p.Y) / p.Height;
        return ViewportToWorldPoint(new Vector3(vx, vy, screen.Z));
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var p = PixelRect;
        return new Vector3(p.X + v.X * p.Width, p.Y + v.Y * p.Height, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var c = Transform.Position;
        float h = OrthographicSize * 2f, w = h * Aspect;
        return new Vector3(c.X + (viewport.X - 0.5f) * w, c.Y + (viewport.Y - 0.5f) * h, c.Z + viewport.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Transform.Position;
        float h = OrthographicSize * 2f, w = h * Aspect;
        return new Vector3((world.X - c.X) / w + 0.5f, (world.Y - c.Y) / h + 0.5f, world.Z - c.Z);
    }

    /// <summary>A world rectangle as a screen rectangle in pixels.</summary>
    public Rect WorldToScreenRect(Rect world)
    {
        var a = WorldToScreenPoint(new Vector3(world.XMin, world.YMin, 0));
        var b = WorldToScreenPoint(new Vector3(world.XMax, world.YMax, 0));
        return Rect.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    protected internal override void OnEnable() => s_cameras.Add(this);

    protected internal override void OnDisable() => s_cameras.Remove(this);
}
