namespace Ashveil;

/// <summary>How a skill button casts: plan 1 or plan 2 of the pause form's settings.</summary>
public enum SkillCastPlan { Plan1 = 0, Plan2 = 1 }

/// <summary>Named values the whole game shares. All are fixed except the run-time settings of <see cref="Skill"/>.</summary>
public static class Constant
{
    /// <summary>Load priorities of asset kinds (higher loads first).</summary>
    public static class AssetPriority
    {
        public const int ConfigAsset = 100;
        public const int DataTableAsset = 100;
        public const int DictionaryAsset = 100;
        public const int FontAsset = 50;
        public const int UIFormAsset = 50;
        public const int MusicAsset = 20;
        public const int SceneAsset = 0;
        public const int SoundAsset = 30;
        public const int UISoundAsset = 30;
        public const int WeaponAsset = 30;
        public const int Role = 90;
        public const int SkillAsset = 90;
        public const int BulletAsset = 80;
        public const int EffectAsset = 80;
        public const int Pickable = 31;
        public const int AnimatorAsset = 32;
    }

    /// <summary>Keys of the settings store.</summary>
    public static class Setting
    {
        public const string Language = "Setting.Language";
        public const string QualityLevel = "Setting.QualityLevel";
        /// <summary>{0} is the sound group's name.</summary>
        public const string SoundGroupMuted = "Setting.{0}Muted";
        /// <summary>{0} is the sound group's name.</summary>
        public const string SoundGroupVolume = "Setting.{0}Volume";
        public const string MusicMuted = "Setting.MusicMuted";
        public const string MusicVolume = "Setting.MusicVolume";
        public const string SoundMuted = "Setting.SoundMuted";
        public const string SoundVolume = "Setting.SoundVolume";
        public const string UISoundMuted = "Setting.UISoundMuted";
        public const string UISoundVolume = "Setting.UISoundVolume";
        public const string Shadows = "Setting.Shadows";
        public const string SkillCast = "Setting.Skill.Cast";
        public const string SkillCtrlCoefficient1 = "Setting.Skill.CtrlCoefficient1";
        public const string SkillCtrlCoefficient2 = "Setting.Skill.CtrlCoefficient2";
        public const string SkillJoystickPlan2Settings = "Setting.Skill.JoystickPlan2Settings";
        public const string MoveJoystickStatic = "Setting.MoveJoystickStatic";
        /// <summary>Seconds of one fixed logic step.</summary>
        public const float LogicTime = 0.033f;
    }

    public static class ProData
    {
        /// <summary>The procedure variable that carries a scene-change request.</summary>
        public const string ChangeData = "ChangeData";
    }

    public static class Time
    {
        public const string GlobalTimeKey = "key_global_time";
        public const long MorningHour = 6;
        public const long NightHour = 18;
        public const long CampDefenseTimeHourMin = 2;
        public const long CampDefenseTimeHourMax = 3;
        public const double K1 = 1.0;
        public const double K2 = 0.0;
    }

    public static class Common
    {
        public const string HpLevelCount = "Common.HpLevelCount";
        public const string IsHpLevel = "Common.IsHpLevel";
        public const float WeaponRed = 0.2f;
    }

    public static class Guide
    {
        public const int ShowHBeeperId = -2;
        public const int ShowTimeBeeperId = 1;
        public const int ShowNightBeeperId = 15;
    }

    public static class Role
    {
        public const float WeaponTime_Move2Idle = 0f;
        public const float WeaponTime_Idle2Move = 0f;
    }

    public static class Global
    {
        public const int ChaseLastPosFrame = 60;
    }

    public static class Skill
    {
        public const float CoolingMultiAddition = 3f;

        // Mirrors of the pause form's settings; zero until it sets them.
        public static SkillCastPlan SkillCast;
        public static float CtrlCoefficient1;
        public static float CtrlCoefficient2;
        public static bool MoveJoyStickStatic;
    }

    public static class Path
    {
        /// <summary>
        /// Folder of the exported behaviour trees, as an asset path. The desktop build reads every asset
        /// relative to the shipped Assets folder, so there is no separate editor path.
        /// </summary>
        public static string ExportedTreePath => "Assets/Res/BehaviourTrees";
    }
}
