namespace Arvo.Platform;

/// <summary>The frame hooks a component class may override; the scene only calls the overridden ones.</summary>
[Flags]
public enum Hook
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    Update = 1 << 3,
    FixedUpdate = 1 << 4,
    LateUpdate = 1 << 5,
    OnBeforeRender = 1 << 6,
    OnDisable = 1 << 7,
    OnDestroy = 1 << 8,
    OnApplicationQuit = 1 << 9,
    OnTriggerEnter = 1 << 10,
    OnTriggerStay = 1 << 11,
    OnTriggerExit = 1 << 12,
    OnCollisionEnter = 1 << 13,
    OnCollisionStay = 1 << 14,
    OnCollisionExit = 1 << 15,
    OnBecameVisible = 1 << 16,
    OnBecameInvisible = 1 << 17,
}
