using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

// Sensing: zombies remember what they saw or heard; heroes and teammates search with their ray fan.
public sealed partial class Role
{
    /// <summary>
    /// A zombie's memory of target slots. Each slot with a forget time empties that long (of the zombie's own
    /// time) after it was last filled; a woken zombie forgets nothing.
    /// </summary>
    public sealed class TargetCollections
    {
        static readonly TargetType[] s_Slots =
        {
            TargetType.CtrlHero, TargetType.OtherHero, TargetType.SignTower, TargetType.Car, TargetType.Wall, TargetType.Attacker,
        };
        const int SlotCount = (int)TargetType.None + 1;

        public readonly TimerMgr timerMgr;
        public readonly Dictionary<int, Role?> targetDic = new();
        public readonly Dictionary<int, float> forgetTime = new();
        public readonly Dictionary<int, int> forgetTimerDic = new();
        public SoundSource? soundTarget;
        public int soundTimerId = -1;
        public readonly Role role;

        // One callback per slot, made with the memory, so a restart or a new forget timer allocates no closure.
        readonly TimerMgr.TimerFunc[] m_OnForget = new TimerMgr.TimerFunc[SlotCount];
        readonly TimerMgr.TimerFunc m_OnForgetSound;

        // The tables by slot, kept in step with them by every write here (nothing else writes them): every hero
        // step reaches every zombie, and a look-up in three tables and the timers' own each time was most of what
        // hearing it cost. A slot's target, forget time and timer sit side by side, so a hero's step meets one
        // line of the memory. A slot's timer is the one its forget timer's id named when it was made; it still is
        // that timer while it carries that id and is not deleted (a deleted timer is reused only under a new id).
        struct Slot
        {
            public Role? Target;
            public TimerMgr.Timer? ForgetTimer;
            public float ForgetAfter;
            public int ForgetTimerId;
            public bool Held;
        }
        readonly Slot[] m_Slots = new Slot[SlotCount];

        /// <summary>Asks for the memory's first slots (the heroes') ahead of a hero's step reaching them.</summary>
        internal void AskForSlots() => CacheHint.Object(m_Slots, 128);

        public TargetCollections(TimerMgr timer, DataTable_Role? row, Role owner)
        {
            timerMgr = timer;
            role = owner;
            for (int i = 0; i < SlotCount; i++)
            {
                int slot = i;
                m_OnForget[i] = (_, _) => Forget(slot);
            }
            m_OnForgetSound = (_, _) => { ForgetSound(); soundTimerId = -1; };
            Restart(row);
        }

        /// <summary>
        /// Back to what a new memory holds, for the role's next life: its tables and callbacks are kept, so a
        /// respawn builds none. The role's timers were all dropped at its show, so no old forget timer fires here.
        /// </summary>
        public void Restart(DataTable_Role? row)
        {
            targetDic.Clear();
            forgetTime.Clear();
            forgetTimerDic.Clear();
            Array.Fill(m_Slots, new Slot { ForgetAfter = float.NaN });
            soundTarget = null;
            soundTimerId = -1;
            foreach (var s in s_Slots) Put((int)s, null);
            if (role.RoleData?.DefActive == true || row == null) return;
            var list = row.ForgetTime;
            int n = list?.Count ?? 0;
            if (n < 3)
                RowWarnings.Once("ForgetTime", row.Id, "Role {0} has {1} ForgetTime values, three are needed: slots without one are never forgotten.", row.Id, n);
            if (n > 0)
            {
                SetForgetTime(TargetType.CtrlHero, list![0]);
                SetForgetTime(TargetType.OtherHero, list[0]);
            }
            if (n > 1) SetForgetTime(TargetType.Attacker, list![1]);
            if (n > 2) SetForgetTime(TargetType.SoundSource, list![2]);
        }

