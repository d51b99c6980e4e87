using Pista.Engine.Core;

namespace Pista.Engine.Physics;

/// <summary>A shape that takes part in physics. A trigger reports overlaps and never pushes a body.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
