using Pista.Engine.Audio;
using Pista.Engine.Core;

namespace Pista.Game.Shell;

/// <summary>The background music: one audio source that keeps playing across scene loads; the race switches it between
/// the menu clip (5) and the race clip (6).</summary>
public sealed class SonidoFondo : Component
{
    public static SonidoFondo? estadoJuego;

    public AudioClip? fondo05;
    public AudioClip? fondo06;

    private AudioSource? _source;

    /// <summary>The source on this object that plays the clips.</summary>
    public AudioSource? Source => _source ??= GetComponent<AudioSource>();

    protected override void Awake() => LongLived.Claim(ref estadoJuego, this);

    /// <summary>6 plays the race clip, 5 the menu clip, each from the beginning; any other number changes nothing.</summary>
    public void sonito(int sound)
    {
        var clip = sound switch
        {
            6 => fondo06,
            5 => fondo05,
            _ => null,
        };
        if (sound is not (5 or 6) || Source is not { } source)
            return;
        source.Clip = clip;
        source.Stop();
        source.Play();
    }

    public void sonitoStop() => Source?.Stop();
}
