/*
 * Holds the game speed and keeps the engine's time scale in step with it. Every speed change made
 * here goes through the GameSpeed setter, so pausing is just a speed of 0 with the earlier speed
 * kept aside for ResumeGame.
 */
using Ashveil.Engine;

namespace Ashveil.Framework.Base;

/// <summary>The framework's base settings: resource mode, editor language, game speed and pause.</summary>
public sealed class BaseComponent : GameFrameworkComponent
{
    [SerializeField] bool m_EditorResourceMode;
    [SerializeField] Language m_EditorLanguage = Language.Unspecified;
    [SerializeField] float m_GameSpeed = 1f;
    float m_GameSpeedBeforePause = 1f;

    /// <summary>Always false in the built game: assets come from the shipped Assets folder.</summary>
    public bool EditorResourceMode { get => m_EditorResourceMode; set => m_EditorResourceMode = value; }

    public Language EditorLanguage { get => m_EditorLanguage; set => m_EditorLanguage = value; }

    public float GameSpeed
    {
        get => m_GameSpeed;
        set
        {
            // A negative or NaN speed fails the comparison and becomes 0, which counts as paused.
            m_GameSpeed = value >= 0f ? value : 0f;
            Time.timeScale = m_GameSpeed;
        }
    }

    public bool IsGamePaused => m_GameSpeed <= 0f;
    public bool IsNormalGameSpeed => m_GameSpeed == 1f;

    public void PauseGame()
    {
        // A second pause must not overwrite the saved speed with 0: at speed 2, pausing twice and
        // resuming once still gives 2.
        if (IsGamePaused) return;
        m_GameSpeedBeforePause = GameSpeed;
        GameSpeed = 0f;
    }

    public void ResumeGame()
    {
        if (!IsGamePaused) return;
        GameSpeed = m_GameSpeedBeforePause;
    }

    public void ResetNormalGameSpeed()
    {
        // The time scale is tested too, since it can differ from the field; the setter then writes
        // it again.
        if (IsNormalGameSpeed && Time.timeScale == 1f) return;
        GameSpeed = 1f;
    }

    protected override void Awake()
    {
        base.Awake();
        // The serialized speed reaches the field without the setter, so it is applied here.
        Time.timeScale = m_GameSpeed;
    }
}
