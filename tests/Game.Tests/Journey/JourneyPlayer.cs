using System.Numerics;
using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.Journey;

/// <summary>
/// A player's hands for the long scenarios: taps by name or object, the stick's keys toward a point, the map's
/// drag and tap, the HUD's debug clock, and quitting the game to start it again on the same user folder.
/// </summary>
sealed class JourneyPlayer : IDisposable
{
    static readonly KeyCode[] s_Keys = { KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D };
    readonly string m_Folder;
    public LaunchRig Rig { get; private set; }
    readonly PointerSimulator m_Pointer = new();

    public JourneyPlayer()
    {
        Rig = new LaunchRig();
        m_Folder = Rig.Folder;
    }

    public static Role Hero => Assert.IsType<Role>(Chaptercontroller.Instance.HeroInCtrl);
    public static ProcedureData Progress => Game.DataModule.GetDataModule<ProcedureDataModule>()!.Data;
    public static bool Open(UIFormId id) => Game.UI.HasUIForm(id);

    public void Until(Func<bool> done, int frames, string what) => Assert.True(Rig.Host.StepUntil(done, frames), what + "\n" + Rig.AllLogs);

    /// <summary>Starts the game from its launch scene and waits for the menu.</summary>
    public MainMenuForm Launch()
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Until(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 900, "the menu");
        Rig.Host.Step(5);
        // The launch seeds the trees from the clock; the journey makes the same choices every run.
        Ashveil.Engine.BehaviourTree.BTWorkspace.SetSeed(20261);
        Ashveil.Engine.Core.Random.InitState(36);
        return ((ProMenu)Game.Procedure.CurrentProcedure!).MenuForm!;
    }

    /// <summary>
    /// Quits: the whole engine and its game go, only the user folder stays; then a fresh start of the game on it
    /// up to the menu, as a player closing the window and opening it again. The window's close tells the game it is
    /// quitting and lets pending writes land; without <paramref name="byWindow"/> the game just ends (a crash, a kill).
    /// </summary>
    public MainMenuForm QuitAndRestart(bool byWindow = true)
    {
        InputFeed.ReleaseAll();
        if (byWindow) CloseWindow();
        Rig.KeepFolder = true;
        Rig.Dispose();
        Rig = new LaunchRig(m_Folder);
        return Launch();
    }

    /// <summary>What the window's close runs before the process ends.</summary>
    public static void CloseWindow()
    {
        EngineLoop.Quit();
        Ashveil.Engine.Storage.PreferenceStore.FlushAll();
    }

    public void Tap(GameObject go)
    {
        m_Pointer.Tap(PointerSimulator.ScreenPointOf(go));
        Rig.Host.Step(2);
    }

    public void Tap(string name)
    {
        m_Pointer.Tap(PointerSimulator.ScreenPointOf(name));
        Rig.Host.Step(2);
    }

    /// <summary>A HUD debug button, the debug menu opened first when it is shut.</summary>
    public void DebugButton(string method)
    {
        if (GameObject.Find("DebugMenu") is not { activeInHierarchy: true }) Tap("DebugOpener");
        Tap("Debug" + method);
    }

    /// <summary>The HUD's debug clock: three hours on.</summary>
    public void ClockButton() => DebugButton("ChangeGlobalTime");

    /// <summary>
    /// Holds the stick's keys toward the point until told it arrived. The camera looks 15° round, so the stick's
    /// right is heading 15° and its up heading 105°.
    /// </summary>
    public bool WalkTo(Vector3 to, Func<bool> arrived, int maxFrames) => WalkTo(to, arrived, maxFrames, int.MaxValue);

    /// <summary>The same, giving up after that many side steps that did not free the hero.</summary>
    bool WalkTo(Vector3 to, Func<bool> arrived, int maxFrames, int maxSteps)
    {
        var right = new Vector2(MathF.Cos(15f * MathF.PI / 180f), MathF.Sin(15f * MathF.PI / 180f));
        var up = new Vector2(-right.Y, right.X);
        var last = Hero.CachedTransform.position;
        int still = 0, aside = 0, frame = 0, side = -1, tries = 0;
        bool ok = Rig.Host.StepUntil(() =>
        {
            if (arrived()) return true;
            if (tries > maxSteps) return true;
            var p = Hero.CachedTransform.position;
            var d = new Vector2(to.X - p.X, to.Z - p.Z);
            // Held against a post or a corner the paths do not know: a step to the side, as a player would,
            // the other side the next time, and longer steps while it still holds.
            if (++frame % 20 == 0)
            {
                still = Vector3.Distance(p, last) < 0.2f && d.Length() > 0.5f ? still + 1 : 0;
                last = p;
                if (still >= 2) { side = -side; aside = 30 + 15 * (++tries / 2 % 4); still = 0; }
            }
            if (aside > 0)
            {
                aside--;
                d = side * new Vector2(-d.Y, d.X) + d * 0.2f;
            }
            // The keys give eight ways: the nearest one to the wanted heading, so a way along a wall is not
            // taken as a diagonal into it.
            float x = Vector2.Dot(d, right), y = Vector2.Dot(d, up);
            int way = (int)MathF.Round(MathF.Atan2(y, x) / (MathF.PI / 4f));
            int kx = way is -1 or 0 or 1 ? 1 : way is 3 or 4 or -3 or -4 ? -1 : 0;
            int ky = way is 1 or 2 or 3 ? 1 : way is -1 or -2 or -3 ? -1 : 0;
            bool move = d.Length() > 0.05f;
            InputFeed.SetKey(KeyCode.D, move && kx > 0);
            InputFeed.SetKey(KeyCode.A, move && kx < 0);
            InputFeed.SetKey(KeyCode.W, move && ky > 0);
            InputFeed.SetKey(KeyCode.S, move && ky < 0);
            return false;
        }, maxFrames);
        foreach (var k in s_Keys) InputFeed.SetKey(k, false);
        Rig.Host.Step(2);
        return ok && (arrived() || tries <= maxSteps);
    }

    /// <summary>
    /// Up or down a road by the stick's key, steering with the side key: the road's camera looks 15° off north,
    /// so the key alone drifts the hero one way and with the side key the other.
    /// </summary>
    public bool WalkRoad(float z, Func<float, float> wantX, Func<bool> until, int maxFrames)
    {
        bool north = z > Hero.CachedTransform.position.Z;
        InputFeed.SetKey(north ? KeyCode.W : KeyCode.S, true);
        bool ok = Rig.Host.StepUntil(() =>
        {
            var at = Hero.CachedTransform.position;
            float want = wantX(at.Z);
            InputFeed.SetKey(north ? KeyCode.D : KeyCode.A, north ? at.X < want : at.X > want);
            return until() || (north ? at.Z >= z : at.Z <= z);
        }, maxFrames);
        foreach (var k in s_Keys) InputFeed.SetKey(k, false);
        Rig.Host.Step(2);
        return ok;
    }

    /// <summary>
    /// Walks by the keys along the way a player would see round the walls: corner after corner of the level's paths.
    /// Wedged by a prop whose body is wider than the paths allow for, the player looks again from where the hero
    /// stands: the way is planned anew, a few times.
    /// </summary>
    public bool WalkAround(Vector3 to, Func<bool> arrived, int maxFrames)
    {
        for (int plan = 0; plan < 5; plan++)
        {
            var path = new NavMeshPath();
            if (!NavMesh.CalculatePath(Hero.CachedTransform.position, to, path) || path.corners.Length == 0) return WalkTo(to, arrived, maxFrames);
            var corners = path.corners;
            bool wedged = false;
            for (int i = 1; i < corners.Length && !wedged; i++)
            {
                var corner = corners[i];
                bool last = i == corners.Length - 1;
                bool Near() => arrived() || (!last && Vector2.Distance(new Vector2(corner.X, corner.Z), new Vector2(Hero.CachedTransform.position.X, Hero.CachedTransform.position.Z)) < 0.5f);
                if (!WalkTo(corner, Near, maxFrames / corners.Length + 60, 4)) wedged = true;
                if (arrived()) return true;
            }
            if (!wedged) return WalkTo(to, arrived, maxFrames);
        }
        return arrived();
    }

    /// <summary>Drags the world map until the marker is well inside the screen, then taps it.</summary>
    public void TapMarker(MapItem marker)
    {
        for (int i = 0; i < 8; i++)
        {
            var at = PointerSimulator.ScreenPointOf(marker.gameObject);
            var centre = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
            if (Vector2.Distance(at, centre) < Screen.height * 0.2f) break;
            m_Pointer.Drag(centre, centre + Vector2.Clamp(centre - at, -centre * 0.8f, centre * 0.8f), 6);
            Rig.Host.Step(2);
        }
        Tap(marker.gameObject);
    }

    public void Dispose()
    {
        InputFeed.ReleaseAll();
        Rig.Dispose();
    }
}
