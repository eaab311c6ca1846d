using Ashveil.Engine;

namespace Ashveil;

/// <summary>
/// The one place through which game code reaches the services that live elsewhere: texts, toasts, the
/// confirm dialog, HUD commands, the fight state, the scene root, the day clock, pick-ups and the hero team.
/// The game installs its own services at start-up (and again whenever the engine is reset); a test swaps
/// some of them for a scope with <see cref="Override"/>. An entry nobody installed is a wiring fault: the
/// first use logs it by name and the call does nothing.
/// </summary>
public static partial class GameServices
{
    /// <summary>One value per entry; null means not installed.</summary>
    public sealed class Entries
    {
        public ITexts? Texts;
        public IToasts? Toasts;
        public IConfirm? Confirm;
        public IHudCommands? Hud;
        public IFightState? Fight;
        public ISceneRoot? SceneRoot;
        public IDayClock? Clock;
        public IPickupFactory? Pickups;
        public IHeroTeam? Heroes;

        internal Entries Copy() => (Entries)MemberwiseClone();
    }

    static Entries s_Installed = new();
    static Entries s_Override = new();
    static readonly HashSet<string> s_Reported = new();

    static GameServices()
    {
        InstallGameServices();
        EngineLoop.Resetting += OnReset;
    }

    static void OnReset()
    {
        s_Override = new Entries();
        s_Reported.Clear();
        InstallGameServices();
    }

    public static ITexts Texts => s_Override.Texts ?? s_Installed.Texts ?? Missing<ITexts>(nameof(Texts));
    public static IToasts Toasts => s_Override.Toasts ?? s_Installed.Toasts ?? Missing<IToasts>(nameof(Toasts));
    public static IConfirm Confirm => s_Override.Confirm ?? s_Installed.Confirm ?? Missing<IConfirm>(nameof(Confirm));
    public static IHudCommands Hud => s_Override.Hud ?? s_Installed.Hud ?? Missing<IHudCommands>(nameof(Hud));
    public static IFightState Fight => s_Override.Fight ?? s_Installed.Fight ?? Missing<IFightState>(nameof(Fight));
    public static ISceneRoot SceneRoot => s_Override.SceneRoot ?? s_Installed.SceneRoot ?? Missing<ISceneRoot>(nameof(SceneRoot));
    public static IDayClock Clock => s_Override.Clock ?? s_Installed.Clock ?? Missing<IDayClock>(nameof(Clock));
    public static IPickupFactory Pickups => s_Override.Pickups ?? s_Installed.Pickups ?? Missing<IPickupFactory>(nameof(Pickups));
    public static IHeroTeam Heroes => s_Override.Heroes ?? s_Installed.Heroes ?? Missing<IHeroTeam>(nameof(Heroes));

    /// <summary>
    /// Puts in the game's own services; the scene root is the running fight's.
    /// </summary>
    public static void InstallGameServices()
    {
        s_Installed.Texts = new LocalizedTexts();
        s_Installed.Toasts = new EventToasts();
        s_Installed.Confirm = new ConfirmDialog();
        s_Installed.Hud = new FightHud();
        s_Installed.Fight = new RunningFight();
        s_Installed.SceneRoot = new RunningFightSceneRoot();
        s_Installed.Clock = new GlobalDayClock();
        s_Installed.Pickups = new ResourcePickupFactory();
        s_Installed.Heroes = new RoleHeroTeam();
    }

    /// <summary>Installs the entries given (the others stay as they are) for the rest of the run.</summary>
    public static void Install(Entries services)
    {
        Merge(s_Installed, services);
    }

    /// <summary>
    /// Replaces the entries given until the returned scope is disposed, which puts back exactly what was there
    /// before (scopes nest).
    /// </summary>
    public static Scope Override(ITexts? texts = null, IToasts? toasts = null, IConfirm? confirm = null, IHudCommands? hud = null,
        IFightState? fight = null, ISceneRoot? sceneRoot = null, IDayClock? clock = null, IPickupFactory? pickups = null, IHeroTeam? heroes = null)
    {
        var scope = new Scope(s_Installed, s_Override.Copy());
        Merge(s_Override, new Entries
        {
            Texts = texts, Toasts = toasts, Confirm = confirm, Hud = hud, Fight = fight,
            SceneRoot = sceneRoot, Clock = clock, Pickups = pickups, Heroes = heroes,
        });
        return scope;
    }

    /// <summary>
    /// Until the returned scope is disposed, the given entries are the only ones: what a game that wired only
    /// these would see.
    /// </summary>
    public static Scope Only(Entries services)
    {
        var scope = new Scope(s_Installed, s_Override);
        s_Installed = services.Copy();
        s_Override = new Entries();
        return scope;
    }

    /// <summary>Ends an override; disposing twice restores once.</summary>
    public sealed class Scope : IDisposable
    {
        Entries? m_Installed, m_Override;
        internal Scope(Entries installed, Entries overridden) { m_Installed = installed; m_Override = overridden; }

        public void Dispose()
        {
            if (m_Installed == null || m_Override == null) return;
            s_Installed = m_Installed;
            s_Override = m_Override;
            m_Installed = m_Override = null;
        }
    }

    static void Merge(Entries into, Entries from)
    {
        if (from.Texts != null) into.Texts = from.Texts;
        if (from.Toasts != null) into.Toasts = from.Toasts;
        if (from.Confirm != null) into.Confirm = from.Confirm;
        if (from.Hud != null) into.Hud = from.Hud;
        if (from.Fight != null) into.Fight = from.Fight;
        if (from.SceneRoot != null) into.SceneRoot = from.SceneRoot;
        if (from.Clock != null) into.Clock = from.Clock;
        if (from.Pickups != null) into.Pickups = from.Pickups;
        if (from.Heroes != null) into.Heroes = from.Heroes;
    }

    static T Missing<T>(string name) where T : class
    {
        if (s_Reported.Add(name))
            Log.Error("Wiring fault: game service {0} ({1}) is not installed; its calls do nothing.", name, typeof(T).Name);
        return (T)(object)s_None;
    }

    static readonly NoService s_None = new();
}
