using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The boarding zone of a ride: by day the live controlled hero stepping in is seated, the car drives its route
/// at a steady speed, and at the route's end (or when night falls) the hero is let off at the exit point.
/// </summary>
public class SceneCarRide : Behaviour
{
    public SceneCar? m_Car;
    public Transform? m_Body;
    public Transform[] m_Route = Array.Empty<Transform>();
    public Transform? m_Exit;
    public float m_Speed = 8f;

    int m_Next;
    Vector3[] m_Points = Array.Empty<Vector3>();
    bool m_Used;

    public Role? Rider => m_Car != null ? m_Car.m_Role : null;
    public bool Used => m_Used;

    protected override void Start()
    {
        gameObject.layer = Layers.HeroZone;
        if (m_Car != null) m_Car.enabled = false;
        // The route is read once in world space: the points ride along with the body otherwise.
        m_Points = new Vector3[m_Route.Length];
        for (int i = 0; i < m_Route.Length; i++) m_Points[i] = m_Route[i] != null ? m_Route[i].position : Vector3.Zero;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (m_Used || m_Car == null || GlobalTime.Instance.InNight()) return;
        var role = other.GetComponentInParent<Role>();
        if (role == null || role.IsDeath || !ReferenceEquals(role, Chaptercontroller.Instance.HeroInCtrl)) return;
        Board(role);
    }

    public void Board(Role hero)
    {
        if (m_Car == null || m_Car.m_Role != null) return;
        m_Used = true;
        hero.m_Car = m_Car;
        m_Car.m_Role = hero;
        m_Car.enabled = true;
        m_Next = 0;
    }

    protected override void Update()
    {
        var car = m_Car;
        if (car == null || car.m_Role == null) return;
        if (car.m_Role.IsDeath || GlobalTime.Instance.InNight()) { LetOff(); return; }
        var body = m_Body != null ? m_Body : car.transform;
        float step = m_Speed * Time.deltaTime;
        while (step > 0f && m_Next < m_Points.Length)
        {
            var to = m_Points[m_Next];
            var d = to - body.position;
            d.Y = 0f;
            float len = d.Length();
            if (len <= step)
            {
                body.position = new Vector3(to.X, body.position.Y, to.Z);
                step -= len;
                m_Next++;
                continue;
            }
            body.position += d / len * step;
            body.rotation = Rotation.LookRotation(d / len);
            step = 0f;
        }
        if (m_Next >= m_Points.Length) LetOff();
    }

    public void LetOff()
    {
        var car = m_Car;
        if (car == null) return;
        var hero = car.m_Role;
        car.m_Role = null;
        car.enabled = false;
        if (hero == null) return;
        if (ReferenceEquals(hero.m_Car, car)) hero.m_Car = null;
        if (m_Exit != null) hero.CachedTransform.position = m_Exit.position;
        hero.m_StateMachine?.ChangeState(RoleStateType.Idle);
    }
}
