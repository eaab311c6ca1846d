using System.Numerics;
using Ashveil.Engine;
using Ashveil.Framework;

namespace Ashveil;

// The move stick, the action buttons and the desktop keys. The stick's x is mirrored for the role, which turns
// opposite to a y-up stick; with the fight cameras' view a push right walks right on screen.
public partial class MainFightForm
{
    /// <summary>A key press moves like a stick held a tenth out, so a tap never travels far enough to flick a roll.</summary>
    public const float KeyStickLength = 0.1f;

    public VirtualJoystick? m_MoveJoystick;
    public FightFireUI? m_RollButton;
    public FightFireUI? m_FireButton;

    /// <summary>The pointer id the keyboard presses buttons with; no real pointer has it.</summary>
    public const int KeyPointer = -100;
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
    }

    public void OnMoveStart() => Fire(JoystickEventArgs.Create(JoystickType.MoveStart, Vector2.Zero));

    public void OnMove(Vector2 v)
    {
        if (m_MoveJoystick != null && !m_MoveJoystick.visible) return;
        Fire(JoystickEventArgs.Create(JoystickType.Move, new Vector2(-v.X, v.Y)));
    }

    public void OnTouchUp() => Fire(JoystickEventArgs.Create(JoystickType.MoveEnd));

    /// <summary>A roll as the roll button gives it: refused with a notice while it cools down.</summary>
    public void OnRollClick()
    {
        if (m_RollButton == null)
        {
            Fire(JoystickEventArgs.Create(JoystickType.Roll));
            return;
        }
        if (m_RollButton.IsHeld) return;
        m_RollButton.TouchBegin(KeyPointer);
        m_RollButton.TouchEnd(KeyPointer);
    }

    // The HUD is the sender: listeners tell its stick from the camp screen's.
    void Fire(JoystickEventArgs e)
    {
        if (Game.Event != null) Game.Event.Fire(this, e);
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

    int m_ScreenW, m_ScreenH;

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        UpdateKeys();
        // The buttons' screen points move with the window.
        if (Screen.width != m_ScreenW || Screen.height != m_ScreenH)
        {
            m_ScreenW = Screen.width;
            m_ScreenH = Screen.height;
            m_RollButton?.ReadPos();
            m_FireButton?.ReadPos();
        }
    }
}
