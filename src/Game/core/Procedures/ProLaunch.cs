/*
 * Entering applies the settings in one go, with nothing to wait for, so the first update moves on
 * to ProSplash without checking a flag.
 */
using Ashveil.Engine;
using Ashveil.Framework;
using ProcedureOwner = Ashveil.Framework.Fsm.Fsm<Ashveil.Framework.Procedure.IProcedureManager>;

namespace Ashveil;

/// <summary>The first procedure: language, quality level and single touch, then the splash.</summary>
public sealed class ProLaunch : ProcedureBase
{
    protected override void OnEnter(ProcedureOwner procedureOwner)
    {
        base.OnEnter(procedureOwner);
        InitLanguageSettings();
        InitQualitySettings();
        InitCtrlSetting();
    }

    protected override void OnUpdate(ProcedureOwner procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        ChangeState<ProSplash>(procedureOwner);
    }

    /// <summary>The saved language when it is one of the list, else the one the localisation component has.</summary>
    static void InitLanguageSettings()
    {
        // In editor resource mode a specified editor language wins: the return comes before the
        // saved setting is read, so that setting has no effect.
        if (Game.Base.EditorResourceMode && Game.Base.EditorLanguage != Language.Unspecified)
        {
            Game.Localization.Language = Game.Base.EditorLanguage;
            return;
        }
        var language = Game.Localization.Language;
        // HasSetting is tested first, so the text is read only when it exists. Text that doesn't
        // parse leaves the component's current language in place, just as a missing setting does.
        if (Game.Setting.HasSetting(Constant.Setting.Language)
            && LocalizationComponent.TryParseLanguage(Game.Setting.GetString(Constant.Setting.Language), out var saved))
            language = saved;
        Game.Localization.Language = language;
        Log.Info("Init language settings complete, current language is '{0}'.", language);
    }

    static void InitQualitySettings() => QualitySettings.SetQualityLevel(3, true);

    static void InitCtrlSetting() => Input.multiTouchEnabled = false;
}
