/*
 * Keeps two mission lines, main and branch, in step with the ids stored in OpenUIData. InitStart
 * must run first: it finds the child widgets, loads the saved ids and opens Update through IsInit.
 * TrigerTask and TrigerOverTask then change the saved id and its Current copy together and end in
 * RefreshShow. Scene triggers join through InsertTrigger, and one whose TaskID matches the branch
 * mission supplies BranchTaskTarget. Update writes the distances, taking the branch one from that
 * target or, without one, from the road.
 */
using System.Globalization;
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>A scene trigger that marks where a branch mission leads.</summary>
public interface IBranchTaskTarget
{
    int TaskID { get; }
    Transform? TargetTransform { get; }
}

/// <summary>
/// The HUD's mission panel: the saved main and branch missions with a distance each and, for a branch mission
/// whose trigger is in the scene, an arrow toward it. A finished mission never starts again.
/// </summary>
public class UITaskShow : Behaviour
{
    public Transform? TaskRoot, MainTask, BranchTask;
    public Text? DesTextMainTask, LengthTextMainTask, DesTextBranchTask, LengthTextBranchTask;
    public Image? DirectionImageMainTask, DirectionImageBranchTask;
    public int CurrentMainTaskID, CurrentBranchTaskID;
    public readonly List<IBranchTaskTarget> TrigerBranchTaskList = new();
    public Transform? BranchTaskTarget;
    public float LastDis;
    public bool IsInit;

    /// <summary>
    /// The last branch number written, shared by the road and the target read-out. NaN equals
    /// nothing, itself included, so after a reset the next value is written whatever it is.
    /// </summary>
    float m_ShownBranch = float.NaN;

    static OpenUIData? Saved => Game.DataModule?.GetDataModule<OpenUIData>();

    public void InitStart()
    {
        TaskRoot = transform.GetTransformInChildEx("Root");
        MainTask = transform.GetTransformInChildEx("MainTask");
        BranchTask = transform.GetTransformInChildEx("BranchTask");
        DesTextMainTask = FindText(MainTask, "Describe");
        LengthTextMainTask = FindText(MainTask, "Length");
        DirectionImageMainTask = MainTask?.GetTransformInChildEx("Direction")?.GetComponent<Image>();
        DesTextBranchTask = FindText(BranchTask, "Describe");
        LengthTextBranchTask = FindText(BranchTask, "Length");
        DirectionImageBranchTask = BranchTask?.GetTransformInChildEx("Direction")?.GetComponent<Image>();
        // Cleared before RefreshBranchTargetSet searches the list again, so triggers inserted
        // before this call still count.
        BranchTaskTarget = null;
        m_ShownBranch = float.NaN;
        m_ShownMain = float.NaN;
        var saved = Saved;
        CurrentMainTaskID = saved?.GetMainTaskID() ?? 0;
        CurrentBranchTaskID = saved?.GetBranchTaskID() ?? 0;
        SetActive(TaskRoot, CurrentMainTaskID != 0);
        if (CurrentMainTaskID != 0) Describe(DesTextMainTask, CurrentMainTaskID);
        if (CurrentBranchTaskID != 0)
        {
            RefreshBranchTargetSet();
            Describe(DesTextBranchTask, CurrentBranchTaskID);
        }
        SetActive(BranchTask, CurrentBranchTaskID != 0);
        IsInit = true;
    }

    static Text? FindText(Transform? under, string name) => under?.GetTransformInChildEx(name)?.GetComponent<Text>();

    static void SetActive(Transform? t, bool show)
    {
        if (t != null && t.gameObject.activeSelf != show) t.gameObject.SetActive(show);
    }

    static void Describe(Text? text, int taskId)
    {
        var row = DataRows.Get<DataTable_Mission>(taskId);
        if (text == null) return;
        if (row == null)
        {
            Log.Warning("The task panel has no Mission row {0}.", taskId);
            return;
        }
        text.text = Game.Localization != null ? Game.Localization.GetInfoById(row.Taskdesshow) : LocalizationExtension.NullText;
    }

    public void TrigerTask(int id)
    {
        var saved = Saved;
        // A finished id is refused here, before the guide event fires or a stored id changes.
        if (saved == null || saved.IsHaveOverTaskID(id)) return;
        var row = DataRows.Get<DataTable_Mission>(id);
        if (row == null)
        {
            Log.Warning("Task {0} is not started: no Mission row.", id);
            return;
        }
        if (row.Beerid != 0) GameEvents.Fire(this, MainFightFormEventArgs.Create(MainFightFormType.ShowBeeprGuide, row.Beerid));
        // Type 1 is a main mission and type 2 a branch; a row of another type stores no id.
        if (row.Tasktype == 1)
        {
            saved.SetMainTaskID(id);
            CurrentMainTaskID = id;
            Describe(DesTextMainTask, id);
        }
        else if (row.Tasktype == 2)
        {
            saved.SetBranchTaskID(id);
            // Set before the search, since RefreshBranchTargetSet matches triggers against this
            // field.
            CurrentBranchTaskID = id;
            RefreshBranchTargetSet();
            Describe(DesTextBranchTask, id);
            LastDis = row.TaskDistance;
        }
        RefreshShow();
    }

