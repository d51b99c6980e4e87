using System.Numerics;

namespace Pista.Engine.Rendering;

/// <summary>One segment of a debug overlay, in world space, with its colour (RGBA 0..1).</summary>
public readonly record struct DebugLine(Vector3 A, Vector3 B, Vector4 Color);
