/*
 * Turns a per-model text table of speeds into movement for a Role. Initialize binds the role and
 * fetches the table, shared through a static dictionary by roles with the same asset name. Check
 * then starts the motion of an animation name, LogicUpdate feeds its speeds to the role step by
 * step, and LateUpdate holds the rig's root in place. Until Initialize has run and the table has
 * loaded, Check does nothing.
 */
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>
/// Plays a model's authored motion through the role's mover: one speed (or speed pair) per 0.033 s step while
/// the animation of that name plays, with the rig's root pinned so the animation's own travel does not add.
/// </summary>
public class FbxMove : Behaviour
{
    public const string PathFormat = "Assets/Res/FbxConfig/{0}.txt";
    const int LoadPriority = 32;

    static readonly Dictionary<string, FbxMoveDatas> m_SpeedDatas = new(StringComparer.Ordinal);

    Role? m_Role;
    bool m_Is;
    float m_CurTime;
    int m_Idx;
    FbxMoveDatas? m_Datas;
    List<float>? m_Speeds;
    Vector3 m_InitPosition;
    Transform? m_Root;
    public bool m_UseX = true;
    /// <summary>
    /// Set when a motion starts and kept after its last speed, so the root stays pinned until a
    /// later Check clears it and zeroes both speeds.
    /// </summary>
    bool m_Reset;
    /// <summary>
    /// Outlives m_Reset by one LateUpdate, which pins the root a last time after the motion is
    /// dropped.
    /// </summary>
    bool m_ResetDelay;
    bool m_UseY;

    public bool IsPlaying => m_Is;

    protected override void Awake()
    {
        m_Root = transform.Find("FBX/Bip001");
        if (m_Root == null) Log.Error("not FBX/Bip001 {0}", gameObject.name);
        else m_InitPosition = m_Root.localPosition;
        m_UseX = true;
    }

    /// <summary>Once per pooled role, with the type id of its first show: roles of one model share its records.</summary>
    public void Initialize(Role role, int typeId)
    {
        m_Role = role;
        var row = Game.DataTable?.GetDataTable<DataTable_Entity>()?.GetDataRow(typeId);
        if (row == null)
        {
            Log.Error("no such roleid={0}", typeId);
            return;
        }
        if (m_SpeedDatas.TryGetValue(row.AssetName, out var datas))
        {
            m_Datas = datas;
            return;
        }
        m_Datas = new FbxMoveDatas();
        // Stored before the load ends, so a second role of this model takes the same record
        // instead of loading again, and sees Loaded once OnLoaded has parsed into it.
        m_SpeedDatas[row.AssetName] = m_Datas;
        string path = string.Format(PathFormat, row.AssetName);
        if (Game.Resource == null) return;
        Game.Resource.LoadAsset(path, typeof(string), LoadPriority, new LoadAssetCallbacks(OnLoaded, OnFailed), m_Datas);
    }

    static void OnLoaded(string assetName, object asset, float duration, object? userData)
    {
        if (userData is not FbxMoveDatas datas) return;
        string? text = asset as string ?? (asset is byte[] bytes ? System.Text.Encoding.UTF8.GetString(bytes) : asset?.ToString());
        datas.Parse(text ?? string.Empty, assetName);
    }

    static void OnFailed(string assetName, string error, object? userData) => Log.Error("{0}", assetName);

    /// <summary>Forgets every model's records (a new run).</summary>
    public static void ClearCache() => m_SpeedDatas.Clear();

    public void Reset()
    {
        m_Is = false;
        m_UseX = true;
    }

    /// <summary>
    /// While false, horizontal speeds are still stepped through but not applied, nor zeroed at the
    /// end.
    /// </summary>
    public void UseSpeedX(bool b) => m_UseX = b;

    public void Check(string name)
    {
        if (m_Datas == null || !m_Datas.Loaded || m_Role == null) return;
        if (m_Reset)
        {
            m_Role.SetSpeedSizeX(0);
            m_Role.SetSpeedSizeY(0);
        }
        m_Reset = false;
        m_Is = false;
        var data = m_Datas.Find(name);
        if (data == null) return;
        m_CurTime = 0;
        m_Idx = 0;
        m_Is = true;
        m_Reset = true;
        m_ResetDelay = true;
        m_Speeds = data.speed;
        m_UseY = data.useY;
        var target = m_Role.Target;
        if (target != null && m_Role.CurStateType != RoleStateType.Climb)
        {
            float a = AimTools.GetFromToPosAngle(m_Role.CachedTransform.position, target.CachedTransform.position);
            m_Role.m_MoveObject.Angle = a;
            m_Role.SetDir(a, false);
        }
    }

    /// <summary>
    /// Uses at most one entry per call and carries surplus time over. With dt equal to LogicStep,
    /// three speeds are set on calls one to three and the fourth call zeroes them, so the last
    /// speed also lasts a full step.
    /// </summary>
    public void LogicUpdate(float dt)
    {
        if (!m_Is || m_Role == null || m_Speeds == null) return;
        m_CurTime += dt;
        if (m_CurTime < Role.LogicStep) return;
        m_CurTime -= Role.LogicStep;
        if (m_Idx < m_Speeds.Count)
        {
            if (m_UseX) m_Role.SetSpeedSizeX(m_Speeds[m_Idx]);
            if (m_UseY)
            {
                // With m_UseY the list alternates horizontal and vertical speeds, hence the
                // advance by two.
                float y = m_Speeds[m_Idx + 1];
                m_Role.SetSpeedSizeY(y);
                if (y > 0)
                {
                    // Otherwise the mover would subtract gravity from the rise on each airborne
                    // frame.
                    m_Role.m_MoveObject.SetGravity(0);
                    m_Role.UseGravity(false);
                }
                m_Idx += 2;
            }
            else m_Idx += 1;
            return;
        }
        m_Is = false;
        if (m_UseX) m_Role.SetSpeedSizeX(0);
        if (m_UseY) m_Role.SetSpeedSizeY(0);
    }

    protected override void LateUpdate()
    {
        if (!m_ResetDelay || m_Root == null) return;
        var p = m_Root.localPosition;
        // Height is pinned only when the mover supplies it; otherwise the animation's own bobbing
        // is kept.
        m_Root.localPosition = new Vector3(m_InitPosition.X, m_UseY ? m_InitPosition.Y : p.Y, m_InitPosition.Z);
        if (!m_Reset) m_ResetDelay = false;
    }
}
