using Ashveil.Engine;

namespace Ashveil;

/// <summary>Stages of steady speed change, each a (start speed, end speed, logic frames) triple; the last keeps going.</summary>
public sealed class AccelerateMove : BaseMove
{
    const float LogicFrame = 0.033f;
    readonly List<ChildAccelerateMove> m_Stages = new();
    // Stages are kept across shows of the pooled projectile; only the first m_Count are in use.
    int m_Count;
    int m_Index;

    public AccelerateMove(Transform transform) : base(transform) { }

    public override bool CanMove => m_Count > 0;

    /// <summary>Makes room for that many stages ahead, so a first flight with them makes nothing.</summary>
    public void Reserve(int stages)
    {
        while (m_Stages.Count < stages) m_Stages.Add(new ChildAccelerateMove(m_Tsf, this));
    }

    public override void Set(float angle, IReadOnlyList<float>? para)
    {
        base.Set(angle, para);
        m_Count = 0;
        int n = para?.Count ?? 0;
        for (int i = 0; i + 2 < n; i += 3)
        {
            if (m_Count == m_Stages.Count) m_Stages.Add(new ChildAccelerateMove(m_Tsf, this));
            m_Stages[m_Count++].Set(angle, para![i], para[i + 1], para[i + 2] * LogicFrame);
        }
        if (m_Count == 0)
        {
            Log.Error("Bullet no move para");
            return;
        }
        m_Index = 0;
        m_Stages[0].Begin();
        m_SpeedSize = m_Stages[0].SpeedSize;
    }

    public override void LogicUpdate(float dt)
    {
        if (m_Count == 0) return;
        var stage = m_Stages[m_Index];
        stage.Step(dt);
        m_SpeedSize = stage.SpeedSize;
    }

    internal void Next()
    {
        if (m_Index >= m_Count - 1) return;
        m_Index++;
        m_Stages[m_Index].Begin();
    }

    public override void ChangeAngle(float a)
    {
        base.ChangeAngle(a);
        if (m_Count > 0) m_Stages[m_Index].ChangeAngle(a);
    }

    /// <summary>One stage: a speed changing at a fixed rate for its duration.</summary>
    public sealed class ChildAccelerateMove : BaseMove
    {
        readonly AccelerateMove m_Owner;
        float m_Acc, m_Time, m_Duration;

        public ChildAccelerateMove(Transform transform, AccelerateMove owner) : base(transform) => m_Owner = owner;

        public void Set(float angle, float from, float to, float duration)
        {
            m_Angle = angle;
            m_Time = 0;
            m_Duration = duration;
            m_SpeedSize = duration > 0 ? from : to;
            m_Acc = duration > 0 ? (to - from) / duration : 0;
        }

        public void Begin() => RotationSpeedSize();

        public void Step(float dt)
        {
            m_Time += dt;
            float speed = m_SpeedSize + m_Acc * dt;
            if (speed != m_SpeedSize)
            {
                m_SpeedSize = speed;
                RotationSpeedSize();
            }
            CalcPositionByWorldSpeed(dt);
            if (m_Time >= m_Duration) m_Owner.Next();
        }

        public override void ChangeAngle(float a)
        {
            base.ChangeAngle(a);
            RotationSpeedSize();
        }
    }
}
