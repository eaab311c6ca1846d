using System.Collections;
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The scene's cameras: a row of virtual cameras paired one to one with real cameras, one pair active.
/// Everything else reaches the cameras through <see cref="Instance"/>: <see cref="m_MainCamera"/> for
/// world-to-screen work, follow targets, shakes and the view test.
/// </summary>
public class CameraController : Behaviour
{
    // A controller of a scene that has gone compares equal to null: it is never handed out.
    static CameraController? s_Instance;
    public static CameraController? Instance
    {
        get => s_Instance != null ? s_Instance : null;
        private set => s_Instance = value;
    }

    public VirtualCamera? m_VirtualCamera;
    public VirtualCamera[] m_VirtualCameras = Array.Empty<VirtualCamera>();
    public Camera? m_MainCamera;
    public Camera[] m_MainCameras = Array.Empty<Camera>();
    public float ShakeLerpSpeed = 5f;
    public float TestDuration = 0.3f;
    public float TestAmplitude = 2f;
    public float TestFrequency = 20f;
    public Transform? m_StoryMovieTarget;

    CameraNoise? _perlin;
    float _targetAmplitude;
    float _targetFrequency;
    Routine? _shakeCoroutine;
    readonly Dictionary<int, float> fovCache = new();
    float _fovScale = 1f;
    bool m_Started;

    public const string RoofTag = "Roof";
    // Roofs seen last frame keep being shown until they are hit again; the list of this frame hides.
    readonly List<GameObject> _lastColliderObjects = new();
    readonly List<GameObject> _curcolliderObjects = new();
    readonly Dictionary<GameObject, Renderer[]> m_RoofRenderers = new();
    RaycastHit[] m_RoofHits = new RaycastHit[32];

    /// <summary>
    /// The layers the world's roofs are built on (loose props and trigger roofs on the default one, houses' roofs
    /// with the walls). The view line asks only these: a crowd or its bullets between camera and hero neither fill
    /// the hits nor need their moves brought in before the next step.
    /// </summary>
    public const int RoofLayers = (1 << Layers.Default) | (1 << Layers.Obtacles);

    static CameraController()
    {
        EngineLoop.Resetting += () => Instance = null;
    }

    public float TargetAmplitude => _targetAmplitude;
    public float TargetFrequency => _targetFrequency;
    public float FovScale => _fovScale;

    /// <summary>True while a roof stands between the camera and its target.</summary>
    public bool UnderRoof => _curcolliderObjects.Count > 0;

    protected override void Awake()
    {
        if (Instance != null && Instance != this) return;   // a newcomer stays idle
        Instance = this;
        if (m_StoryMovieTarget != null) m_StoryMovieTarget.gameObject.SetActive(false);
    }

    protected override void Start()
    {
        if (Instance != this) return;
        _targetAmplitude = 0f;
        _targetFrequency = 0f;
        CalcFovScale();
        m_Started = true;
        SetCamera(0);
        // A fight set up in the frame the scene loaded asked for its soft follow before this first frame:
        // the first pair's reset must not take it back.
        if (m_SoftBeforeStart is bool soft) CameraSetSoft(soft);
        m_SoftBeforeStart = null;
    }

    bool? m_SoftBeforeStart;

    void CalcFovScale()
    {
        fovCache.Clear();
        for (int i = 0; i < m_VirtualCameras.Length; i++)
            if (m_VirtualCameras[i] != null) fovCache[i] = m_VirtualCameras[i].fieldOfView;
        _fovScale = FovScaleFor(Screen.width, Screen.height);
    }

    /// <summary>The field-of-view factor of a screen against the 1125 × 2436 reference; a taller screen widens the view.</summary>
    public static float FovScaleFor(int width, int height)
    {
        if (width <= 0 || height <= 0) return 1f;
        return MathF.Round(1125f / width * height, MidpointRounding.AwayFromZero) / 2436f;
    }

