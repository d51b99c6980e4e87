using System.Numerics;
using Pista.Engine.Rendering;

namespace Pista.Content.Materials;

/// <summary>
/// A material as data: a base colour (RGBA, multiplied with the texture and the mesh's vertex colours), an optional
/// texture, how much it glows on its own (0: lit only by the scene, 1: full colour whatever the light) and whether
/// it is see-through (alpha blended).
/// </summary>
public sealed record MaterialData(string Name, Vector4 Color, TextureData? Texture = null, float Emission = 0f, bool Transparent = false);
