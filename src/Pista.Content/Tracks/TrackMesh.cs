using Pista.Engine.Geometry;
using Pista.Engine.Rendering;

namespace Pista.Content.Tracks;

/// <summary>One static mesh of a track: drawn with <see cref="Material"/>, and a static collider when <see cref="Collides"/>.</summary>
public sealed record TrackMesh(string Name, TrackSurfaceKind Kind, string Material, MeshData Mesh, bool Collides);
