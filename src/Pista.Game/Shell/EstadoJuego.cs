using Pista.Engine.Core;

namespace Pista.Game.Shell;

/// <summary>A plain holder that lives for the whole run.</summary>
public sealed class EstadoJuego : Component
{
    public static EstadoJuego? estadoJuego;

    protected override void Awake() => LongLived.Claim(ref estadoJuego, this);
}
