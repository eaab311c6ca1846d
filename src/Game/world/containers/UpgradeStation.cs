using Ashveil.Engine;

namespace Ashveil;

/// <summary>A workbench: opening it gives the hero its buffs for good, in the save and on the fighting hero.</summary>
public class UpgradeStation : CanOpenItem
{
    public const string GrantedText = "攻击+10，生命+ 50";

    public List<int> BuffID = new() { 40001, 40003 };

    public override void Open()
    {
        base.Open();
        var saved = Game.DataModule?.GetDataModule<PlayerDataModule>()?.GetHeroData(Role.MainHeroTypeId);
        if (saved == null) Log.Warning("{0}: no saved hero {1}; its buffs are not saved.", name, Role.MainHeroTypeId);
        var hero = Chaptercontroller.Instance.GetDefaultHero() as Role;
        if (hero == null) Log.Warning("{0}: no default hero in the fight; its buffs wait for the save.", name);
        foreach (int id in BuffID)
        {
            saved?.Buffs.Add(id);
            hero?.AddBuff(id);
            Log.Info("Role {0} 增加Buff {1}", hero?.Id ?? Role.MainHeroTypeId, id);
        }
        GameServices.Toasts.Notice(GrantedText);
    }
}
