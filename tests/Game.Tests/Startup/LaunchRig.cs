using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil;
using Quellen;

// Outside the Ashveil namespace: there "Game" would name the tests' own namespace, not the entry component.
namespace Ashveil.Tests.Startup;

using Ashveil.Engine.Scene;
using Ashveil.Framework.ReferencePool;

/// <summary>
/// A fresh run: a new engine, user data and settings in a temporary folder, the log collected. It can
/// build the launch scene from the build output and hand the data-table component a loader that holds
/// every request until the test answers it.
/// </summary>
sealed class LaunchRig : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly string Folder;
    public readonly List<(LogLevel Level, string Text)> Logs = new();
    readonly bool m_WasToConsole;

    /// <summary>Left in place by <see cref="Dispose"/>, for a run that starts the game again on the same user data.</summary>
    public bool KeepFolder;

    public LaunchRig() : this(null) { }

    /// <summary>A fresh run on the given user folder (a new one when none is given).</summary>
    public LaunchRig(string? folder)
    {
        Host = new HeadlessHost();
        // Every run the same: the yard's turn, the waves' rolls and the trees' choices would otherwise
        // follow whatever the tests before this one drew.
        Ashveil.Engine.Core.Random.InitState(20260);
        ReferencePool.ClearAll();
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "embertide-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        UserData.Folder = Folder;
        SettingComponent.Store = new PreferenceStore(Path.Combine(Folder, SettingComponent.FileName));
        ResourceComponent.Backend = new EngineResourceBackend();
        ResourceLoader.Root = null!;
        TGAnalytics.OutputFolder = Folder;
        m_WasToConsole = Log.ToConsole;
        Log.ToConsole = false;
        Log.Written += OnLog;
    }

    void OnLog(LogLevel level, string text) => Logs.Add((level, text));

    public bool Logged(string text) => Logs.Exists(l => l.Text == text);
    public bool LoggedContaining(string part) => Logs.Exists(l => l.Text.Contains(part, StringComparison.Ordinal));
    public string AllLogs => string.Join("\n", Logs.Select(l => $"[{l.Level}] {l.Text}"));

    public static string OutputAssets => Path.Combine(AppContext.BaseDirectory, "Assets");
    public static string TableFile(string name) => Path.Combine(OutputAssets, "Res", "DataTables", name + ".bytes");

    /// <summary>Builds Assets/Scene/Launch.scene of the build output now; its objects are awake, none has started.</summary>
    public Scene BuildLaunchScene()
    {
        var scene = SceneManager.CreateScene("Launch");
        var text = File.ReadAllText(Path.Combine(OutputAssets, "Scene", "Launch.scene"));
        Assert.True(DocumentLoader.LoadInto(scene, text, "Assets/Scene/Launch.scene"), AllLogs);
        SceneManager.SetActiveScene(scene);
        return scene;
    }

    public static T Component<T>() where T : GameFrameworkComponent
        => GameEntry.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in the launch scene");

    /// <summary>
    /// The launch scene's components bound to <see cref="Game"/> without running a frame, and every table
    /// loaded at once (a table name in <paramref name="sources"/> is compiled from that text instead).
    /// </summary>
    public void BindWithTables(params (string Table, string Source)[] sources)
    {
        BuildLaunchScene();
        var loader = new HeldTableLoader();
        foreach (var (table, source) in sources)
        {
            var compiled = Ashveil.TableCompiler.Compiler.Compile(table, source);
            Assert.True(compiled.Ok, string.Join("; ", compiled.Errors));
            loader.Replacements[DataTableExtension.GetDataTableAssetName(table)] = compiled.Bytes!;
        }
        Component<DataTableComponent>().Manager.AssetLoader = loader;
        Game.InitBuiltinComponents();
        Game.InitCustomComponents();
        foreach (var name in DataTableExtension.DataTableNames) Game.DataTable.LoadDataTable(name, DataTableLoadType.Binary, null);
        loader.CompleteAll();
        Assert.Equal(46, Game.DataTable.Count);
    }

    /// <summary>The source text of a table, from content/tables of the checkout.</summary>
    public static string Source(string table) => File.ReadAllText(Path.Combine(RepoRoot, "content", "tables", table + ".tsv"));

    static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "EmberTide.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("EmberTide.slnx not found above the test binaries.");
        }
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        Log.ToConsole = m_WasToConsole;
        UserData.Folder = null!;
        TGAnalytics.OutputFolder = null;
        if (!KeepFolder)
            try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
    /// <summary>Runs the launch scene to the menu and on into the first fight, its HUD up, its opening story seen before.</summary>
    public void EnterFirstFight()
    {
        ToMenu(600);
        // A test's fight makes the same tree choices whatever the launch drew before it.
        Ashveil.Engine.BehaviourTree.BTWorkspace.SetSeed(20261);
        StartFirstFight();
    }

    /// <summary>
    /// The first fight as <see cref="EnterFirstFight"/> enters it, drawn from a seed of the test's, and with the guides
    /// that would stop the game (a blade picked up bare-handed, the beeper's talk of the bag) seen before.
    /// </summary>
    public void EnterFirstFightSeeded(int seed)
    {
        ToMenu(600);
        Ashveil.Engine.Core.Random.InitState(seed);
        Ashveil.Engine.BehaviourTree.BTWorkspace.SetSeed(seed);
        var progress = Game.DataModule.GetDataModule<ProcedureDataModule>()!;
        progress.SaveGuide(GuideType.Melee);
        progress.SaveGuide(GuideType.Bag);
        StartFirstFight();
    }

    void ToMenu(int frames)
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, frames), AllLogs);
    }

    void StartFirstFight()
    {
        // The yard's opening story has its own scenario; these fights start where it leaves off.
        Ashveil.Testing.FirstYardStory.MarkOpeningSeen();
        ((ProMenu)Game.Procedure.CurrentProcedure!).GotoFightProcedure(ProMenu.DefaultFightPassId);
        Assert.True(Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { HudForm: not null, CurrentGame: not null }, 600), AllLogs);
    }

    /// <summary>Runs the launch scene (seeded) to the menu, taps "Roads" and the piece, and waits until the road has placed its hero.</summary>
    public void EnterRoadFromMenu(string piece)
    {
        Ashveil.Engine.Core.Random.InitState(30);
        ToMenu(900);
        Host.Step(5);
        new PointerSimulator().Tap("RoadsButton");
        Host.Step(2);
        new PointerSimulator().Tap(piece);
        Assert.True(Host.StepUntil(() => Game.Procedure.CurrentProcedure is ProFight { CurrentGame: FightRunGameController { HeroPlaced: true } }, 900), AllLogs);
        Host.Step(10);
    }

    static readonly KeyCode[] s_Wasd = { KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D };

    /// <summary>
    /// Steers the stick's keys (WASD) toward a point on the ground until <paramref name="until"/> holds or the
    /// frames run out, a key held while the point lies more than <paramref name="slack"/> metres off along its axis.
    /// </summary>
    public bool SteerWithKeys(Role hero, System.Numerics.Vector3 to, int maxFrames, Func<bool> until, float slack = 0.3f)
    {
        bool ok = Host.StepUntil(() =>
        {
            if (until()) return true;
            var at = hero.CachedTransform.position;
            float dx = to.X - at.X, dz = to.Z - at.Z;
            InputFeed.SetKey(KeyCode.W, dz > slack);
            InputFeed.SetKey(KeyCode.S, dz < -slack);
            InputFeed.SetKey(KeyCode.D, dx > slack);
            InputFeed.SetKey(KeyCode.A, dx < -slack);
            return false;
        }, maxFrames);
        foreach (var k in s_Wasd) InputFeed.SetKey(k, false);
        return ok;
    }

    /// <summary>Holds the arrow keys that walk the hero nearest to the way to the point, until told it arrived.</summary>
    public void WalkWithArrows(Role hero, System.Numerics.Vector3 to, Func<bool> arrived, string where)
    {
        // A key walks the hero 15° off its own axis: the camera looks down the yard a little turned.
        (KeyCode[] Keys, float Angle)[] ways =
        {
            (new[] { KeyCode.RightArrow }, 15f), (new[] { KeyCode.RightArrow, KeyCode.UpArrow }, 60f),
            (new[] { KeyCode.UpArrow }, 105f), (new[] { KeyCode.UpArrow, KeyCode.LeftArrow }, 150f),
            (new[] { KeyCode.LeftArrow }, 195f), (new[] { KeyCode.LeftArrow, KeyCode.DownArrow }, 240f),
            (new[] { KeyCode.DownArrow }, 285f), (new[] { KeyCode.DownArrow, KeyCode.RightArrow }, 330f),
        };
        for (int i = 0; i < 120 && !arrived(); i++)
        {
            var at = hero.CachedTransform.position;
            float want = Role.WrapAngle(MathF.Atan2(to.Z - at.Z, to.X - at.X) * 180f / MathF.PI);
            var best = ways.OrderBy(w => MathF.Abs(Role.WrapAngle(w.Angle - want + 180f) - 180f)).First();
            foreach (var k in new[] { KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.LeftArrow, KeyCode.DownArrow }) InputFeed.SetKey(k, best.Keys.Contains(k));
            Host.Step(5);
        }
        InputFeed.ReleaseAll();
        Assert.True(arrived(), $"the hero never reached {where}\n" + AllLogs);
    }

    /// <summary>The first fight's skill zombies, who come in well after the opening crowd.</summary>
    public const int SkillZombieWaveId = 100103;

    /// <summary>
    /// Every zombie of the first fight's opening crowd has come in: only the later skill zombies' wave is
    /// still to come.
    /// </summary>
    public static bool OpeningCrowdIn()
    {
        var waves = FightGameController.Instance?.Waves;
        if (waves == null) return false;
        int later = 0;
        var counts = Game.DataTable?.GetDataTable<DataTable_Wave>()?.GetDataRow(SkillZombieWaveId)?.EnemyCount;
        if (counts != null && waves.GetWaveData(SkillZombieWaveId) != null) foreach (int c in counts) later += c;
        return waves.PendingCount <= later;
    }

    /// <summary>
    /// The pass's talent offers switched off, for scenarios of something else whose zombies fall on the way: an
    /// offer would stand the game still under them.
    /// </summary>
    public static void NoTalentOffers()
    {
        foreach (var offer in EngineObject.FindObjectsOfType<StoryOpenForm>())
            if (offer.m_FormId == UIFormId.TalentChooseForm) offer.gameObject.SetActive(false);
    }

    /// <summary>The yard back as it was authored, for scenarios that walk to its walls: the fight gave it a random quarter turn.</summary>
    public static void UnturnYard()
    {
        var root = FightGameController.Instance!.Scene!.Root!;
        root.transform.rotation = System.Numerics.Quaternion.Identity;
    }

    /// <summary>
    /// Right after the fight starts, before any zombie comes: the spawn points lose their drop areas, so every
    /// zombie comes straight at the hero (one from a drop area keeps its tree locked until it stops following).
    /// </summary>
    public static void NoDropAreas()
    {
        foreach (var point in FightGameController.Instance!.Wave!.GetSpawnPoints(WaveController.DefKey, 0) ?? Array.Empty<EnemySpawnPoint>())
            point.m_DropPosition = null;
    }

    /// <summary>
    /// Right after the fight starts, before any zombie comes: only the waves given come, and straight at the
    /// hero (no drop area to walk to first), for scenarios that watch a crowd of a known size close in.
    /// </summary>
    public static void KeepOnlyWaves(params int[] waveIds)
    {
        var fight = FightGameController.Instance!;
        fight.Wave!.OnRelease();
        var wave = new WaveController();
        wave.Initialize(fight.PassID);
        wave.InitDefPoint();
        NoDropAreas();
        foreach (int id in waveIds) wave.SpawnWaveByID(id);
        fight.ResetPass(wave, fight.Scene!);
    }

    /// <summary>
    /// The first fight with only the waves given, the yard as authored and a hero who neither shoots by itself
    /// nor cuts with its blade ring, once the opening crowd is in: for scenarios that fire a weapon by hand.
    /// Gives the hero and the zombies shown.
    /// </summary>
    public (Role Hero, List<Role> Zombies) QuietYard(params int[] waveIds)
    {
        EnterFirstFight();
        KeepOnlyWaves(waveIds);
        UnturnYard();
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
        hero.m_LockFire = true;
        hero.Buff.RemoveByType((int)BuffManager.eBuffType.Surround);
        Assert.True(Host.StepUntil(OpeningCrowdIn, 900), AllLogs);
        var zombies = Game.Entity!.GetAllLoadedEntities().Select(e => e.Logic).OfType<Role>().Where(r => r.IsZombie && r.Visible).ToList();
        return (hero, zombies);
    }

    /// <summary>Puts down every skill zombie of the fight (they come by the skill zombies' wave).</summary>
    public static void PutDownSkillZombies()
    {
        foreach (var e in Game.Entity.GetAllLoadedEntities())
            if (e.Logic is Role { Visible: true, m_Death: false } r && r.RoleData?.WaveId == SkillZombieWaveId) r.ForceDeath();
    }

    /// <summary>
    /// Takes the saved weapons from the main hero and the one it may already hold, for scenarios of the
    /// unarmed hero. Call it once the fight has shown the hero.
    /// </summary>
    public void UnarmMainHero()
    {
        var saved = Game.DataModule?.GetDataModule<PlayerDataModule>()?.GetHeroData(Chaptercontroller.MainHeroId);
        Assert.NotNull(saved);
        saved.Weapon1 = saved.Weapon2 = saved.Weapon3 = null;
        Host.Step(2);
        var hero = Assert.IsType<Role>(Chaptercontroller.Instance.GetDefaultHero());
        hero.AddWeapon(null);
        Host.Step(1);
        Assert.Null(hero.m_Weapon.CurWeapon);
    }
}

