using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Physics;

namespace Pista.Content.Scenes;

/// <summary>
/// Makes the physics world take on a new scene's static colliders in the scene's first frame, as part of the load,
/// instead of in the first physics step, where the tens of thousands of track triangles would stall the race.
/// </summary>
public sealed class ColliderWarmup : Component
{
    protected override void Start()
    {
        // Any query brings the world up to date with the colliders enabled so far.
        PhysicsWorld.Of(Scene).Raycast(Transform.Position, -Vector3.UnitY, out _, 0.01f);
    }
}
