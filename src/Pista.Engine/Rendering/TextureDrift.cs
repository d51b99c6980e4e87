using System.Numerics;
using Pista.Engine.Core;

namespace Pista.Engine.Rendering;

/// <summary>Slides a material's texture at a steady rate in game time: clouds drifting round the sky.</summary>
/// <remarks>The offset is kept within 0..1 (the texture repeats), so hours of play lose no precision; a paused game
/// holds the clouds still.</remarks>
public sealed class TextureDrift : Component
{
    public Material? Material { get; set; }

    /// <summary>Texture repeats per second, in u and v.</summary>
    public Vector2 Velocity { get; set; }

    protected internal override void Update()
    {
        if (Material is null)
            return;
        var o = Material.TextureOffset + Velocity * Time.DeltaTime;
        Material.TextureOffset = new Vector2(o.X - MathF.Floor(o.X), o.Y - MathF.Floor(o.Y));
    }
}
