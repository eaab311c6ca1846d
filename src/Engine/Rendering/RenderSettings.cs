/*
 * Holds the scene's lighting as static values, which RenderSnapshot copies into its SceneLighting
 * at each build. A SceneRenderSettings component overwrites all six in Awake; later edits to its
 * fields show only after another Apply. With several components the last to apply wins, and its
 * values stay until the next write or engine reset.
 */
namespace Ashveil.Engine.Rendering;

using Ashveil.Engine.Scene;

/// <summary>Scene-wide lighting: a two-colour ambient (sky above, equator at the horizon and below) and linear fog.</summary>
public static class RenderSettings
{
    public static Color ambientSkyColor = new(0.55f, 0.6f, 0.7f, 1f);
    public static Color ambientEquatorColor = new(0.3f, 0.3f, 0.32f, 1f);
    public static bool fog;
    public static Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
    public static float fogStartDistance = 0f;
    public static float fogEndDistance = 300f;

    /// <summary>
    /// Runs before the first access to any field, so the reset handler is subscribed, once, before
    /// a value can change.
    /// </summary>
    static RenderSettings() => EngineLoop.Resetting += ResetToDefaults;

    /// <summary>
    /// Repeats the field initializers, which run just once; keep both, and SceneRenderSettings'
    /// defaults, equal.
    /// </summary>
    public static void ResetToDefaults()
    {
        ambientSkyColor = new(0.55f, 0.6f, 0.7f, 1f);
        ambientEquatorColor = new(0.3f, 0.3f, 0.32f, 1f);
        fog = false;
        fogColor = new(0.5f, 0.5f, 0.5f, 1f);
        fogStartDistance = 0f;
        fogEndDistance = 300f;
    }
}

/// <summary>Carries a scene document's lighting into <see cref="RenderSettings"/> when the scene wakes.</summary>
public sealed class SceneRenderSettings : Behaviour
{
    public Color ambientSkyColor = new(0.55f, 0.6f, 0.7f, 1f);
    public Color ambientEquatorColor = new(0.3f, 0.3f, 0.32f, 1f);
    public bool fog;
    public Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
    public float fogStartDistance = 0f;
    public float fogEndDistance = 300f;

    protected internal override void Awake() => Apply();

    public void Apply()
    {
        RenderSettings.ambientSkyColor = ambientSkyColor;
        RenderSettings.ambientEquatorColor = ambientEquatorColor;
        RenderSettings.fog = fog;
        RenderSettings.fogColor = fogColor;
        RenderSettings.fogStartDistance = fogStartDistance;
        RenderSettings.fogEndDistance = fogEndDistance;
    }
}
