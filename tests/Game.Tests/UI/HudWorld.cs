using Ashveil.Engine;
using Ashveil.Framework;
using Ashveil.Tests.Actors;
using Ashveil.Tests.DataTables;
using Ashveil.Tests.Services;

namespace Ashveil.Tests.UI;

/// <summary>
/// The role world with the Form and Language tables, the shipped form and bar templates served by name, and the
/// save modules the HUD and its forms read.
/// </summary>
sealed class HudWorld : IDisposable
{
    public readonly RoleWorld W;
    public Services.Services S => W.S;
    public readonly ProcedureDataModule Progress;
    public readonly OpenUIData OpenUI;
    public readonly PlayerDataModule Player;
    public readonly InventoryDataModule Bag;

    static readonly string[] s_Templates =
    {
        "MainFightForm", "HPUI", "HeroHead", "DamageTxt", "FightEndForm", "ExitConfirmForm", "FightStartForm", "FightFinishForm",
        "BeginningForm", "NightIsComing", "NextdayForm", "NewdayForm", "LocationTipsForm", "EnterNextPassNoticeForm", "CommonToast", "Notice",
    };

    public HudWorld()
    {
        W = new RoleWorld();
        // The forms lay out on the screen as in the game: the form instances sit in a scaled screen canvas.
        var forms = Game_.UI.InstanceRoot.gameObject;
        forms.transform.SetParent(null, false);
        forms.AddComponent<Canvas>();
        forms.AddComponent<CanvasScaler>();
        S.LoadTable("Form");
        S.LoadTable("Language");
        S.LoadTable("Day");
        foreach (var name in s_Templates) S.Resources.Add(AssetUtility.FormPath(name), Shipped(name));
        Progress = Register<ProcedureDataModule>();
        OpenUI = Register<OpenUIData>();
        Player = Register<PlayerDataModule>();
        Bag = Register<InventoryDataModule>();
        Chaptercontroller.Instance.ClearTime();
        S.LogLines.Clear();
    }

    T Register<T>() where T : BaseDataModule, new()
    {
        S.Save.RegistDataModule<T>();
        return S.Save.GetDataModule<T>()!;
    }

    public static GameObject Shipped(string name)
    {
        string path = Path.Combine(RepoPaths.Root, "Assets", "Res", "UIForms", name + ".prefab");
        return DocumentLoader.LoadTemplate(File.ReadAllText(path), path)!.Instantiate();
    }

    public void Frames(int n) => W.Frames(n);

    /// <summary>Opens by id and steps until the form is up.</summary>
    public T Open<T>(UIFormId id, object? userData = null) where T : UGuiForm
    {
        Assert.NotNull(Game_.UI.OpenUIForm(id, userData));
        for (int i = 0; i < 10; i++)
        {
            if (Game_.UI.GetUIForm(id) is T form) return form;
            Frames(1);
        }
        throw new Xunit.Sdk.XunitException($"Form {id} did not open: {string.Join(" | ", S.LogLines.Select(l => l.Text))}");
    }

    public static bool IsOpen(UIFormId id) => Game_.UI.GetUIForm(id) != null;

    public void Close(UGuiForm form) => Game_.UI.CloseUIForm(form);

    /// <summary>Fires a HUD command and delivers it.</summary>
    public void Send(object? sender, MainFightFormEventArgs e) => Game_.Event.FireNow(sender, e);

    public IEnumerable<string> Problems => S.LogLines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text);

    public void Dispose()
    {
        Chaptercontroller.Instance.Reset();
        // The world's teardown closes the forms still open, which give back their holds; clearing the holds
        // before that would leave each of them giving back one that is gone.
        W.Dispose();
        Chaptercontroller.Instance.ClearTime();
    }
}
