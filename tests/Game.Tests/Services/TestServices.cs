using Ashveil.Framework;

namespace Ashveil.Tests.Services;

/// <summary>Keeps every toast it is asked for.</summary>
sealed class ToastRecorder : IToasts
{
    public readonly List<int> FightTips = new();
    public readonly List<(object? Sender, string Text)> Tips = new();
    public readonly List<string> Notices = new();
    public void FightTip(int tipsId) => FightTips.Add(tipsId);
    public void Tip(object? sender, string text) => Tips.Add((sender, text));
    public void Notice(string text) => Notices.Add(text);
}

/// <summary>Shows the hero entities the way a test chooses; the controlled hero is not followed.</summary>
sealed class HeroShower : IHeroTeam
{
    readonly Action<int, DataTable_Role> m_Show;
    public HeroShower(Action<int, DataTable_Role> show) { m_Show = show; }
    public void ShowHero(int entityId, DataTable_Role row) => m_Show(entityId, row);
    public void CtrlHeroChanged(Role? previous, Role? current) { }
}
