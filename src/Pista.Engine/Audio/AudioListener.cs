using Pista.Engine.Core;

namespace Pista.Engine.Audio;

/// <summary>The ears of the scene. Without one, the main camera listens.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => AudioService.Of(Engine)?.SetListener(this);
    protected internal override void OnDisable() => AudioService.Of(Engine)?.ClearListener(this);
}
