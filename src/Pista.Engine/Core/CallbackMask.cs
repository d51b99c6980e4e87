namespace Pista.Engine.Core;

/// <summary>Which per-frame hooks a component type overrides, so the loop skips the ones it does not.</summary>
[Flags]
internal enum CallbackMask
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    OnGui = 8,
}