    public void SetCamera(int id)
    {
        for (int i = 0; i < m_VirtualCameras.Length; i++)
        {
            var v = m_VirtualCameras[i];
            if (v == null) continue;
            v.gameObject.SetActive(i == id);
            if (i == id) m_VirtualCamera = v;
        }
        for (int i = 0; i < m_MainCameras.Length; i++)
        {
            var c = m_MainCameras[i];
            if (c == null) continue;
            c.gameObject.SetActive(i == id);
            if (i == id) m_MainCamera = c;
        }
        _perlin = m_VirtualCamera?.noise;
        if (m_VirtualCamera != null && fovCache.TryGetValue(id, out float fov)) m_VirtualCamera.fieldOfView = _fovScale * fov;
        CameraSetSoft(false);
    }

    public void SetFollowTarget(Transform? target)
    {
        for (int i = 0; i < m_VirtualCameras.Length; i++)
            if (m_VirtualCameras[i] != null) m_VirtualCameras[i].follow = target;
    }

    public void FollowHero()
    {
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        SetFollowTarget(hero != null ? hero.transform : null);
    }

    public void FollowNone() => SetFollowTarget(m_StoryMovieTarget);

    public void CameraSetSoft(bool soft)
    {
        if (!m_Started) m_SoftBeforeStart = soft;
        if (isActiveAndEnabled) StartCoroutine(SetSoft(soft));
    }

    public IEnumerator SetSoft(bool soft)
    {
        yield return new WaitForEndOfFrame();
        if (m_VirtualCamera == null) yield break;
        float v = soft ? 1f : 0f;
        m_VirtualCamera.framing.softZoneWidth = v;
        m_VirtualCamera.framing.softZoneHeight = v;
    }

    /// <summary>Replaces any running shake at once; the targets fall back to calm after the duration.</summary>
    public virtual void ShakeCamera(float duration, float amplitude, float frequency)
    {
        if (_shakeCoroutine != null) StopCoroutine(_shakeCoroutine);
        _shakeCoroutine = null;
        // Counted down in Update rather than by a routine: every bite shakes, and a routine costs garbage.
        _targetAmplitude = amplitude;
        _targetFrequency = frequency;
        _shakeLeft = duration;
        _shaking = true;
    }

    float _shakeLeft;
    bool _shaking;

    /// <summary>The same for every channel.</summary>
    public virtual void ShakeCamera(float duration, float amplitude, float frequency, int channel)
        => ShakeCamera(duration, amplitude, frequency);

    public virtual IEnumerator ShakeCameraCo(float duration, float amplitude, float frequency)
    {
        _targetAmplitude = amplitude;
        _targetFrequency = frequency;
        yield return new WaitForSeconds(duration);
        CameraReset();
        _shakeCoroutine = null;
    }

    public virtual void CameraReset()
    {
        _targetAmplitude = 0f;
        _targetFrequency = 0f;
    }

    public virtual void TestShake() => ShakeCamera(TestDuration, TestAmplitude, TestFrequency, 0);

    /// <summary>Puts the active virtual camera back at the world origin; switching it off and on makes it snap to its target.</summary>
    public void ResetCamera()
    {
        var v = m_VirtualCamera;
        if (v == null) return;
        v.enabled = false;
        v.transform.position = Vector3.Zero;
        v.enabled = true;
    }

    /// <summary>A level's camera: Euler angles, field of view (before the screen's scale) and distance from the target.</summary>
    public void SetCameraParam(DataTable_EnvParam? row)
    {
        var p = row?.CameraParam;
        if (p == null || p.Count < 5)
        {
            Log.Warning("EnvParam row {0} has no camera parameters of five numbers; the camera keeps its own.", row?.Id ?? 0);
            return;
        }
        var v = m_VirtualCamera;
        if (v == null) return;
        v.transform.rotation = Rotation.Euler(p[0], p[1], p[2]);
        v.fieldOfView = _fovScale * p[3];
        v.framing.cameraDistance = p[4];
    }

