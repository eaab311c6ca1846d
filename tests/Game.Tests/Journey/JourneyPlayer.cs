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
    /// up to the menu, as a player closing the window and opening it again.
    /// </summary>
    public MainMenuForm QuitAndRestart()
    {
        InputFeed.ReleaseAll();
        Rig.KeepFolder = true;
        Rig.Dispose();
        Rig = new LaunchRig(m_Folder);
        return Launch();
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
    public bool WalkTo(Vector3 to, Func<bool> arrived, int maxFrames)
    {
        var right = new Vector2(MathF.Cos(15f * MathF.PI / 180f), MathF.Sin(15f * MathF.PI / 180f));
        var up = new Vector2(-right.Y, right.X);
        var last = Hero.CachedTransform.position;
        int still = 0, aside = 0, frame = 0;
        bool ok = Rig.Host.StepUntil(() =>
        {
            if (arrived()) return true;
            var p = Hero.CachedTransform.position;
            var d = new Vector2(to.X - p.X, to.Z - p.Z);
            // Held against a post or a corner the paths do not know: a step to the side, as a player would.
            if (++frame % 20 == 0)
            {
                still = Vector3.Distance(p, last) < 0.2f && d.Length() > 0.5f ? still + 1 : 0;
                last = p;
                if (still >= 2) { aside = 40; still = 0; }
            }
            if (aside > 0)
            {
                aside--;
                d = new Vector2(-d.Y, d.X) + d * 0.2f;
            }
            float x = Vector2.Dot(d, right), y = Vector2.Dot(d, up);
            InputFeed.SetKey(KeyCode.D, x > 0.2f);
            InputFeed.SetKey(KeyCode.A, x < -0.2f);
            InputFeed.SetKey(KeyCode.W, y > 0.2f);
            InputFeed.SetKey(KeyCode.S, y < -0.2f);
            return false;
        }, maxFrames);
        foreach (var k in s_Keys) InputFeed.SetKey(k, false);
        Rig.Host.Step(2);
        return ok;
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

    /// <summary>Walks by the keys along the way a player would see round the walls: corner after corner of the level's paths.</summary>
    public bool WalkAround(Vector3 to, Func<bool> arrived, int maxFrames)
    {
        var path = new NavMeshPath();
        if (!NavMesh.CalculatePath(Hero.CachedTransform.position, to, path) || path.corners.Length == 0) return WalkTo(to, arrived, maxFrames);
        var corners = path.corners;
        for (int i = 1; i < corners.Length; i++)
        {
            var corner = corners[i];
            bool last = i == corners.Length - 1;
            bool Near() => arrived() || (!last && Vector2.Distance(new Vector2(corner.X, corner.Z), new Vector2(Hero.CachedTransform.position.X, Hero.CachedTransform.position.Z)) < 0.5f);
            if (!WalkTo(corner, Near, maxFrames / corners.Length + 60)) return false;
            if (arrived()) return true;
        }
        return WalkTo(to, arrived, maxFrames);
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