    public void TrigerOverTask(int id)
    {
        var saved = Saved;
        if (saved == null || saved.IsHaveOverTaskID(id)) return;
        var row = DataRows.Get<DataTable_Mission>(id);
        // Finishing a task clears only its own line: a task done out of turn must not take the current one away.
        if (row?.Tasktype == 1 && saved.GetMainTaskID() == id)
        {
            CurrentMainTaskID = 0;
            saved.SetMainTaskID(0);
        }
        else if (row?.Tasktype == 2 && saved.GetBranchTaskID() == id)
        {
            CurrentBranchTaskID = 0;
            saved.SetBranchTaskID(0);
            BranchTaskTarget = null;
        }
        // Recorded even when the mission was not current or has no row, so TrigerTask refuses this
        // id from now on.
        saved.InsertOverTaskID(id);
        RefreshShow();
    }

    public void InsertTrigger(IBranchTaskTarget trigger)
    {
        // One entry per trigger, so a single Remove takes it out entirely.
        if (!TrigerBranchTaskList.Contains(trigger)) TrigerBranchTaskList.Add(trigger);
        RefreshBranchTargetSet();
    }

    public void RemoveTrigger(IBranchTaskTarget trigger) => TrigerBranchTaskList.Remove(trigger);

    /// <summary>
    /// The loop does not stop at a match: of several triggers with the current id, the last one
    /// that has a transform becomes the target.
    /// </summary>
    public void RefreshBranchTargetSet()
    {
        foreach (var t in TrigerBranchTaskList)
        {
            var at = t.TargetTransform;
            if (at != null && t.TaskID == CurrentBranchTaskID) BranchTaskTarget = at;
        }
    }

    /// <summary>
    /// Reads the saved ids, not the Current fields, so callers must store their change first. A
    /// missing save module counts as id 0 and hides both.
    /// </summary>
    public void RefreshShow()
    {
        var saved = Saved;
        SetActive(TaskRoot, (saved?.GetMainTaskID() ?? 0) != 0);
        SetActive(BranchTask, (saved?.GetBranchTaskID() ?? 0) != 0);
    }

    /// <summary>On the road: the miles left, and a branch without a target in the scene its miles from here.</summary>
    void RefreshRoadReadouts(FightRunGameController road)
    {
        if (CurrentMainTaskID != 0 && road.OnRoad && LengthTextMainTask != null)
        {
            // Cut to hundredths just as FormatMainDistance cuts it, so the text is rebuilt only
            // when that value changes: 7.001 and 7.009 both give 7.
            float main = (int)(road.LeftDistance * 100) / 100f;
            if (main != m_ShownMain)
            {
                m_ShownMain = main;
                LengthTextMainTask.text = FormatMainDistance(road.LeftDistance);
            }
        }
        // With a target in the scene Update writes this text instead, so the two never compete for
        // m_ShownBranch.
        if (CurrentBranchTaskID == 0 || BranchTaskTarget != null || LengthTextBranchTask == null) return;
        // For example, 12.5 left with a LastDis of 4 shows 8.5.
        float branch = MathF.Round(road.LeftDistance - LastDis, 2);
        if (branch == m_ShownBranch) return;
        m_ShownBranch = branch;
        LengthTextBranchTask.text = branch.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A distance read-out: whole above 10, otherwise two places, a whole number with ".0".</summary>
    public static string FormatMainDistance(float d)
    {
        // The cast cuts rather than rounds: 12.7 shows "12", 3.456 shows "3.45" and 7.009 shows
        // "7.0". Exactly 10 is not above 10, so it shows "10.0".
        int a = (int)(d * 100);
        float x = a / 100f;
        if (x > 10) return ((int)x).ToString(CultureInfo.InvariantCulture);
        return x == a / 100 ? string.Format(CultureInfo.InvariantCulture, "{0}.0", x) : x.ToString(CultureInfo.InvariantCulture);
    }

    float m_ShownMain = float.NaN;

    protected override void Update()
    {
        if (!IsInit || FightGameController.Instance == null) return;
        // Null in any other kind of fight: the road read-outs are skipped, while the target's
        // distance and arrow still work.
        var road = FightGameController.Instance as FightRunGameController;
        if (road != null) RefreshRoadReadouts(road);
        if (CurrentBranchTaskID == 0) return;
        var hero = Chaptercontroller.Instance.HeroInCtrl;
        if (BranchTaskTarget == null || hero == null) return;
        var v = BranchTaskTarget.position - hero.transform.position;
        // The full length, height included: an offset 1234 long shows 12.34.
        float dist = MathF.Round(v.Length() / 100f, 2);
        // Rewritten only when the value moves: a steady panel makes no new text.
        if (LengthTextBranchTask != null && dist != m_ShownBranch)
        {
            m_ShownBranch = dist;
            LengthTextBranchTask.text = dist.ToString(CultureInfo.InvariantCulture);
        }
        if (DirectionImageBranchTask != null)
        {
            var fwd = Vector3.UnitZ;
            // With fwd along +Z this is atan2(-v.X, v.Z) in degrees: a target straight along +Z
            // gives 0, one along +X gives -90. Height drops out, and the bearing is taken from the
            // world axis, not from the hero's facing. The next line turns it back into radians.
            float angle = MathF.Atan2(Vector3.Dot(Vector3.UnitY, Vector3.Cross(v, fwd)), Vector3.Dot(v, fwd)) * 57.29578f;
            DirectionImageBranchTask.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        }
    }
}
