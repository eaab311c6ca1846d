/*
 * StartSing tweens the image's fill from 0 to 1, and Update keeps the bar at the screen point of
 * the bound transform. The bar hides itself when the tween completes, or at once through StopSing.
 * The tween handle is shared by these paths and is killed before a new cast, on a stop and on
 * destruction.
 */
using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>A cast bar that stands over a world point and fills over the cast's length, then hides.</summary>
public class SingUI : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public Transform? m_BindTsf;
    public Camera? m_Camera;
    public Image? m_Image;
    TweenHandle tween;

    public bool Singing => tween.IsActive;

    protected override void Start()
    {
        // Looked up once; while there is no camera or no bound transform, Follow leaves the bar
        // where it is.
        m_Camera = GameObject.FindWithTag(MainCameraTag)?.GetComponent<Camera>();
        if (m_Image != null) m_Image.fillAmount = 0f;
    }

    public void SetBindTransform(Transform? node) => m_BindTsf = node;

    public void StartSing(float seconds)
    {
        tween.Kill();
        if (m_Image == null)
        {
            Log.Warning("Cast bar '{0}' has no fill image.", gameObject.name);
            return;
        }
        var image = m_Image;
        image.fillAmount = 0f;
        gameObject.SetActive(true);
        // A negative length is raised to 0 before it reaches the tween.
        tween = Tween.To(() => image.fillAmount, v => image.fillAmount = v, 1f, Math.Max(0f, seconds))
            .SetEase(Ease.Linear)
            .SetTarget(this)
            .OnComplete(() => { if (this) gameObject.SetActive(false); });
        // Places the bar right away instead of leaving it at its old position until the next
        // Update.
        Follow();
    }

    public void StopSing()
    {
        tween.Kill();
        tween = default;
        if (m_Image != null) m_Image.fillAmount = 0f;
        gameObject.SetActive(false);
    }

    protected override void Update() => Follow();

    void Follow()
    {
        if (m_BindTsf == null || m_Camera == null) return;
        var p = m_Camera.WorldToScreenPoint(m_BindTsf.position);
        transform.position = new Vector3(p.X, p.Y, 0);
    }

    protected override void OnDestroy() => tween.Kill();
}