    public static void SetMaterialsColor(Renderer[]? renderers, bool enabled)
    {
        if (renderers == null) return;
        for (int i = 0; i < renderers.Length; i++)
            if (renderers[i] != null) renderers[i].enabled = enabled;
    }

    /// <summary>Whether a world point lies strictly inside the main camera's viewport (depth not tested).</summary>
    public bool IsInView(Vector3 worldPos)
    {
        if (m_MainCamera == null) return false;
        var v = m_MainCamera.WorldToViewportPoint(worldPos);
        return v.X > 0f && v.X < 1f && v.Y > 0f && v.Y < 1f;
    }

    protected override void Update()
    {
        if (m_Started && _perlin != null)
        {
            // Amplitude jumps, frequency glides: a shake starts and stops abruptly but never judders in pitch.
            _perlin.amplitudeGain = _targetAmplitude;
            _perlin.frequencyGain = Mathf.Lerp(_perlin.frequencyGain, _targetFrequency, Time.deltaTime * ShakeLerpSpeed);
        }
        if (m_Started) HideRoofs();
        // A shake of no time still shows for the frame it starts in.
        if (!_shaking) return;
        _shakeLeft -= Time.deltaTime;
        if (_shakeLeft > 0) return;
        _shaking = false;
        CameraReset();
    }

    void HideRoofs()
    {
        var target = m_VirtualCamera != null ? m_VirtualCamera.follow : null;
        if (target == null || m_MainCamera == null) return;
        var from = m_MainCamera.transform.position;
        var to = target.position;
        float dist = Vector3.Distance(from, to);
        int n = 0;
        if (dist > 1e-4f)
        {
            var dir = (to - from) / dist;
            n = Physics.RaycastNonAlloc(from, dir, m_RoofHits, dist, RoofLayers, QueryTriggerInteraction.Collide);
            // A full buffer may have left the farther hits out, a roof among them: room for all of them, once.
            while (n == m_RoofHits.Length)
            {
                m_RoofHits = new RaycastHit[m_RoofHits.Length * 2];
                n = Physics.RaycastNonAlloc(from, dir, m_RoofHits, dist, RoofLayers, QueryTriggerInteraction.Collide);
            }
        }

        for (int i = 0; i < _curcolliderObjects.Count; i++) _lastColliderObjects.Add(_curcolliderObjects[i]);
        _curcolliderObjects.Clear();
        for (int i = 0; i < n; i++)
        {
            var c = m_RoofHits[i].collider;
            m_RoofHits[i] = default;
            if (c == null || !c.CompareTag(RoofTag)) continue;
            var go = c.gameObject;
            // A roof the camera follows (the camp's plane while it lands) is what it looks at, not in the way.
            if (_curcolliderObjects.Contains(go) || target.IsChildOf(go.transform)) continue;
            _curcolliderObjects.Add(go);
            SetMaterialsColor(RoofRenderers(go), false);
        }
        for (int i = _lastColliderObjects.Count - 1; i >= 0; i--)
        {
            var go = _lastColliderObjects[i];
            if (go == null)
            {
                // A destroyed roof has nothing left to show.
                _lastColliderObjects.RemoveAt(i);
                m_RoofRenderers.Remove(go!);
                continue;
            }
            if (_curcolliderObjects.Contains(go)) _lastColliderObjects.RemoveAt(i);
        }
        for (int i = 0; i < _lastColliderObjects.Count; i++) SetMaterialsColor(RoofRenderers(_lastColliderObjects[i]), true);
    }

    Renderer[] RoofRenderers(GameObject go)
    {
        if (!m_RoofRenderers.TryGetValue(go, out var r))
        {
            r = go.GetComponentsInChildren<Renderer>(true);
            m_RoofRenderers[go] = r;
        }
        return r;
    }
}
