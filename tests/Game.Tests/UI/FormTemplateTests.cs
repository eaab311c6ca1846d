/*
 * Loads the shipped form templates through one fixture and checks that the serialized fields,
 * child nodes and button method names the form logic depends on are there. Nothing is opened or
 * clicked, so a failure points at the template and not at the behaviour of the form.
 */
using Ashveil.Engine;

namespace Ashveil.Tests.UI;

/// <summary>The committed form templates load cleanly and carry what their logic looks up.</summary>
public class FormTemplateTests
{
    static GameObject Load(FormFixture fx, string name)
    {
        var t = ResourceLoader.Load<Template>(AssetUtility.FormPath(name));
        Assert.NotNull(t);
        // The log belongs to the shared fixture, so a line logged by an earlier load also fails a
        // later one.
        Assert.Empty(fx.Logs.Select(l => l.Text));
        return t!.Root;
    }

    [Fact]
    public void The_form_templates_carry_their_logic_and_every_reference_it_uses()
    {
        using var fx = new FormFixture();

        var toast = Load(fx, "CommonToast").GetComponent<CommonToast>()!;
        Assert.NotNull(toast.m_TipsRoot);
        Assert.NotNull(toast.m_NoticeRoot);

        var confirm = Load(fx, "ConfirmForm").GetComponent<ConfirmForm>()!;
        Assert.All(new object?[] { confirm.m_YesNoNode, confirm.m_YesNode, confirm.m_ThreeNode, confirm.m_InfoYesNo, confirm.m_InfoYes,
            confirm.m_InfoThree, confirm.m_OnOneButtonText, confirm.m_OnTwoButtonText, confirm.m_OnThreeButtonText }, Assert.NotNull);
        var methods = confirm.GetComponentsInChildren<ButtonCall>(true).Select(b => b.m_Method).OrderBy(m => m);
        // Sorting makes the order in the hierarchy irrelevant, but duplicates count: exactly two
        // buttons must call OnYes.
        Assert.Equal(new[] { "OnNo", "OnYes", "OnYes", "One", "Three", "Two" }, methods);

        var notice = Load(fx, "SystemNoticeForm").GetComponent<SystemNoticeForm>()!;
        Assert.NotNull(notice.m_Text);
        Assert.NotNull(notice.m_CloseBtn);
        Assert.NotNull(notice.m_CloseTips);
        Assert.Equal("CloseNotice", notice.m_CloseBtn!.GetComponent<ButtonCall>()!.m_Method);

        var line = Load(fx, "FightTips");
        // The field must point at the component on the child "Text", not merely at some Text.
        Assert.Same(line.transform.Find("Text")!.gameObject.GetComponent<Text>(), line.GetComponent<FightTips>()!.m_Text);

        var banner = Load(fx, "Notice");
        // Looked up by position, first child and then its second child, so reordering the nodes
        // breaks it even if the names stay.
        Assert.NotNull(banner.transform.GetChild(0).GetChild(1).gameObject.GetComponent<Text>());
        Assert.NotNull(banner.GetComponent<AutoHide>());
    }
}
