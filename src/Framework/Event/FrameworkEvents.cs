/*
 * These records carry the outcome or progress of UI form, entity, scene, web request and resource
 * work to event handlers. A static Create takes an instance from the reference pool and sets its
 * properties, whose private setters leave handlers read-only access; FrameworkEvents.Fire then
 * passes the record to the event component. Instances are reused, so a new property must be set in
 * Create and reset in Clear, or a value from an earlier event shows up in a later one. The usings
 * stand inside the namespace so that Entity and ReferencePool bind to the types; above it, the
 * sibling namespaces of those names would be found first.
 */
namespace Ashveil.Framework.Event;

using Ashveil.Framework.Entity;
using Ashveil.Framework.ReferencePool;

// The framework's own event records. Each is pooled: Create fills one, Clear empties it.

public sealed class OpenUIFormSuccessEventArgs : GameEventArgs<OpenUIFormSuccessEventArgs>
{
    /// <summary>
    /// Null once the record is cleared. EventPool.Update releases a queued record right after its
    /// handlers return, so a handler that needs the form later must keep the form itself, not the
    /// record.
    /// </summary>
    public UIForm? UIForm { get; private set; }
    public float Duration { get; private set; }
    public object? UserData { get; private set; }
    public static OpenUIFormSuccessEventArgs Create(UIForm form, float duration, object? userData)
    { var e = ReferencePool.Acquire<OpenUIFormSuccessEventArgs>(); e.UIForm = form; e.Duration = duration; e.UserData = userData; return e; }
    /// <summary>
    /// Dropping the references matters as much as resetting the numbers: an idle record in the pool
    /// would otherwise keep the form and the user data reachable.
    /// </summary>
    public override void Clear() { UIForm = null; Duration = 0; UserData = null; }
}

/// <summary>
/// No form object is carried here, so a handler recognises the form by its serial id and names.
/// </summary>
public sealed class OpenUIFormFailureEventArgs : GameEventArgs<OpenUIFormFailureEventArgs>
{
    public int SerialId { get; private set; }
    public string UIFormAssetName { get; private set; } = string.Empty;
    public string UIGroupName { get; private set; } = string.Empty;
    public bool PauseCoveredUIForm { get; private set; }
    public string ErrorMessage { get; private set; } = string.Empty;
    public object? UserData { get; private set; }
    public static OpenUIFormFailureEventArgs Create(int serialId, string asset, string group, bool pause, string error, object? userData)
    { var e = ReferencePool.Acquire<OpenUIFormFailureEventArgs>(); e.SerialId = serialId; e.UIFormAssetName = asset; e.UIGroupName = group; e.PauseCoveredUIForm = pause; e.ErrorMessage = error; e.UserData = userData; return e; }
    /// <summary>
    /// The strings go back to string.Empty, not null, which keeps the non-nullable properties valid
    /// and equal to those of a newly built record.
    /// </summary>
    public override void Clear() { SerialId = 0; UIFormAssetName = UIGroupName = ErrorMessage = string.Empty; PauseCoveredUIForm = false; UserData = null; }
}

/// <summary>
/// Identifies the closed form by serial id and asset name only, while the group comes as the object
/// itself and can be queried by the handler.
/// </summary>
public sealed class CloseUIFormCompleteEventArgs : GameEventArgs<CloseUIFormCompleteEventArgs>
{
    public int SerialId { get; private set; }
    public string UIFormAssetName { get; private set; } = string.Empty;
    public UIGroup? UIGroup { get; private set; }
    public object? UserData { get; private set; }
    public static CloseUIFormCompleteEventArgs Create(int serialId, string asset, UIGroup group, object? userData)
    { var e = ReferencePool.Acquire<CloseUIFormCompleteEventArgs>(); e.SerialId = serialId; e.UIFormAssetName = asset; e.UIGroup = group; e.UserData = userData; return e; }
    public override void Clear() { SerialId = 0; UIFormAssetName = string.Empty; UIGroup = null; UserData = null; }
}

public sealed class ShowEntitySuccessEventArgs : GameEventArgs<ShowEntitySuccessEventArgs>
{
    /// <summary>
    /// Passed in by the caller and not derived from Entity; nothing here checks that the two agree.
    /// </summary>
    public Type? EntityLogicType { get; private set; }
    public Entity? Entity { get; private set; }
    public float Duration { get; private set; }
    public object? UserData { get; private set; }
    public static ShowEntitySuccessEventArgs Create(Type logicType, Entity entity, float duration, object? userData)
    { var e = ReferencePool.Acquire<ShowEntitySuccessEventArgs>(); e.EntityLogicType = logicType; e.Entity = entity; e.Duration = duration; e.UserData = userData; return e; }
    public override void Clear() { EntityLogicType = null; Entity = null; Duration = 0; UserData = null; }
}

