using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

// The move stick, the roll button and the desktop keys. The stick's x is mirrored for the role, which turns
// opposite to a y-up stick; with the fight cameras' view a push right walks right on screen.
public partial class MainFightForm
{
    /// <summary>A key press moves like a stick held a tenth out, so a tap never travels far enough to flick a roll.</summary>
    public const float KeyStickLength = 0.1f;

    public VirtualJoystick? m_MoveJoystick;
    public Button? m_RollButton;
    bool m_KeysMoving;
    bool m_StickHooked;

    void HookStick()
    {
        if (m_StickHooked) return;
        m_StickHooked = true;
        if (m_MoveJoystick != null)
        {
            m_MoveJoystick.onMoveStart.AddListener(OnMoveStart);
            m_MoveJoystick.onMove.AddListener(OnMove);
            m_MoveJoystick.onTouchUp.AddListener(OnTouchUp);
        }
        m_RollButton?.onClick.AddListener(OnRollClick);
    }

    public void OnMoveStart() => Fire(JoystickEventArgs.Create(JoystickType.MoveStart, Vector2.Zero));

    public void OnMove(Vector2 v)
    {
        if (m_MoveJoystick != null && !m_MoveJoystick.visible) return;
        Fire(JoystickEventArgs.Create(JoystickType.Move, new Vector2(-v.X, v.Y)));
    }

    public void OnTouchUp() => Fire(JoystickEventArgs.Create(JoystickType.MoveEnd));

    public void OnRollClick() => Fire(JoystickEventArgs.Create(JoystickType.Roll));

    static void Fire(JoystickEventArgs e)
    {
        if (Game.Event != null) Game.Event.Fire(null, e);
        else ReferencePool.Release(e);
    }

    /// <summary>Arrows or WASD walk while held; Space rolls.</summary>
    void UpdateKeys()
    {
        if (m_MoveJoystick != null && m_MoveJoystick.isTouched) return;
        float x = (Input.GetKey(KeyCode.RightArrow) || Input.GetKey(KeyCode.D) ? 1 : 0) - (Input.GetKey(KeyCode.LeftArrow) || Input.GetKey(KeyCode.A) ? 1 : 0);
        float y = (Input.GetKey(KeyCode.UpArrow) || Input.GetKey(KeyCode.W) ? 1 : 0) - (Input.GetKey(KeyCode.DownArrow) || Input.GetKey(KeyCode.S) ? 1 : 0);
        var v = new Vector2(x, y);
        if (v != Vector2.Zero)
        {
            if (!m_KeysMoving)
            {
                m_KeysMoving = true;
                OnMoveStart();
            }
            OnMove(Vector2.Normalize(v) * KeyStickLength);
        }
        else if (m_KeysMoving)
        {
            m_KeysMoving = false;
            OnTouchUp();
        }
        if (Input.GetKeyDown(KeyCode.Space)) OnRollClick();
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        UpdateKeys();
    }
}