        /// <summary>The slot forgets its role that long after it was last filled, also in a memory that forgets nothing else.</summary>
        public void ForgetAfter(TargetType type, float time)
        {
            int t = (int)type;
            if (t < 0 || t >= SlotCount || type == TargetType.SoundSource || !(time > 0)) return;
            SetForgetTime(type, time);
        }

        void SetForgetTime(TargetType type, float time)
        {
            forgetTime[(int)type] = time;
            m_Slots[(int)type].ForgetAfter = time;
        }

        void Put(int slot, Role? target)
        {
            ref var at = ref m_Slots[slot];
            if (at.Held && ReferenceEquals(at.Target, target)) return;
            targetDic[slot] = target;
            at.Target = target;
            at.Held = true;
        }

        void Forget(int slot)
        {
            if (targetDic.ContainsKey(slot)) Put(slot, null);
            forgetTimerDic.Remove(slot);
            m_Slots[slot].ForgetTimer = null;
        }

        public void SetTarget(TargetType type, Role? target)
        {
            int t = (int)type;
            if (t < 0 || t >= SlotCount) return;
            Put(t, target);
            ref var at = ref m_Slots[t];
            float after = at.ForgetAfter;
            if (float.IsNaN(after)) return;
            var held = at.ForgetTimer;
            if (held != null && held.Guid == at.ForgetTimerId && !held.m_Deleted)
            {
                held.ResetTime(after);
                return;
            }
            NewForgetTimer(t, after);
        }

        void NewForgetTimer(int slot, float time)
        {
            int id = timerMgr.AddTimer(1, time, m_OnForget[slot]);
            forgetTimerDic[slot] = id;
            ref var at = ref m_Slots[slot];
            at.ForgetTimerId = id;
            at.ForgetTimer = timerMgr.Get(id);
        }

        public void SetSoundTarget(SoundSource sound)
        {
            if (!ReferenceEquals(soundTarget, sound))
            {
                FireNoisePool.Hold(sound);
                FireNoisePool.Release(soundTarget);
            }
            soundTarget = sound;
            if (role.RoleData?.DefActive == true) return;
            if (!forgetTime.TryGetValue((int)TargetType.SoundSource, out float time)) return;
            var timer = soundTimerId >= 0 ? timerMgr.Get(soundTimerId) : null;
            if (timer != null) timer.ResetTime(time);
            else soundTimerId = timerMgr.AddTimer(1, time, m_OnForgetSound);
        }

        public Role? GetTarget(TargetType type)
        {
            if (type == TargetType.SoundSource) return null;
            int t = (int)type;
            if (t >= 0 && t < SlotCount) return m_Slots[t].Target;
            return targetDic.TryGetValue(t, out var r) ? r : null;
        }

        public SoundSource? GetSoundSource() => soundTarget;

        /// <summary>Lets go of the remembered noise.</summary>
        public void ForgetSound()
        {
            FireNoisePool.Release(soundTarget);
            soundTarget = null;
        }

        public bool CheckTarget(TargetType type)
        {
            if (type == TargetType.SoundSource) return soundTarget != null;
            int t = (int)type;
            Role? r;
            if (t >= 0 && t < SlotCount) r = m_Slots[t].Target;
            else if (!targetDic.TryGetValue(t, out r)) return false;
            if (r == null) return false;
            if (!r.Visible)
            {
                Put(t, null);
                return false;
            }
            return !r.m_Death;
        }

        /// <summary>Empties every slot; the noise and the timers stay.</summary>
        public void Reset()
        {
            foreach (var s in s_Slots) Put((int)s, null);
        }

