using System.Numerics;
using Ashveil.Engine;

namespace Ashveil;

/// <summary>A survivor's walking path: its walkable variants and whether it walks again at the end.</summary>
public class SurvivorMovePath : Behaviour
{
    public List<SurvivorMovePathChild> m_Points = new();
    public bool m_Loop;
}

/// <summary>
/// One walkable variant: points sampled one per 0.033 s step at its speed, the stops among them (ascending
/// point indices) with their events, walk animations, turning speed, speech and a use cap.
/// </summary>
public class SurvivorMovePathChild : Behaviour
{
    public List<Vector3> m_Position = new();
    public List<int> m_PosIndex = new();
    public List<string> m_Anim = new() { "Walk_01", "Walk_02", "Walk_03" };
    public int m_AngleSpeed = 100;
    public List<int> m_Dialogs = new();
    public float m_DialogTime;
    public int m_Number = 100;
    public int m_CurNumber;
    public bool m_Back;
    public List<SurvivorMovePathChildEvent> m_Events = new();

    /// <summary>A stop event; each role walking the path acts on its own copy.</summary>
    public sealed class SurvivorMovePathChildEvent
    {
        public enum ActiveType { Dialog = 0, Anim = 1, Stop = 2 }

        public int m_Id;
        public ActiveType m_ActiveType;
        public int m_RandomValue = 100;
        public string m_Name = string.Empty;
        public float m_Time;
        public List<int> m_Random = new();
        public bool m_Done;
        public bool m_Show;

        public SurvivorMovePathChildEvent() { }

        public SurvivorMovePathChildEvent(SurvivorMovePathChildEvent template)
        {
            m_Id = template.m_Id;
            m_ActiveType = template.m_ActiveType;
            m_RandomValue = template.m_RandomValue;
            m_Name = template.m_Name;
            m_Time = template.m_Time;
            m_Random = template.m_Random;
        }

        /// <summary>Acts once per reset; a pause or an animation is done after its time on the role's frame timer.</summary>
        public void Show(Role role, string backAnim)
        {
            if (m_Show) return;
            m_Show = true;
            if (Ashveil.Engine.Core.Random.Range(0, 100) >= m_RandomValue)
            {
                m_Done = true;
                return;
            }
            switch (m_ActiveType)
            {
                case ActiveType.Dialog:
                    // Speech bubbles come with the story dialogs; the stop does not wait for one.
                    m_Done = true;
                    break;
                case ActiveType.Stop:
                    role.m_Weapon.ClearSpeed();
                    Later(role, null);
                    break;
                case ActiveType.Anim:
                    role.PlayAllAnim(m_Name);
                    Later(role, backAnim);
                    break;
            }
        }

        void Later(Role role, string? anim)
        {
            if (!(m_Time > 0))
            {
                Finish(role, anim);
                return;
            }
            role.m_RenderTimer.AddTimer(1, m_Time, (_, _) => Finish(role, anim));
        }

        void Finish(Role role, string? anim)
        {
            if (anim != null) role.PlayAllAnim(anim);
            m_Done = true;
        }

        public void Reset()
        {
            m_Show = false;
            m_Done = false;
        }

        public void Complete() => m_Done = true;
    }
}
