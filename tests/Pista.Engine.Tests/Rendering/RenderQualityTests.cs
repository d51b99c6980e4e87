using System.Numerics;
using Pista.Engine.Rendering;

namespace Pista.Engine.Tests.Rendering;

/// <summary>A shortened view distance: the fog closes in with it, so what is left out fades away before the far plane
/// rather than vanishing at a line in clear air.</summary>
public class RenderQualityTests
{
    [Theory]
    // Full distance: the scene's own fog, on or off.
    [InlineData(true, 1f, 1000f, 60f, 400f, 1f)]
    [InlineData(false, 1f, 1000f, 60f, 400f, 0f)]
    // Half the distance: the fog starts and ends at half its distances.
    [InlineData(true, 0.5f, 500f, 30f, 200f, 1f)]
    // A scene without fog, or with fog ending beyond the shortened far plane: full fog at the far plane.
    [InlineData(false, 0.5f, 500f, 300f, 500f, 1f)]
    [InlineData(true, 0.5f, 150f, 90f, 150f, 1f)]
    public void The_fog_closes_in_with_a_shorter_view(bool fog, float reach, float far, float start, float end, float amount)
    {
        var l = new LightingSettings { FogEnabled = fog, FogStart = 60f, FogEnd = 400f };
        Assert.Equal(new Vector3(start, end, amount), LitShader.Fog(l, reach, far));
    }

    [Theory]
    [InlineData(0.75f, 0.75f)]
    [InlineData(0.1f, RenderQuality.MinDrawDistance)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void The_draw_distance_stays_within_its_range(float asked, float kept) =>
        Assert.Equal(kept, new RenderQuality { DrawDistance = asked }.DrawDistance);
}
