/*
 * Drives three UI forms in a real window and judges each by counting dark and near-white pixels
 * where it should appear. SetUpForms builds the UI and loads the form and language tables before
 * anything is opened. OpenForm then requests a form and steps the host until it exists. The test
 * runs toasts, dialog and card in that order in one window, giving each some frames to settle
 * before a capture. Look turns the captured bytes into counts, and a PNG of each stage goes to the
 * temp folder.
 */
using Ashveil.Engine;
using Ashveil.Framework;
using EColor = Ashveil.Engine.Core.Color;

namespace Ashveil.Desktop.Tests;

/// <summary>Opens the toast form, the confirm dialog and the notice card from their templates in the window and looks at them.</summary>
public class FormWindowTests
{
    static UIComponent SetUpForms()
    {
        var (_, _, ui) = Ashveil.Testing.UiWorld.Build();
        Game.InitBuiltinComponents();
        Game.DataTable.Manager.AssetLoader = new FileDataTableAssetLoader();   // read at once
        Game.DataTable.Manager.LoadDataTable("Form", DataTableLoadType.Binary, null);
        Game.DataTable.Manager.LoadDataTable("Language", DataTableLoadType.Binary, null);
        Chaptercontroller.Instance.ClearTime();
        return ui;
    }

    static T OpenForm<T>(DesktopHost host, UIComponent ui, UIFormId id, object? userData = null) where T : UGuiForm
    {
        Assert.NotNull(ui.OpenUIForm(id, userData));
        // A form may need several frames to appear, so the lookup repeats with one frame between
        // tries, for at most 20 tries. One that is already there is returned before a frame runs,
        // and a form of another type counts as not open.
        for (int i = 0; i < 20; i++)
        {
            if (ui.GetUIForm(id) is T form) return form;
            host.Run(1);
        }
        throw new Xunit.Sdk.XunitException($"{id} did not open");
    }

    /// <summary>Counts dark panel pixels and near-white text pixels inside a rectangle of the reference layout.</summary>
    static (int panel, int ink) Look(byte[] rgba, int w, int h, float x0, float y0, float x1, float y1)
    {
        // Rectangles are written for a layout 1125 units wide and scaled by the picture's width:
        // at 450 pixels the factor is 0.4, so x 62 to 1062 covers columns 24 to 423.
        float s = w / 1125f;
        int panel = 0, ink = 0;
        // The far edges are clamped to the picture but the near ones are not, so a rectangle must
        // start at zero or above.
        for (int y = (int)(y0 * s); y < Math.Min(h, (int)(y1 * s)); y++)
            for (int x = (int)(x0 * s); x < Math.Min(w, (int)(x1 * s)); x++)
            {
                int o = (y * w + x) * 4;
                int r = rgba[o], g = rgba[o + 1], b = rgba[o + 2];
                if (r < 40 && g < 40 && b < 45) panel++;
                if (r > 200 && g > 200 && b > 200) ink++;
            }
        return (panel, ink);
    }

    [WindowFact]
    public void Toasts_the_confirm_dialog_and_the_notice_card_draw_from_their_templates()
    {
        new HeadlessHost();
        using var host = new DesktopHost { FixedDelta = 1f / 60f };
        host.Open(vsync: false);
        var cam = new GameObject("Cam");
        cam.tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>().backgroundColor = new EColor(0.45f, 0.5f, 0.55f, 1f);
        var ui = SetUpForms();

        var toast = OpenForm<CommonToast>(host, ui, UIFormId.CommonToast);
        toast.ShowToast("获得 <color=red>木材</color> <color=red>+3</color>");
        toast.ShowToast("The bag is full.");
        toast.ShowNotice("The rifle is broken. 步枪已损坏。");
        host.Run(50);
        Assert.True(host.CapturePng(Path.Combine(Path.GetTempPath(), "embertide-form-toasts.png")));
        var (rgba, w, h) = host.CaptureFrame();
        // Picture height in layout units, used to place rectangles around the vertical middle; 450
        // by 975 gives 2437.5. Later captures reuse it, so the window has to keep its shape.
        float refH = 1125f * h / w;
        var tips = Look(rgba, w, h, 62, refH / 2 - 420, 1062, refH / 2 - 420 + 250);
        Assert.True(tips.ink > 100, $"no toast text: {tips.ink}");
        var notice = Look(rgba, w, h, 42, 300, 1082, 450);
        Assert.True(notice.panel > 1000 && notice.ink > 100, $"no notice banner: {notice}");

        // Toast lines stay 3 s and banners 2.5 s; let them go before the dialogs are looked at.
        host.Run(240);
        // Passing true includes inactive children, so lines that have already been hidden are
        // checked too.
        Assert.All(toast.m_TipsRoot!.GetComponentsInChildren<FightTips>(true), t => Assert.False(t.gameObject.activeSelf));

        var info = new ConfirmFormInfo
        {
            Type = ConfirmFormType.Three,
            InfoStr = "Where to go next?\n下一步去哪里？",
            BtnOneText = "Road 公路", BtnTwoText = "Camp 营地", BtnThreeText = "Stay 留下",
        };
        var confirm = OpenForm<ConfirmForm>(host, ui, UIFormId.ConfirmFrom, info);
        host.Run(3);
        Assert.True(host.CapturePng(Path.Combine(Path.GetTempPath(), "embertide-form-confirm.png")));
        (rgba, w, h) = host.CaptureFrame();
        var panel = Look(rgba, w, h, 160, refH / 2 - 480, 965, refH / 2 + 480);
        Assert.True(panel.panel > 20000 && panel.ink > 500, $"the dialog panel or its texts are missing: {panel}");
        confirm.Close();

        var card = OpenForm<SystemNoticeForm>(host, ui, UIFormId.SystemNoticeForm);
        // 70 frames are about 1.17 s of game time, by which point the close button must be
        // showing.
        host.Run(70);
        Assert.True(card.m_CloseBtn!.activeSelf);
        Assert.True(host.CapturePng(Path.Combine(Path.GetTempPath(), "embertide-form-notice.png")));
        (rgba, w, h) = host.CaptureFrame();
        var cardLook = Look(rgba, w, h, 120, refH / 2 - 450, 1005, refH / 2 + 450);
        Assert.True(cardLook.panel > 20000 && cardLook.ink > 150, $"the notice card is missing: {cardLook}");
    }
}
