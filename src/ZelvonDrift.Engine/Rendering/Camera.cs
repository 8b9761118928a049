using System.Numerics;

namespace ZelvonDrift.Engine;

/// <summary>
/// A perspective view of the scene. Screen points are pixels with the origin at the BOTTOM-LEFT of the window and
/// z the distance in front of the camera along its forward; viewport points are the same over 0..1 of the camera's
/// <see cref="rect"/>. Matrices are in System.Numerics' row-vector form (<c>Vector4.Transform(p, m)</c>), in the
/// GPU's convention: <see cref="worldToCameraMatrix"/> looks down -Z (the one place the left-handed world is flipped)
/// and <see cref="projectionMatrix"/> maps depth to -1..1.
/// </summary>
public sealed class Camera : Behaviour
{
    internal static readonly List<Camera> enabledCameras = new();

    // Components of an earlier host's world are gone without having been disabled.
    [ResetOnHostStart]
    private static void ResetStatics() => enabledCameras.Clear();

    // Turns the left-handed camera space (+Z ahead) into the GPU's right-handed eye space (-Z ahead).
    internal static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private float? aspectOverride;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;

    public float nearClipPlane { get; set; } = 0.3f;

    public float farClipPlane { get; set; } = 1000f;

    public Color backgroundColor { get; set; } = new(0.192f, 0.302f, 0.475f, 1f);

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Cameras draw in rising depth order; a later one draws over an earlier one.</summary>
    public float depth { get; set; }

    /// <summary>Layers this camera draws, one bit per layer.</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>Part of the window this camera draws into, 0..1 with the origin at the bottom-left.</summary>
    public Rect rect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary><see cref="rect"/> in pixels of the current window.</summary>
    public Rect pixelRect
    {
        get
        {
            var r = rect;
            var xMin = Mathf.Clamp01(r.xMin);
            var yMin = Mathf.Clamp01(r.yMin);
            var xMax = Mathf.Clamp01(r.xMax);
            var yMax = Mathf.Clamp01(r.yMax);
            float w = Screen.width, h = Screen.height;
            return new Rect(xMin * w, yMin * h, MathF.Max(0f, xMax - xMin) * w, MathF.Max(0f, yMax - yMin) * h);
        }
        set
        {
            float w = MathF.Max(1, Screen.width), h = MathF.Max(1, Screen.height);
            rect = new Rect(value.x / w, value.y / h, value.width / w, value.height / h);
        }
    }

    public int pixelWidth => (int)MathF.Round(pixelRect.width);

    public int pixelHeight => (int)MathF.Round(pixelRect.height);

    /// <summary>Width over height; follows the pixel rectangle until set.</summary>
    public float aspect
    {
        get
        {
            if (aspectOverride is { } a) return a;
            var r = pixelRect;
            return r.height > 0f ? r.width / r.height : 1f;
        }
        set => aspectOverride = value;
    }

    public void ResetAspect() => aspectOverride = null;

