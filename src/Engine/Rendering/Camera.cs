using System.Numerics;

namespace Ashveil.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>Clear colour and depth to <see cref="Camera.backgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Keep what earlier cameras drew; clear depth only.</summary>
    Depth,
    /// <summary>Clear nothing.</summary>
    Nothing,
}

/// <summary>
/// A camera: what the renderer draws the scene through. Camera space is left-handed like the world:
/// x right, y up, z forward along the view. The projection maps it to clip space with depth −1 at the
/// near plane and +1 at the far plane; the renderer builds its GL matrices from these two.
/// </summary>
public class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView = 60f;
    public bool orthographic;
    /// <summary>Half the vertical extent of the view in world units (orthographic).</summary>
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>Cameras draw in increasing depth; a later one draws over an earlier one.</summary>
    public float depth;
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int cullingMask = -1;
    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTexture? targetTexture;

    static readonly List<Camera> s_Live = new();
    static readonly CameraDepthOrder s_DepthOrder = new();
    static bool s_Sorted = true;

    static Camera() => EngineLoop.Resetting += () => { s_Live.Clear(); s_Sorted = true; };

    protected internal override void OnEnable() { s_Live.Add(this); s_Sorted = false; }
    protected internal override void OnDisable() { s_Live.Remove(this); }

    /// <summary>The enabled camera tagged "MainCamera" (the first by depth), or null.</summary>
    public static Camera? main
    {
        get
        {
            var list = LiveByDepth;
            for (int i = 0; i < list.Count; i++)
                if (list[i].CompareTag(MainCameraTag)) return list[i];
            return null;
        }
    }

    /// <summary>Enabled cameras sorted by depth (a new array; the renderer uses the live list).</summary>
    public static Camera[] allCameras => LiveByDepth.ToArray();
    public static int allCamerasCount => s_Live.Count;

    /// <summary>Live cameras in depth order, earlier-enabled first on equal depth. Do not modify.</summary>
    internal static List<Camera> LiveByDepth
    {
        get
        {
            // Insertion sort: stable, allocation-free and the list is nearly always sorted already.
            if (!s_Sorted || !IsSorted())
            {
                for (int i = 1; i < s_Live.Count; i++)
                {
                    var c = s_Live[i];
                    int j = i - 1;
                    while (j >= 0 && s_DepthOrder.Compare(s_Live[j], c) > 0) { s_Live[j + 1] = s_Live[j]; j--; }
                    s_Live[j + 1] = c;
                }
                s_Sorted = true;
            }
            return s_Live;
        }
    }

    static bool IsSorted()
    {
        for (int i = 1; i < s_Live.Count; i++) if (s_Live[i - 1].depth > s_Live[i].depth) return false;
        return true;
    }

    sealed class CameraDepthOrder : IComparer<Camera>
    {
        public int Compare(Camera? a, Camera? b) => a!.depth.CompareTo(b!.depth);
    }

    public int pixelWidth => targetTexture != null ? targetTexture.width : Screen.width;
    public int pixelHeight => targetTexture != null ? targetTexture.height : Screen.height;
    public float aspect => pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;

    /// <summary>World → camera space (x right, y up, z forward), ignoring the transform's scale.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get { RefreshView(); return m_View; }
    }

    /// <summary>Camera space → clip space (row vectors). Clip w is the view depth for perspective, 1 for orthographic.</summary>
    public Matrix4x4 projectionMatrix
    {
        get { RefreshView(); return m_Projection; }
    }

    static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
        => Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));

    Matrix4x4 ProjectionMatrix(float aspect) => orthographic
        ? Orthographic(orthographicSize, aspect, nearClipPlane, farClipPlane)
        : Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);

    // The view and projection last built, with everything they were built from: the head bars ask for a screen
    // point each, many a frame, through a camera that moves at most once. Every input is compared by its bits
    // on each use, so a changed field, pose or screen size is seen at once and the numbers stay those a fresh
    // build gives.
    Matrix4x4 m_View, m_Projection;
    ViewInputs m_ViewInputs;
    bool m_HasView;

    struct ViewInputs
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float Fov, Size, Near, Far;
        public int Width, Height;
        public bool Orthographic;

        public readonly bool Same(in ViewInputs o)
            => Bits(Position.X, o.Position.X) && Bits(Position.Y, o.Position.Y) && Bits(Position.Z, o.Position.Z)
            && Bits(Rotation.X, o.Rotation.X) && Bits(Rotation.Y, o.Rotation.Y) && Bits(Rotation.Z, o.Rotation.Z) && Bits(Rotation.W, o.Rotation.W)
            && Bits(Fov, o.Fov) && Bits(Size, o.Size) && Bits(Near, o.Near) && Bits(Far, o.Far)
            && Width == o.Width && Height == o.Height && Orthographic == o.Orthographic;

        static bool Bits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    }

    void RefreshView()
    {
        var t = transform;
        var now = new ViewInputs
        {
            Position = t.position, Rotation = t.rotation,
            Fov = fieldOfView, Size = orthographicSize, Near = nearClipPlane, Far = farClipPlane,
            Width = pixelWidth, Height = pixelHeight, Orthographic = orthographic,
        };
        if (m_HasView && now.Same(m_ViewInputs)) return;
        m_ViewInputs = now;
        m_View = ViewMatrix(now.Position, now.Rotation);
        m_Projection = ProjectionMatrix(now.Height > 0 ? (float)now.Width / now.Height : 1f);
        m_HasView = true;
    }

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 0.01f, 179f) * Mathf.Deg2Rad * 0.5f);
        if (far <= near) far = near + 0.01f;
        var m = new Matrix4x4();
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (far - near);
        m.M34 = 1f;
        m.M43 = -2f * far * near / (far - near);
        return m;
    }

    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far)
    {
        if (far <= near) far = near + 0.01f;
        if (size <= 0) size = 1e-3f;
        var m = Matrix4x4.Identity;
        m.M11 = 1f / (size * aspect);
        m.M22 = 1f / size;
        m.M33 = 2f / (far - near);
        m.M43 = -(far + near) / (far - near);
        return m;
    }

    /// <summary>
    /// Viewport point of a world point: x and y in [0, 1] across the view (y from the bottom), z the
    /// distance along the view axis. A point behind the camera has a negative z, and its x and y come
    /// out of the same perspective divide by that negative depth, so they are mirrored through the
    /// centre of the view (callers that want the on-screen side negate them).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        RefreshView();
        return ViewportPoint(world, m_View, m_Projection);
    }

    /// <summary>
    /// A world point through the given view and projection to the viewport (z the view distance): for a caller
    /// placing many points through one camera that reads its matrices once.
    /// </summary>
    public static Vector3 ViewportPoint(Vector3 world, in Matrix4x4 view, in Matrix4x4 projection)
    {
        var cam = Vector3.Transform(world, view);
        var clip = Vector4.Transform(new Vector4(cam, 1f), projection);
        float w = clip.W;
        if (MathF.Abs(w) < 1e-7f) w = w < 0 ? -1e-7f : 1e-7f;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, cam.Z);
    }

    /// <summary>Screen point in pixels of a world point (y from the bottom, z the view distance); see <see cref="WorldToViewportPoint"/> for points behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        RefreshView();
        var v = ViewportPoint(world, m_View, m_Projection);
        return new Vector3(v.X * m_ViewInputs.Width, v.Y * m_ViewInputs.Height, v.Z);
    }

    /// <summary>The ray from the near plane through a viewport point (z ignored).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        var camToWorld = CameraToWorld();
        Vector3 nearCam, dirCam;
        if (orthographic)
        {
            float h = orthographicSize, w = h * aspect;
            nearCam = new Vector3(nx * w, ny * h, nearClipPlane);
            dirCam = Vector3.UnitZ;
        }
        else
        {
            float ty = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f), tx = ty * aspect;
            dirCam = new Vector3(nx * tx, ny * ty, 1f);
            nearCam = dirCam * nearClipPlane;
        }
        return new Ray(Vector3.Transform(nearCam, camToWorld), Vector3.TransformNormal(dirCam, camToWorld));
    }

    public Ray ScreenPointToRay(Vector3 screen)
        => ViewportPointToRay(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, 0));

    /// <summary>The world point at view distance z behind a viewport point (x, y).</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        Vector3 cam;
        if (orthographic)
        {
            float h = orthographicSize;
            cam = new Vector3(nx * h * aspect, ny * h, viewport.Z);
        }
        else
        {
            float ty = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
            cam = new Vector3(nx * ty * aspect * viewport.Z, ny * ty * viewport.Z, viewport.Z);
        }
        return Vector3.Transform(cam, CameraToWorld());
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
        => ViewportToWorldPoint(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z));

    Matrix4x4 CameraToWorld()
    {
        var t = transform;
        return Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
    }
}
