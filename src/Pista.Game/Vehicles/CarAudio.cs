using Pista.Engine.Audio;
using Pista.Engine.Core;

namespace Pista.Game.Vehicles;

/// <summary>
/// The single-clip engine sound as a component of its own: every frame it runs the same pass the car classes run
/// in their steps, for the car on its object.
/// </summary>
public sealed class CarAudio : Component
{
    public readonly SingleClipEngineSound Sound = new();

    /// <summary>The car whose revs are heard, fetched each time the sound starts.</summary>
    private DriveModel? m_CarController;

    protected override void Start()
    {
        Sound.principal = Engine.Find(SingleClipEngineSound.ListenerName);
        Sound.source = GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        if (!Sound.m_StartedSound)
            m_CarController = GetComponent<DriveModel>();
        Sound.Pass(Transform.Position, m_CarController?.Revs ?? 0f, updatePitch: true, Random);
    }
}
