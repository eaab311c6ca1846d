/*
 * Connects the service entries of GameServices to the running game. InstallGameServices creates
 * one of each adapter, and game code calls them through the properties of GameServices. The
 * adapters keep no fields: each call looks up the component, event queue or singleton it needs at
 * that moment, so they can be installed before those exist. NoService answers for an entry that is
 * neither overridden nor installed, once Missing has logged its name.
 */
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

public static partial class GameServices
{
    /// <summary>The localisation component's text; before it exists, the Language row's English column.</summary>
    sealed class LocalizedTexts : ITexts
    {
        public string GetText(int id)
        {
            if (id <= 0) return LocalizationExtension.NullText;
            var localization = GameEntry.GetComponent<LocalizationComponent>();
            if (localization != null) return localization.GetInfoById(id);
            // A row that is missing too gives the id as digits, so id 1234 shows as "1234" and the
            // gap can be traced.
            var row = DataRows.Get<DataTable_Language>(id);
            return row != null ? row.English : id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Toast records, queued to the toast form.</summary>
    sealed class EventToasts : IToasts
    {
        public void FightTip(int tipsId) => GameEvents.Fire(null, ToastEventArgs.CreateTips(tipsId));
        public void Tip(object? sender, string text) => GameEvents.Fire(sender, ToastEventArgs.CreateTips(text));
        public void Notice(string text) => GameEvents.Fire(null, ToastEventArgs.CreateNotice(text));
    }

    sealed class ConfirmDialog : IConfirm
    {
        public void Show(ConfirmFormInfo info) => UIExtension.OpenUIForm(Game.UI, UIFormId.ConfirmFrom, info);
    }

    sealed class FightHud : IHudCommands
    {
        public void Send(object? sender, MainFightFormType type)
        {
            // Delivered at once, so the record goes straight back to the pool.
            var e = MainFightFormEventArgs.Create(type);
            GameEvents.FireNow(sender, e);
            // Handlers must not keep the record after they return, as the pool may hand it out
            // again.
            ReferencePool.Release(e);
        }
    }

    sealed class RunningFight : IFightState
    {
        /// <summary>
        /// No controller gives null, which callers must tell apart from false, a fight that is not
        /// a road run.
        /// </summary>
        public bool? IsRun => FightGameController.Instance?.IsRun();
    }

    sealed class GlobalDayClock : IDayClock
    {
        public long CurrentTime
        {
            get => GlobalTime.Instance.CurrentTime;
            set => GlobalTime.Instance.CurrentTime = value;
        }

        /// <summary>
        /// Whole-number division: the day stays 0 until CurrentTime reaches SecondsPerDay, then
        /// becomes 1.
        /// </summary>
        public long CurrentDay => GlobalTime.Instance.CurrentTime / GlobalTime.SecondsPerDay;
    }

    /// <summary>What an entry nobody installed answers: nothing happens.</summary>
    sealed class NoService : ITexts, IToasts, IConfirm, IHudCommands, IFightState, ISceneRoot, IDayClock, IPickupFactory, IHeroTeam
    {
        public string GetText(int id) => LocalizationExtension.NullText;
        public void FightTip(int tipsId) { }
        public void Tip(object? sender, string text) { }
        public void Notice(string text) { }
        public void Show(ConfirmFormInfo info) { }
        public void Send(object? sender, MainFightFormType type) { }
        public bool? IsRun => null;
        public Transform? FightSceneRoot => null;
        /// <summary>
        /// A value set here is dropped, and reading gives DefaultTime again.
        /// </summary>
        public long CurrentTime { get => GlobalTime.DefaultTime; set { } }
        public long CurrentDay => 0;
        public void Create(in PickupRequest request) { }
        public void ShowHero(int entityId, DataTable_Role row) { }
        public void CtrlHeroChanged(Role? previous, Role? current) { }
    }
}
