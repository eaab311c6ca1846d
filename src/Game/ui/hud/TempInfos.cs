using System.Globalization;
using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

/// <summary>One row of the passive skill panel: the skill's icon and name.</summary>
public class TempInfo : Behaviour
{
    public Image? Icon;
    public Text? Name;
}

/// <summary>
/// The controlled hero's passive skills, one row each with name and icon. The panel holds the game still
/// while it is shown.
/// </summary>
public class TempInfos : Behaviour
{
    public const string IconPathFormat = "Assets/Res/UIForms/ICONS/Skill/{0}.png";

    public GameObject? Root;
    public Transform? Node;
    public GameObject? Info;

    readonly List<object> m_Assets = new();
    readonly List<GameObject> m_Infos = new();
    TimeHold? m_Hold;

    public IReadOnlyList<GameObject> Infos => m_Infos;

    protected override void OnEnable() => Fill();

    protected override void OnDisable()
    {
        Clear();
        // A panel that goes with its screen lets go of the game too.
        if (m_Hold != null) Show(false);
    }

    /// <summary>Shows the panel when hidden (with the skills as they are now) and hides it when shown.</summary>
    public void ActRoot()
    {
        if (Root == null)
        {
            Log.Warning("Passive skill panel '{0}' has no root.", gameObject.name);
            return;
        }
        bool show = !Root.activeSelf;
        if (show)
        {
            Clear();
            Fill();
        }
        Show(show);
    }

    void Show(bool show)
    {
        if (Root != null) Root.SetActive(show);
        if (show == (m_Hold != null)) return;
        if (show) m_Hold = Chaptercontroller.Instance.StopTime();
        else TimeHold.Release(ref m_Hold);
    }

    void Fill()
    {
        var skills = Chaptercontroller.Instance.HeroInCtrl?.GetComponent<RoleSkillExtension>()?.m_PassiveSkillsId;
        if (skills != null && Node != null && Info != null)
        {
            foreach (int id in skills)
            {
                var row = DataRows.Get<DataTable_Skill>(id);
                if (row == null)
                {
                    Log.Warning("Passive skill {0} has no Skill row; it is not listed.", id);
                    continue;
                }
                var entry = EngineObject.Instantiate(Info, Node);
                entry.SetActive(true);
                m_Infos.Add(entry);
                var info = entry.GetComponent<TempInfo>();
                if (info?.Name != null) info.Name.text = row.Name;
                LoadIcon(info?.Icon, row.Icon);
            }
        }
        Root?.transform.SetAsLastSibling();
    }

    void LoadIcon(Image? image, string icon)
    {
        // A skill drawn without an icon lists its name only.
        if (string.IsNullOrEmpty(icon)) return;
        string path = string.Format(CultureInfo.InvariantCulture, IconPathFormat, icon);
        ResourceComponent.Backend.LoadAsset(path, typeof(Texture2D), ItemIcons.Priority,
            (_, asset, _, _) =>
            {
                if (asset is not Texture2D texture) return;
                m_Assets.Add(asset);
                if (image != null && image) image.sprite = Sprite.Create(texture, new Vector2(0f, 1f));
            },
            (_, _, _) => Log.Error("talent icon path error, {0}", icon),
            null);
    }

    void Clear()
    {
        foreach (var go in m_Infos)
            if (go) EngineObject.Destroy(go);
        m_Infos.Clear();
        ItemIcons.Release(m_Assets);
    }
}
