using Pista.Engine.Audio;
using Pista.Engine.Core;

namespace Pista.Game.Shell;

/// <summary>
/// The background music that lives for the whole run: one audio source on its own object, switched between the
/// menu clip <see cref="fondo05"/> and the race clip <see cref="fondo06"/> by number.
/// </summary>
/// <remarks>
/// A singleton: the first instance stores itself in <see cref="estadoJuego"/> and survives scene loads; a later one
/// destroys its own object. An instance left over from an engine that is gone does not count.
/// </remarks>
public sealed class SonidoFondo : Component
{
    public static SonidoFondo? estadoJuego;

    public AudioClip? fondo05;
    public AudioClip? fondo06;

    private AudioSource? _source;

    protected override void Awake()
    {
        if (estadoJuego is null || estadoJuego.IsDestroyed || estadoJuego.GameObject.Engine != Engine)
        {
            estadoJuego = this;
            Engine.DontDestroyOnLoad(GameObject);
        }
        else if (estadoJuego != this)
        {
            Destroy(GameObject);
        }
    }

    /// <summary>6 plays <see cref="fondo06"/>, 5 plays <see cref="fondo05"/>, each from the beginning; any other number changes nothing.</summary>
    public void sonito(int sound)
    {
        var clip = sound switch
        {
            6 => fondo06,
            5 => fondo05,
            _ => null,
        };
        if (sound is not (5 or 6))
            return;
        var source = Source;
        if (source is null)
            return;
        source.Clip = clip;
        source.Stop();
        source.Play();
    }

    public void sonitoStop() => Source?.Stop();

    private AudioSource? Source => _source ??= GetComponent<AudioSource>();
}
