/*
 * Places eight dots on a circle once, then recolours them each frame from the unscaled clock, so a
 * zero time scale doesn't stop it.
 */
using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.UI;

namespace Pista.Content.Scenes.Shell;

/// <summary>Eight dots round a circle, the brightest one going round: the screen is busy, not frozen.</summary>
public sealed class LoadingSpinner : Component
{
    private const int Dots = 8;
    private readonly Image[] _dots = new Image[Dots];

    protected override void Awake()
    {
        for (int i = 0; i < Dots; i++)
        {
            float a = i * MathF.Tau / Dots;
            var dot = UiFactory.CreatePanel(Transform, $"Dot{i}", new Vector2(0.5f, 0.5f),
                new Vector2(MathF.Sin(a) * 40f, MathF.Cos(a) * 40f), new Vector2(16f, 16f), Vector4.One);
            dot.RaycastTarget = false;
            _dots[i] = dot;
        }
    }

    protected override void Update()
    {
        float head = Time.UnscaledTime * 10f % Dots;
        for (int i = 0; i < Dots; i++)
        {
            // Steps dot i trails the head, wrapped into 0 to 8: head 1 and dot 7 give 2, so alpha
            // 0.6; from 4 on it stays 0.2.
            float behind = (head - i + Dots) % Dots;
            _dots[i].Color = new Vector4(1f, 1f, 1f, 0.2f + 0.8f * MathF.Max(0f, 1f - behind / 4f));
        }
    }
}
