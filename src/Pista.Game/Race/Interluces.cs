using Pista.Engine.Core;
using Pista.Engine.Rendering;

namespace Pista.Game.Race;

/// <summary>Makes a lamp blink: <see cref="myluces"/>[0] for the first half-second of each cycle, [1] for the rest.</summary>
/// <remarks>A cycle ends on the first frame that takes <see cref="tiempo"/> past one second; the time beyond is
/// dropped, so a cycle lasts a little over a second.</remarks>
public sealed class Interluces : Component
{
    public GameObject? luces;
    public Material[] myluces = [];
    public float tiempo;

    private MeshRenderer? _renderer;

    protected override void Update()
    {
        tiempo += Time.DeltaTime;
        _renderer ??= luces?.GetComponent<MeshRenderer>();
        if (_renderer is not null && myluces.Length >= 2)
        {
            if (tiempo <= 0.5f)
                _renderer.Material = myluces[0];
            if (tiempo > 0.5f)
                _renderer.Material = myluces[1];
        }
        if (tiempo > 1f)
            tiempo = 0f;
    }
}
