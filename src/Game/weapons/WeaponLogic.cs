using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

public enum WeaponStep { Fire = 0, Aim = 1, Reload = 2 }

/// <summary>
/// Turns a shot into bullets and plays the weapon's presentation steps. A weapon asset without one cannot fire.
/// </summary>
public class WeaponLogic : Behaviour
{
    public bool _RandomOne;
    public bool LogicFinished;
    protected HashSet<int>? bulletTimerId;
    protected Weapon? _weapon;
    protected System.Numerics.Vector3 _bulletPos;
    protected int _targetId;
    protected int m_RandomIdx;
    protected List<int>? _effectIds;
    protected bool m_FirstBullet;
    protected int? _cacheSoundSerialID;

    public Weapon? Weapon => _weapon;
    public int RandomIdx => m_RandomIdx;

    public virtual void Initialize(Weapon weapon)
    {
        _weapon = weapon;
        bulletTimerId ??= new HashSet<int>();
        _effectIds ??= new List<int>();
        LogicFinished = false;
        m_RandomIdx = _RandomOne ? 999 : -1;
    }

    public virtual void Use()
    {
        LogicFinished = false;
        m_FirstBullet = true;
    }

    public virtual void Stop()
    {
        ClearAllTimer();
        LogicFinished = true;
    }

    public virtual void Aborted()
    {
        ClearAllTimer();
        LogicFinished = true;
    }

    /// <summary>Delayed bullets not created yet never will be.</summary>
    public void ClearAllTimer()
    {
        if (bulletTimerId == null || bulletTimerId.Count == 0) return;
        var timer = _weapon?.Owner?.m_Timer;
        if (timer != null)
            foreach (var id in bulletTimerId) timer.DelTimer(id);
        bulletTimerId.Clear();
        OnTimersCleared();
    }

    protected virtual void OnTimersCleared() { }

    public int PendingBullets => bulletTimerId?.Count ?? 0;

    /// <summary>The looping sounds of the aim, reload and fire steps.</summary>
    public void StopSound()
    {
        var parameter = _weapon?.m_Parameter;
        if (parameter == null) return;
        if (parameter.HasAim) StopStepSound(parameter.Aim);
        if (parameter.HasReload) StopStepSound(parameter.Reload);
        StopStepSound(parameter.Fire);
    }

    /// <summary>Hides what the presentation steps showed; hidden ids are forgotten.</summary>
    public void StopEffect()
    {
        StopSound();
        if (_effectIds == null) return;
        for (int i = 0; i < _effectIds.Count; i++) AimTools.HideEntity(_effectIds[i]);
        _effectIds.Clear();
    }

    /// <summary>Plays one of the weapon parameter's presentation steps.</summary>
    public void PlayStep(WeaponStep step, float percent)
    {
        var parameter = _weapon?.m_Parameter;
        if (parameter == null) return;
        var p = parameter.Step(step);
        PlayEffect(p.anim, p.fullBody, p.soundID, p.soundLoop, p.effect, percent);
    }

    /// <summary>Stops the looping sound of a step, if one plays.</summary>
    void StopStepSound(SkillParameter.StSkillParameter p)
    {
        if (!p.soundLoop || _cacheSoundSerialID is not int serial) return;
        Game.Sound?.StopSound(serial);
        _cacheSoundSerialID = null;
    }

    /// <summary>A presentation step: the owner's animation, a sound on the weapon and effects at the logic's point.</summary>
    public void PlayEffect(string anim, bool fullBody, int soundId, bool soundLoop, IReadOnlyList<int>? effects, float percent)
    {
        var owner = _weapon?.Owner;
        if (owner == null) return;
        if (!string.IsNullOrEmpty(anim))
        {
            if (fullBody) owner.PlayAllAnim(anim);
            else owner.PlayUpAnim(anim, percent, Role.UpBodyLayer);
        }
        if (soundId != 0 && Game.Sound != null && (!soundLoop || _cacheSoundSerialID == null))
            _cacheSoundSerialID = Game.Sound.PlaySound(soundId, _weapon!.Entity);
        if (effects == null) return;
        for (int i = 0; i < effects.Count; i++)
        {
            int id = WeaponEffects.Show(effects[i], owner.Id, transform.position, transform.rotation, true);
            if (id != 0) _effectIds!.Add(id);
        }
    }

    /// <summary>int(DamageScale × owner attack × r / 10), r drawn from the coefficient bounds ×10, both included.</summary>
    public int GetRoleAtk() => (int)RollRoleAtk();

    /// <summary>
    /// The untruncated roll behind <see cref="GetRoleAtk"/>, on the owner's attack as it fights: buffed and with
    /// its equipment, so a helmet of attack or an attack talent shows in every shot, and a gun talent in a gun's.
    /// </summary>
    public float RollRoleAtk()
    {
        var row = _weapon?.DataTable;
        var owner = _weapon?.Owner;
        if (row == null || owner == null) return 0;
        int min = (int)(row.CoefficientMin * 10f), max = (int)(row.CoefficientMax * 10f);
        int r = Ashveil.Engine.Core.Random.Range(min, max + 1);
        return row.DamageScale * owner.Atk * r / 10f * owner.WeaponDamageFactor(row);
    }

    /// <summary>A buff on the owner that carries this weapon as its source and a rolled attack.</summary>
    public BaseBuff? AddBuff(int buffId)
    {
        var row = _weapon?.DataTable;
        var owner = _weapon?.Owner;
        if (row == null || owner == null) return null;
        var buff = owner.AddBuff(buffId);
        buff?.SetBulletInfo(row.Id, row.WeaponType, owner.Id, GetRoleAtk(), owner.AtkAddPercent);
        return buff;
    }
}