        /// <summary>Nothing is forgotten any more: the forget times go, and so do the timers already running.</summary>
        public void SetActive()
        {
            forgetTime.Clear();
            for (int i = 0; i < SlotCount; i++)
            {
                m_Slots[i].ForgetAfter = float.NaN;
                m_Slots[i].ForgetTimer = null;
            }
            // The pairs, not .Values: that view is an object of its own, made on a zombie's first wake.
            foreach (var kv in forgetTimerDic) timerMgr.DelTimer(kv.Value);
            forgetTimerDic.Clear();
            if (soundTimerId >= 0) timerMgr.DelTimer(soundTimerId);
            soundTimerId = -1;
            if (role.RoleData != null) role.RoleData.DefActive = true;
        }
    }

    public TargetCollections? ZombieTargetCollection { get => m_Hot.Memory; private set => m_Hot.Memory = value; }

    public bool PriorTarget;

    bool m_HeroEventSubscribed;

    /// <summary>Set-up of a zombie's memory and hearing at show.</summary>
    void InitTargets()
    {
        PriorTarget = false;
        if (!IsZombie)
        {
            ZombieTargetCollection?.ForgetSound();
            ZombieTargetCollection = null;
            return;
        }
        ZombieTargetCollection?.ForgetSound();
        // The timers the last life's memory set went with the timer reset at this show.
        if (ZombieTargetCollection is { } memory && ReferenceEquals(memory.timerMgr, m_Timer)) memory.Restart(m_RoleData?.Table);
        else ZombieTargetCollection = new TargetCollections(m_Timer, m_RoleData?.Table, this);
        if (Game.Event == null || m_HeroEventSubscribed) return;
        Hearing.Join(this);
        m_HeroEventSubscribed = true;
    }

    void ReleaseTargets()
    {
        PriorTarget = false;
        ZombieTargetCollection?.ForgetSound();
        if (!m_HeroEventSubscribed) return;
        m_HeroEventSubscribed = false;
        Hearing.Leave(this);
    }

    /// <summary>
    /// The zombies that hear the heroes' steps and noises, told in the order they began to listen by one handler
    /// instead of one each: every hero step reaches every zombie, and a delegate per zombie was an object more to
    /// load and a guarded call more per zombie. The next zombies' objects are asked for while one is told.
    /// A zombie that leaves or joins while the zombies are being told is as with a handler of its own: one that
    /// leaves is still told this time, one that joins first hears the next.
    /// </summary>
    static class Hearing
    {
        static readonly List<Role> s_Zombies = new();
        // Joins and leaves while telling, applied in their order once it is done.
        static readonly List<(Role role, bool join)> s_Later = new();
        static readonly EventHandler<GameEventArgs> s_Handler = Tell;
        static object? s_Subscribed;
        static int s_Telling;

        static Hearing() => EngineLoop.Resetting += Reset;

        static void Reset()
        {
            s_Zombies.Clear();
            s_Later.Clear();
            s_Subscribed = null;
            s_Telling = 0;
        }

        public static void Join(Role zombie)
        {
            var events = Game.Event;
            if (events != null && !ReferenceEquals(events, s_Subscribed))
            {
                events.Subscribe(HeroEventArgs.EventId, s_Handler);
                s_Subscribed = events;
            }
            if (s_Telling > 0) s_Later.Add((zombie, true));
            else if (!s_Zombies.Contains(zombie)) s_Zombies.Add(zombie);
        }

        public static void Leave(Role zombie)
        {
            if (s_Telling > 0) s_Later.Add((zombie, false));
            else s_Zombies.Remove(zombie);
        }

        static void Tell(object? sender, GameEventArgs e)
        {
            var zombies = s_Zombies;
            int n = zombies.Count;
            s_Telling++;
            try
            {
                for (int i = 0; i < n; i++)
                {
                    if (i + 4 < n) CacheHint.Object(zombies[i + 4]);
                    if (i + 3 < n) zombies[i + 3].AskForHot();
                    if (i + 2 < n) zombies[i + 2].AskForHearing();
                    if (i + 1 < n) zombies[i + 1].ZombieTargetCollection?.AskForSlots();
                    try { zombies[i].UpdateTarget(sender, e); }
                    catch (Exception ex) { Log.Error("Event '{0}' handler threw: {1}", e.GetType().Name, ex); }
                }
            }
            finally
            {
                if (--s_Telling == 0 && s_Later.Count > 0)
                {
                    for (int i = 0; i < s_Later.Count; i++)
                    {
                        var (role, join) = s_Later[i];
                        if (!join) s_Zombies.Remove(role);
                        else if (!s_Zombies.Contains(role)) s_Zombies.Add(role);
                    }
                    s_Later.Clear();
                }
            }
        }
    }