/// <summary>
/// Tells apart by EntityId which request failed. Asset and group are given as names, unlike
/// HideEntityCompleteEventArgs, which holds the group object.
/// </summary>
public sealed class ShowEntityFailureEventArgs : GameEventArgs<ShowEntityFailureEventArgs>
{
    public int EntityId { get; private set; }
    public Type? EntityLogicType { get; private set; }
    public string EntityAssetName { get; private set; } = string.Empty;
    public string EntityGroupName { get; private set; } = string.Empty;
    public string ErrorMessage { get; private set; } = string.Empty;
    public object? UserData { get; private set; }
    public static ShowEntityFailureEventArgs Create(int id, Type logicType, string asset, string group, string error, object? userData)
    { var e = ReferencePool.Acquire<ShowEntityFailureEventArgs>(); e.EntityId = id; e.EntityLogicType = logicType; e.EntityAssetName = asset; e.EntityGroupName = group; e.ErrorMessage = error; e.UserData = userData; return e; }
    /// <summary>
    /// EntityLogicType is the one descriptive property that returns to null, as it is declared
    /// nullable; the three names share one chained assignment.
    /// </summary>
    public override void Clear() { EntityId = 0; EntityLogicType = null; EntityAssetName = EntityGroupName = ErrorMessage = string.Empty; UserData = null; }
}

/// <summary>
/// The entity itself is not included, so a handler that tracks entities must look up its own entry
/// by EntityId.
/// </summary>
public sealed class HideEntityCompleteEventArgs : GameEventArgs<HideEntityCompleteEventArgs>
{
    public int EntityId { get; private set; }
    public string EntityAssetName { get; private set; } = string.Empty;
    public EntityGroup? EntityGroup { get; private set; }
    public object? UserData { get; private set; }
    public static HideEntityCompleteEventArgs Create(int id, string asset, EntityGroup group, object? userData)
    { var e = ReferencePool.Acquire<HideEntityCompleteEventArgs>(); e.EntityId = id; e.EntityAssetName = asset; e.EntityGroup = group; e.UserData = userData; return e; }
    public override void Clear() { EntityId = 0; EntityAssetName = string.Empty; EntityGroup = null; UserData = null; }
}

public sealed class LoadSceneSuccessEventArgs : GameEventArgs<LoadSceneSuccessEventArgs>
{
    public string SceneAssetName { get; private set; } = string.Empty;
    public float Duration { get; private set; }
    public object? UserData { get; private set; }
    public static LoadSceneSuccessEventArgs Create(string scene, float duration, object? userData)
    { var e = ReferencePool.Acquire<LoadSceneSuccessEventArgs>(); e.SceneAssetName = scene; e.Duration = duration; e.UserData = userData; return e; }
    public override void Clear() { SceneAssetName = string.Empty; Duration = 0; UserData = null; }
}

/// <summary>
/// Has no Duration, unlike the success record; the reason is only available as the text in
/// ErrorMessage.
/// </summary>
public sealed class LoadSceneFailureEventArgs : GameEventArgs<LoadSceneFailureEventArgs>
{
    public string SceneAssetName { get; private set; } = string.Empty;
    public string ErrorMessage { get; private set; } = string.Empty;
    public object? UserData { get; private set; }
    public static LoadSceneFailureEventArgs Create(string scene, string error, object? userData)
    { var e = ReferencePool.Acquire<LoadSceneFailureEventArgs>(); e.SceneAssetName = scene; e.ErrorMessage = error; e.UserData = userData; return e; }
    public override void Clear() { SceneAssetName = ErrorMessage = string.Empty; UserData = null; }
}

public sealed class LoadSceneUpdateEventArgs : GameEventArgs<LoadSceneUpdateEventArgs>
{
    public string SceneAssetName { get; private set; } = string.Empty;
    /// <summary>
    /// Stored exactly as given to Create, with no clamping, so its range is whatever the sender
    /// uses.
    /// </summary>
    public float Progress { get; private set; }
    public object? UserData { get; private set; }
    public static LoadSceneUpdateEventArgs Create(string scene, float progress, object? userData)
    { var e = ReferencePool.Acquire<LoadSceneUpdateEventArgs>(); e.SceneAssetName = scene; e.Progress = progress; e.UserData = userData; return e; }
    public override void Clear() { SceneAssetName = string.Empty; Progress = 0; UserData = null; }
}

/// <summary>
/// Reports one dependency of a scene together with running counts: a record created with loaded 2
/// and total 5 says that DependencyAssetName belongs to a step where 2 of 5 are done. The counts
/// are not checked against each other, so a handler that divides them must allow for a total of
/// zero.
/// </summary>
public sealed class LoadSceneDependencyAssetEventArgs : GameEventArgs<LoadSceneDependencyAssetEventArgs>
{
    public string SceneAssetName { get; private set; } = string.Empty;
    public string DependencyAssetName { get; private set; } = string.Empty;
    public int LoadedCount { get; private set; }
    public int TotalCount { get; private set; }
    public object? UserData { get; private set; }
    public static LoadSceneDependencyAssetEventArgs Create(string scene, string dep, int loaded, int total, object? userData)
    { var e = ReferencePool.Acquire<LoadSceneDependencyAssetEventArgs>(); e.SceneAssetName = scene; e.DependencyAssetName = dep; e.LoadedCount = loaded; e.TotalCount = total; e.UserData = userData; return e; }
    /// <summary>
    /// The chained assignments set both names and both counts, so a reused record does not start
    /// with the counts of another scene.
    /// </summary>
    public override void Clear() { SceneAssetName = DependencyAssetName = string.Empty; LoadedCount = TotalCount = 0; UserData = null; }
}

