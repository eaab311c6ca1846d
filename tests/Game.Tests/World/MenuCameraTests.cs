using Ashveil.Engine;
using Ashveil.Tests.Startup;

namespace Ashveil.Tests.World;

/// <summary>The menu diorama's cameras, and the camera controller handed out after a scene change.</summary>
public class MenuCameraTests : IDisposable
{
    readonly LaunchRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    [Fact]
    [Trait("Scenario", "MenuCamera")]
    public void The_menus_camera_button_switches_views_and_no_gone_controller_is_handed_out()
    {
        SceneLoader.LoadScene("Launch", LoadSceneMode.Single, null, (_, error, _) => Assert.Fail(error));
        Assert.True(m_Rig.Host.StepUntil(() => Game.Procedure?.CurrentProcedure is ProMenu { MenuForm: not null }, 600), m_Rig.AllLogs);
        m_Rig.Host.Step(2);
        var menu = CameraController.Instance;
        Assert.NotNull(menu);
        var views = menu.m_MainCameras;
        Assert.Equal(2, views.Length);
        Assert.True(views[0].gameObject.activeSelf);

        ((ProMenu)Game.Procedure.CurrentProcedure!).MenuForm!.SetCamera(1);
        Assert.Equal((false, true), (views[0].gameObject.activeSelf, views[1].gameObject.activeSelf));
        Assert.Same(views[1], menu.m_MainCamera);

        // Once the menu's scene is gone its controller is never handed out, whatever comes next.
        EngineObject.DestroyImmediate(menu.gameObject);
        Assert.True(CameraController.Instance is null);
    }
}