    /// <summary>World to eye space: the camera's position and rotation inverted (scale ignored), then Z flipped.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            Follow();
            return worldToCamera;
        }
    }

    public Matrix4x4 cameraToWorldMatrix
    {
        get
        {
            Follow();
            return cameraToWorld;
        }
    }

    /// <summary>Perspective projection of eye space (looking down -Z) to clip space with depth -1..1.</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            var fov = fieldOfView;
            var a = aspect;
            var near = nearClipPlane;
            var far = farClipPlane;
            // Bit for bit the same inputs give the same matrix: made again only when one of them changes.
            if (!projectionMade || fov != madeFov || a != madeAspect || near != madeNear || far != madeFar)
            {
                projection = Perspective(fov, a, near, far);
                (madeFov, madeAspect, madeNear, madeFar, projectionMade) = (fov, a, near, far, true);
                viewProjectionMade = false;
            }
            return projection;
        }
    }

    // The view matrices of the camera's last pose: screen and view conversions and visibility checks ask for them
    // many times a frame, mostly while the camera stands where it stood.
    private Vector3 madePosition;
    private Quaternion madeRotation;
    private bool viewMade;
    private Matrix4x4 worldToCamera;
    private Matrix4x4 cameraToWorld;
    private Matrix4x4 projection;
    private float madeFov, madeAspect, madeNear, madeFar;
    private bool projectionMade;

    private void Follow()
    {
        var t = transform;
        var p = t.position;
        var q = t.rotation;
        if (viewMade && p.Equals(madePosition) && q.X.Equals(madeRotation.X) && q.Y.Equals(madeRotation.Y) && q.Z.Equals(madeRotation.Z) && q.W.Equals(madeRotation.W)) return;
        worldToCamera = Matrix4x4.CreateTranslation(-p) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(q)) * FlipZ;
        cameraToWorld = FlipZ * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
        (madePosition, madeRotation, viewMade) = (p, q, true);
        viewProjectionMade = false;
    }

    /// <summary>World to clip space: <see cref="worldToCameraMatrix"/> then <see cref="projectionMatrix"/>.</summary>
    internal Matrix4x4 viewProjectionMatrix
    {
        get
        {
            Follow();
            var proj = projectionMatrix;
            if (!viewProjectionMade)
            {
                viewProjection = worldToCamera * proj;
                viewProjectionMade = true;
            }
            return viewProjection;
        }
    }

    private Matrix4x4 viewProjection;
    private bool viewProjectionMade;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? main
    {
        get
        {
            Camera? first = null;
            for (var i = 0; i < enabledCameras.Count; i++)
            {
                var c = enabledCameras[i];
                if (c.destroyed)
                {
                    enabledCameras.RemoveAt(i--);
                    continue;
                }
                if (c.CompareTag(Tags.MainCamera)) return c;
                first ??= c;
            }
            return first;
        }
    }

    public static int allCamerasCount
    {
        get
        {
            Prune();
            return enabledCameras.Count;
        }
    }

    /// <summary>Every enabled camera on an active object, in the order they were enabled.</summary>
    public static Camera[] allCameras
    {
        get
        {
            Prune();
            return enabledCameras.ToArray();
        }
    }

    /// <summary>Fills <paramref name="cameras"/> with the enabled cameras without allocating; returns how many were written.</summary>
    public static int GetAllCameras(Camera[] cameras)
    {
        Prune();
        var n = Math.Min(cameras.Length, enabledCameras.Count);
        enabledCameras.CopyTo(0, cameras, 0, n);
        return n;
    }

    /// <summary>
    /// Whether some part of a world-space box may be inside this camera's view: the test the renderer's own
    /// visibility uses, true unless the whole box lies beyond one side of the frustum (so a box that fills the view,
    /// or straddles a corner of it, counts as seen). The culling mask is not consulted.
    /// </summary>
    public bool InView(Bounds bounds) => Visibility.Inside(bounds, viewProjectionMatrix);

    public Vector3 WorldToScreenPoint(Vector3 position) => ToScreen(WorldToViewportPoint(position), pixelRect);

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var eye = Vector3.Transform(position, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(eye, 1f), projectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, -eye.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ToViewport(position, pixelRect));

    /// <summary>The world point at viewport (x, y) and z metres in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        var proj = projectionMatrix;
        var z = position.Z;
        // Undo the perspective divide: eye x and y grow with distance.
        var eye = new Vector3((position.X * 2f - 1f) * z / proj.M11, (position.Y * 2f - 1f) * z / proj.M22, -z);
        return Vector3.Transform(eye, cameraToWorldMatrix);
    }

    public Vector3 ScreenToViewportPoint(Vector3 position) => ToViewport(position, pixelRect);

    public Vector3 ViewportToScreenPoint(Vector3 position) => ToScreen(position, pixelRect);

    /// <summary>A ray from the near plane through a screen point (pixels, bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ToViewport(position, pixelRect));

    public Ray ViewportPointToRay(Vector3 position)
    {
        var origin = ViewportToWorldPoint(new Vector3(position.X, position.Y, nearClipPlane));
        return new Ray(origin, origin - transform.position);
    }

    internal static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * Mathf.Deg2Rad * 0.5f);
        var a = aspect > 0f ? aspect : 1f;
        return new Matrix4x4(
            f / a, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    private static Vector3 ToScreen(Vector3 viewport, Rect pixels) =>
        new(pixels.x + viewport.X * pixels.width, pixels.y + viewport.Y * pixels.height, viewport.Z);

    private static Vector3 ToViewport(Vector3 screen, Rect pixels) =>
        new(pixels.width > 0f ? (screen.X - pixels.x) / pixels.width : 0f, pixels.height > 0f ? (screen.Y - pixels.y) / pixels.height : 0f, screen.Z);

    private static void Prune() => enabledCameras.RemoveAll(static c => c.destroyed);

    internal override void EngineEnable()
    {
        if (!enabledCameras.Contains(this)) enabledCameras.Add(this);
    }

    internal override void EngineDisable() => enabledCameras.Remove(this);

    internal override void EngineDestroy() => enabledCameras.Remove(this);
}