    // What hearing reads first: the memory, the transform, the data.
    void AskForHearing()
    {
        CacheHint.Object(ZombieTargetCollection);
        gameObject.transform.AskForPose();
        CacheHint.Object(m_RoleData, 128);
    }

    /// <summary>A zombie hears a noise or sees a hero or teammate that announced itself.</summary>
    public void UpdateTarget(object? sender, GameEventArgs e)
    {
        var memory = ZombieTargetCollection;
        if (memory == null) return;
        if (Chaptercontroller.Instance.LockFindTarget || m_LockFindTarget)
        {
            memory.Reset();
            return;
        }
        if (e is not HeroEventArgs he) return;
        var pos = CachedTransform.position;
        if (he.IsSound)
        {
            var sound = he.Sound;
            if (sound == null) return;
            if (Vector3.Distance(pos, sound.SoundPosition) < sound.SoundRange)
            {
                memory.SetSoundTarget(sound);
                if (!memory.CheckTarget(TargetType.CtrlHero)) memory.SetTarget(TargetType.CtrlHero, Chaptercontroller.Instance.HeroInCtrl);
            }
            return;
        }
        if (he.Hero is not Role seen || seen == null || !seen.Visible || seen.Invisible) return;
        if (m_RoleData?.Table?.FTRangeType != 0) pos.Y = 0;
        float d = Vector3.Distance(pos, seen.CachedTransform.position);
        if (d > (m_RoleData?.FindTargetRange ?? 0)) return;
        if (seen.Camp != CampType.Hero && seen.Camp != CampType.NPC) return;
        memory.SetTarget(seen.IsHero ? TargetType.CtrlHero : TargetType.OtherHero, seen);
    }

    public void SwitchTarget(TargetType type)
    {
        switch (type)
        {
            case TargetType.CtrlHero:
            case TargetType.OtherHero:
            case TargetType.SignTower:
            case TargetType.Wall:
            case TargetType.Car:
            case TargetType.Attacker:
                Target = ZombieTargetCollection?.GetTarget(type);
                break;
            case TargetType.None:
                Target = null;
                break;
        }
    }

    public bool HasTarget(TargetType type) => ZombieTargetCollection?.CheckTarget(type) ?? false;

    /// <summary>The ray-fan search of the role's weapon: from its offset, on the layers the weapon is set for.</summary>
    public Role? HeroFindTarget(float range) => m_Weapon.FindTarget(range);

    public float DistanceToHero()
    {
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        return hero == null ? float.MaxValue : Vector3.Distance(CachedTransform.position, hero.CachedTransform.position);
    }

    public float DistanceToTarget()
    {
        var t = m_Target;
        if (t == null) return float.MaxValue;
        var a = CachedTransform.position;
        var b = t.CachedTransform.position;
        return new Vector2(a.X - b.X, a.Z - b.Z).Length();
    }

    public float EnemyAngle()
    {
        if (m_Car != null) return m_Car.m_Angle;
        var t = m_Target;
        return t == null ? FaceAngle : AimTools.GetFromToPosAngle(CachedTransform.position, t.CachedTransform.position);
    }

    public bool Invisible
    {
        get => !Visible || m_Invisible;
        set => m_Invisible = value;
    }

    public void SetInvisibleEffect(bool b)
    {
        m_Invisible = b;
        m_Extension?.HideHpUi(b);
    }
}
