/*
 * Moves a decoy along a fixed line and keeps its proxy role under it, so zombies chase the proxy.
 * Init takes the direction from the hero's position and starts the clocks; FixedUpdate then
 * drives, renews the lure at short intervals and calls End when the life runs out.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// The decoy car: it drives away from the hero, faster the farther from the hero it was placed, drawing the
/// zombies near it for its short life, then is gone.
/// </summary>
public class Car : TempElement
{
    public const float LureInterval = 0.1f;
    public const string NormalAnim = "Normal";
    public const string DeathAnim = "Death";

    public float m_Speed = 3f;
    public float m_AliveTime = 3f;
    public float m_Range = 10f;
    public AudioSource? m_Audio;
    public Vector3 _Dir;
    public bool move;

    float m_Life;
    float m_SinceLure;
    /// <summary>
    /// Shared by all cars as a scratch list: Lure fills and empties it within one call.
    /// </summary>
    static readonly List<Entity> s_Roles = new(256);

    protected override TargetType ProxyTargetType => TargetType.Car;

    public override void Init()
    {
        base.Init();
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        var from = hero != null ? hero.transform.position : transform.position;
        // Left unnormalised on purpose of speed: placed 2 units from the hero at m_Speed 3, the
        // car covers 6 units a second. At zero distance it stands still.
        _Dir = transform.position - from;
        // Height is dropped, so the car neither climbs nor sinks when the hero stands at another
        // level.
        _Dir.Y = 0f;
        m_Life = 0f;
        m_SinceLure = 0f;
        Lure();
        if (m_Anim != null) m_Anim.Play(NormalAnim);
        if (m_Audio != null) m_Audio.Play();
        move = true;
    }

    protected override void FixedUpdate()
    {
        if (!move) return;
        float dt = Time.fixedDeltaTime;
        if (_Dir.LengthSquared() > 1e-8f) transform.rotation = Rotation.LookRotation(_Dir, Vector3.UnitY);
        transform.position += _Dir * (m_Speed * dt);
        var proxy = _visualRole;
        if (proxy != null) proxy.transform.position = transform.position;

        m_SinceLure += dt;
        // The small tolerance absorbs float error: steps that add up to just under 0.1 still
        // count, instead of waiting for one more.
        if (m_SinceLure >= LureInterval - 1e-5f)
        {
            m_SinceLure = 0f;
            Lure();
        }
        m_Life += dt;
        if (m_Life >= m_AliveTime - 1e-5f) End();
    }

    /// <summary>Every zombie near the car takes its proxy as the car to chase.</summary>
    void Lure()
    {
        var proxy = _visualRole;
        var group = Game.Entity?.GetEntityGroup(EntityExtension.RoleGroup);
        // Without a proxy there is nothing to chase; a later interval tries again.
        if (proxy == null || group == null) return;
        var here = transform.position;
        float range2 = m_Range * m_Range;
        group.GetAllEntities(s_Roles);
        for (int i = 0; i < s_Roles.Count; i++)
        {
            if (s_Roles[i].Logic is not Role zombie || zombie.Camp != CampType.Zombie) continue;
            // Compares squares to spare a root; a zombie exactly at m_Range is left out.
            if (Vector3.DistanceSquared(zombie.transform.position, here) >= range2) continue;
            zombie.ZombieTargetCollection?.SetTarget(TargetType.Car, proxy);
        }
        // Leaves no entity references behind in the static list.
        s_Roles.Clear();
    }

    void End()
    {
        KillProxy();
        move = false;
        StopAllCoroutines();
        if (m_Anim != null) m_Anim.Play(DeathAnim);
        if (m_Audio != null) m_Audio.Stop();
        Destroy(gameObject);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.collider;
        if (other == null || !other.gameObject.CompareTag("Item")) return;
        // Turns off contact between each of the car's colliders and the item, so dropped items do
        // not block it.
        foreach (var own in GetComponentsInChildren<Collider>()) Physics.IgnoreCollision(own, other);
    }
}