/// <summary>Holds each table request until the test answers it, with the built table bytes or a failure.</summary>
sealed class HeldTableLoader : IDataTableAssetLoader
{
    public readonly List<(string Asset, Action<byte[]> Loaded, Action<string> Failed)> Pending = new();
    public readonly Dictionary<string, byte[]> Replacements = new();

    public void LoadAsset(string assetName, int priority, Action<byte[]> onLoaded, Action<string> onFailed)
    {
        // The manifest is read before any table; it is answered at once so only tables are held.
        if (assetName == DataTableExtension.ManifestAssetName) onLoaded(Manifest(assetName));
        else Pending.Add((assetName, onLoaded, onFailed));
    }

    /// <summary>The build's manifest, its lines for the replaced tables written for the bytes given instead.</summary>
    byte[] Manifest(string assetName)
    {
        var lines = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, assetName)).ToList();
        foreach (var (asset, bytes) in Replacements)
        {
            string name = Path.GetFileName(asset);
            int at = lines.FindIndex(l => l.StartsWith(name + "\t", StringComparison.Ordinal));
            string line = $"{name}\t{bytes.Length}\t{TableManifest.Hash(bytes)}";
            if (at >= 0) lines[at] = line;
            else lines.Add(line);
        }
        return System.Text.Encoding.UTF8.GetBytes(string.Join("\n", lines) + "\n");
    }

    public int IndexOf(string table) => Pending.FindIndex(p => p.Asset == DataTableExtension.GetDataTableAssetName(table));

    public void Complete(int index)
    {
        var p = Pending[index];
        if (!Replacements.TryGetValue(p.Asset, out var bytes))
            bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, p.Asset));
        p.Loaded(bytes);
    }

    public void Fail(int index, string error) => Pending[index].Failed(error);

    public void CompleteAll()
    {
        for (int i = 0; i < Pending.Count; i++) Complete(i);
        Pending.Clear();
    }

}
