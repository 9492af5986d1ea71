/*
 * Names the callback that EngineLoop.Call hands to SceneComponent.Dispatch, which switches to the
 * matching method.
 */
namespace Brigade.Engine;

internal enum LifecycleCall
{
    Awake,
    OnEnable,
    Start,
    Update,
    LateUpdate,
    OnDisable,
    OnDestroy,
    OnApplicationFocus,
}
