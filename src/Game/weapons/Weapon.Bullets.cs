using Ashveil.Framework;

namespace Ashveil;

// Rounds: the clip, the reserve and what is written back to the hero's item.
public sealed partial class Weapon
{
    /// <summary>Melee, returning and bomb kinds, and every weapon not of the default hero, count no rounds.</summary>
    public bool NoNeedBullet()
    {
        if (m_NewWeaponCondition != null && m_NewWeaponCondition.NoNeedBullet()) return true;
        return m_Role == null || !m_Role.IsDefaultHero;
    }

    public bool NoBullet() => !NoNeedBullet() && m_CurBulletCnt == 0;
    // Pieces and melee have no clip to refill.
    public bool CanReloadBullet() => m_NewWeaponCondition?.NoNeedBullet() != true && m_MaxBulletCnt != 0 && m_CurBulletCnt < m_ClipBulletCnt;
    public bool FullBullet() => m_MaxBulletCnt == -1;
    public bool FullBulletClip() => m_ClipBulletCnt == -1;
    public int GetCost() => m_UseCost ? DataTable?.FireBulletCost ?? 0 : 0;

    public void InitBullet()
    {
        var row = DataTable;
        if (row == null) return;
        if (NoNeedBullet())
        {
            if (row.Type == 4) m_ClipBulletCnt = m_CurBulletCnt = row.ClipBullet;
            return;
        }
        m_ClipBulletCnt = row.ClipBullet;
        var item = m_WeaponItemData;
        if (m_Role?.RoleData != null && m_Role.RoleData.m_UseGun && item != null)
        {
            m_CurBulletCnt = Math.Max(item.BulletCount, 0);
            m_MaxBulletCnt = item.BulletCountAll;
            m_ReadItemCounts = true;
            OnChangeBullet();
            return;
        }
        int reserve = item?.BulletCount ?? 0;
        m_MaxBulletCnt = reserve == 0 ? row.TotalBullet : reserve;
        Reload();
    }

    public void Reload()
    {
        if (NoNeedBullet()) return;
        var item = m_WeaponItemData;
        if (m_Role?.RoleData != null && m_Role.RoleData.m_UseGun && item != null)
        {
            int need = m_ClipBulletCnt - m_CurBulletCnt;
            if (need > 0)
            {
                int take = Math.Min(need, item.BulletCountAll);
                item.BulletCountAll -= take;
                m_CurBulletCnt += take;
                m_MaxBulletCnt = item.BulletCountAll;
                FireHpUi(HpUI.eTips.BulletReload, m_MaxBulletCnt + m_CurBulletCnt);
            }
        }
        else if (m_ClipBulletCnt == -1)
        {
            m_CurBulletCnt = m_MaxBulletCnt;
            if (m_MaxBulletCnt != -1) m_MaxBulletCnt = 0;
        }
        else if (m_MaxBulletCnt == -1) m_CurBulletCnt = m_ClipBulletCnt;
        else if (m_ClipBulletCnt - m_CurBulletCnt >= m_MaxBulletCnt)
        {
            m_CurBulletCnt += m_MaxBulletCnt;
            m_MaxBulletCnt = 0;
        }
        else
        {
            m_MaxBulletCnt -= m_ClipBulletCnt - m_CurBulletCnt;
            m_CurBulletCnt = m_ClipBulletCnt;
        }
        OnChangeBullet();
    }

    public void AddBullet(int num)
    {
        if (NoNeedBullet() || m_CurBulletCnt == -1) return;
        m_CurBulletCnt = Math.Max(0, m_CurBulletCnt + num);
        OnChangeBullet();
    }

    /// <summary>
    /// Writes the clip back to the item, but only counts this show read from it: a weapon that never loaded the
    /// item (a teammate's, or one made unlimited by a forced fire) leaves the saved counts alone.
    /// </summary>
    public void OnChangeBullet()
    {
        if (m_ReadItemCounts && m_WeaponItemData != null && m_CurBulletCnt >= 0) m_WeaponItemData.BulletCount = m_CurBulletCnt;
        if (m_Role == null || !m_Role.IsHero) return;
        FireHpUi(HpUI.eTips.BulletChange, m_CurBulletCnt);
        FireHpUi(HpUI.eTips.BulletReload, m_MaxBulletCnt + m_CurBulletCnt);
    }

    public void OnWeaponDataRefresh()
    {
        if (m_WeaponItemData != null) m_MaxBulletCnt = m_WeaponItemData.BulletCountAll;
        FireHpUi(HpUI.eTips.BulletReload, m_MaxBulletCnt + m_CurBulletCnt);
    }
}