public sealed class UnloadSceneSuccessEventArgs : GameEventArgs<UnloadSceneSuccessEventArgs>
{
    public string SceneAssetName { get; private set; } = string.Empty;
    public object? UserData { get; private set; }
    public static UnloadSceneSuccessEventArgs Create(string scene, object? userData)
    { var e = ReferencePool.Acquire<UnloadSceneSuccessEventArgs>(); e.SceneAssetName = scene; e.UserData = userData; return e; }
    public override void Clear() { SceneAssetName = string.Empty; UserData = null; }
}

/// <summary>
/// Has the same properties as UnloadSceneSuccessEventArgs and no error text. Only the type, and so
/// the Id taken from it, tells failure from success.
/// </summary>
public sealed class UnloadSceneFailureEventArgs : GameEventArgs<UnloadSceneFailureEventArgs>
{
    public string SceneAssetName { get; private set; } = string.Empty;
    public object? UserData { get; private set; }
    public static UnloadSceneFailureEventArgs Create(string scene, object? userData)
    { var e = ReferencePool.Acquire<UnloadSceneFailureEventArgs>(); e.SceneAssetName = scene; e.UserData = userData; return e; }
    public override void Clear() { SceneAssetName = string.Empty; UserData = null; }
}

public sealed class WebRequestSuccessEventArgs : GameEventArgs<WebRequestSuccessEventArgs>
{
    public int SerialId { get; private set; }
    public string WebRequestUri { get; private set; } = string.Empty;
    /// <summary>
    /// Holds the caller's array without copying it, so handlers share one buffer and a change made
    /// by one is seen by the next. It may be null even on success.
    /// </summary>
    public byte[]? Data { get; private set; }
    public object? UserData { get; private set; }
    public static WebRequestSuccessEventArgs Create(int serialId, string uri, byte[]? data, object? userData)
    { var e = ReferencePool.Acquire<WebRequestSuccessEventArgs>(); e.SerialId = serialId; e.WebRequestUri = uri; e.Data = data; e.UserData = userData; return e; }
    /// <summary>
    /// Only the reference to the array is dropped; its bytes are untouched, so a handler that kept
    /// the array can go on reading it.
    /// </summary>
    public override void Clear() { SerialId = 0; WebRequestUri = string.Empty; Data = null; UserData = null; }
}

/// <summary>
/// WebRequestComponent creates this one frame after AddWebRequest, with the serial that call
/// returned. Its serials are pre-incremented from 0, so the first request is 1 and the 0 left by
/// Clear matches none of the early ones.
/// </summary>
public sealed class WebRequestFailureEventArgs : GameEventArgs<WebRequestFailureEventArgs>
{
    public int SerialId { get; private set; }
    public string WebRequestUri { get; private set; } = string.Empty;
    public string ErrorMessage { get; private set; } = string.Empty;
    public object? UserData { get; private set; }
    public static WebRequestFailureEventArgs Create(int serialId, string uri, string error, object? userData)
    { var e = ReferencePool.Acquire<WebRequestFailureEventArgs>(); e.SerialId = serialId; e.WebRequestUri = uri; e.ErrorMessage = error; e.UserData = userData; return e; }
    public override void Clear() { SerialId = 0; WebRequestUri = ErrorMessage = string.Empty; UserData = null; }
}

public sealed class ResourceInitCompleteEventArgs : GameEventArgs<ResourceInitCompleteEventArgs>
{
    /// <summary>
    /// Carries no data but still comes from the pool, so it can be released in the same way as the
    /// other records.
    /// </summary>
    public static ResourceInitCompleteEventArgs Create() => ReferencePool.Acquire<ResourceInitCompleteEventArgs>();
    /// <summary>
    /// Empty because there is nothing to reset; the override is required since BaseEventArgs
    /// declares Clear abstract.
    /// </summary>
    public override void Clear() { }
}

/// <summary>Fires framework events when an event component exists (tests may run without one).</summary>
internal static class FrameworkEvents
{
    /// <summary>
    /// Takes over ownership of the record: after this call the caller must neither read nor release
    /// it, because it may already be back in the pool.
    /// </summary>
    public static void Fire(object sender, GameEventArgs e)
    {
        // Looked up on each call and not cached, so a component that appears or goes away between
        // calls is respected. Without one, the record is released undelivered; otherwise it would
        // stay counted as in use.
        var ev = GameEntry.GetComponent<EventComponent>();
        if (ev != null) ev.Fire(sender, e);
        else ReferencePool.Release(e);
    }
}
