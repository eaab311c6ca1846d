using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The rescue helicopter on the road: it comes down, waits, then climbs away and is released. Once it has landed
/// the controlled hero walking into it boards it (its zone covers the cabin, door side included; one who stood
/// where it came down is inside when the zone opens, and the zone's switching on tells it so): he sits in it
/// while it climbs, and the trip lands him in the camp by plane.
/// </summary>
public class OnPlane : Behaviour
{
    public const string PlaneAnim = "Plane";
    const int WaitParam = 32;

    public float DelayTime = 3f;
    public Animator? Anim;
    public Transform? m_Role;
    public float _cacheTime;
    public bool _triggered;

    Role? m_Hero;
    float m_Wait = -1f, m_Waited;
    bool m_FlyingOff, m_Landed;
    float m_FlyOffTime;
    Collider? m_Door;

    public bool Boarded => _triggered;
    public bool FlyingOff => m_FlyingOff;
    public bool Landed => m_Landed;

    protected override void Awake()
    {
        PlaneAnimations.EnsureRegistered();
        m_Door = GetComponent<Collider>();
        // Shut while it comes down: the hero would otherwise board a helicopter still in the air.
        if (m_Door != null) m_Door.enabled = false;
    }

    protected override void Update()
    {
        if (m_Wait < 0f) m_Wait = ReadWait();
        float dt = Time.deltaTime;
        if (_triggered)
        {
            if (m_Role != null) m_Role.position = transform.position + ModelOffset();
            _cacheTime += dt;
            if (_cacheTime >= DelayTime) Arrive();
            return;
        }
        if (!m_FlyingOff)
        {
            if (!m_Landed && HasLanded())
            {
                m_Landed = true;
                if (m_Door != null) m_Door.enabled = true;
            }
            m_Waited += dt;
            if (m_Waited >= m_Wait) FlyOff();
            return;
        }
        m_FlyOffTime += dt;
        if (m_FlyOffTime >= DelayTime && FightGameController.Instance is FightRunGameController road) road.ReleasePlane();
    }

    /// <summary>The descent has played out (a helicopter without one stands at once).</summary>
    bool HasLanded()
    {
        if (Anim == null) return true;
        var state = Anim.GetCurrentAnimatorStateInfo(0);
        return !state.IsName(PlaneAnimations.Land) || state.normalizedTime >= 1f;
    }

    static float ReadWait()
    {
        var raw = DataRows.Get<DataTable_GameParam>(WaitParam)?.Param;
        if (float.TryParse(raw, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float s)) return s;
        Log.Error("GameParam {0} ('{1}') is not the helicopter's wait; it leaves at once.", WaitParam, raw ?? "");
        return 0f;
    }

    Vector3 ModelOffset()
    {
        var model = transform.Find(PlaneAnimations.ModelPath);
        return model != null ? model.position - transform.position : Vector3.Zero;
    }

    void FlyOff()
    {
        m_FlyingOff = true;
        // Nobody boards a helicopter already climbing away.
        if (m_Door != null) m_Door.enabled = false;
        Anim?.Play(PlaneAnimations.FlyAway);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_triggered || m_FlyingOff) return;
        var hero = other.GetComponentInParent<Role>();
        if (hero == null || hero.IsDeath || !ReferenceEquals(hero, Chaptercontroller.Instance.HeroInCtrl)) return;
        Board(hero);
    }

    public void Board(Role hero)
    {
        if (_triggered) return;
        _triggered = true;
        if (m_Door != null) m_Door.enabled = false;
        m_Hero = hero;
        m_Role = hero.CachedTransform;
        var camera = CameraController.Instance;
        if (camera != null && camera.m_StoryMovieTarget != null)
        {
            camera.m_StoryMovieTarget.position = hero.CachedTransform.position;
            camera.m_StoryMovieTarget.SetParent(hero.CachedTransform, true);
            camera.FollowNone();
        }
        hero.m_StateMachine?.ChangeState(RoleStateType.Story);
        hero.PlayAllAnim(PlaneAnim);
        hero.CachedTransform.rotation = transform.rotation;
        _cacheTime = 0f;
        Anim?.Play(PlaneAnimations.FlyAway);
        if (Game.UI?.GetUIForm(UIFormId.MainFightForm) is MainFightForm hud) hud.Visible = false;
    }

    void Arrive()
    {
        int camp = Game.DataModule?.GetDataModule<CampDataModule>()?.GetCurrentCamp() ?? 0;
        if (camp <= 0) camp = 1;
        var camera = CameraController.Instance;
        if (camera != null && camera.m_StoryMovieTarget != null) camera.m_StoryMovieTarget.SetParent(null, true);
        if (FightGameController.Instance is FightRunGameController road) road.GoCamp(camp, true);
        else Log.Error("The helicopter landed outside a road fight; no camp to fly to.");
        gameObject.SetActive(false);
    }
}
