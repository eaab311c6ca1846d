using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// A camp-defence warning area: attackers entering it out of sight are marked at the screen edge, and a rush of
/// them sounds the alarm once per window of 100 frames.
/// </summary>
public class WarnintArea : Behaviour
{
    public const int Window = 100;
    public const int AlarmEntries = 10;

    public RandomSound? m_RandomSound;
    /// <summary>Where an unseen attacker entered; its marker is keyed by the attacker's entity id.</summary>
    public sealed class Entry { public System.Numerics.Vector3 At; }
    static readonly Entry s_At = new();

    MainFightForm? m_Hud;
    public int m_Cnt;
    public BoxCollider? m_BoxCollider;
    public int m_Frame;
    public bool m_Play;

    protected override void Start()
    {
        m_Cnt = 0;
        m_Frame = 0;
        m_Play = false;
        m_BoxCollider = GetComponent<BoxCollider>();
        if (m_RandomSound == null) Log.Warning("Warning area '{0}' has no alarm: it only marks attackers.", gameObject.name);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var role = other.GetComponent<Role>();
        if (role != null) Enter(role);
    }

    public void Enter(Role role)
    {
        var p = role.CachedTransform.position;
        if (!AimTools.IsInView(p) && Game.Event != null)
        {
            // Told at once, so one reused record of the position serves every entry and nothing is boxed.
            s_At.At = p;
            var e = MainFightFormEventArgs.Create(MainFightFormType.ShowCampDefenseEnemy, role.Id, 0, s_At);
            Game.Event.FireNow(this, e);
            Ashveil.Framework.ReferencePool.ReferencePool.Release(e);
        }
        if (m_Play) return;
        m_Cnt++;
        if (m_Cnt <= AlarmEntries) return;
        m_Play = true;
        m_RandomSound?.Play();
    }

    protected override void Update()
    {
        if (++m_Frame % Window != 0) return;
        // The HUD is looked up only when the one known is gone: the lookup builds its asset name.
        if (m_Hud == null || !m_Hud.isActiveAndEnabled) m_Hud = Game.UI?.GetUIForm(UIFormId.MainFightForm) as MainFightForm;
        m_Hud?.HideAllCampObject();
        m_Cnt = 0;
        m_Play = false;
        if (m_BoxCollider == null) return;
        // Off and on again: everyone still inside enters anew in the next contact pass.
        m_BoxCollider.enabled = false;
        m_BoxCollider.enabled = true;
    }
}
