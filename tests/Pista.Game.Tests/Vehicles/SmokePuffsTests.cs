using System.Numerics;
using Pista.Engine.Core;
using Pista.Game.Vehicles;

namespace Pista.Game.Tests.Vehicles;

/// <summary>Tyre smoke ages the same whether or not frames are drawn; its quads are built only when they are.</summary>
public class SmokePuffsTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Puffs_age_alike_drawn_or_not_and_build_quads_only_when_drawn(bool drawn)
    {
        var engine = new GameEngine(seed: 1) { DrawsFrames = drawn };
        SmokePuffs puffs = null!;
        engine.Scenes.Register("p", scene => puffs = SmokePuffs.Of(scene));
        engine.Scenes.LoadNow("p");
        puffs.Lifetime = 1f;
        for (int i = 0; i < 3; i++)
            puffs.Emit(new Vector3(i, 0f, 0f), Vector3.Zero);
        int version = puffs.Mesh.Version;
        for (int f = 0; f < 30; f++)
            engine.RunFrame(1f / 60f);
        Assert.Equal(3, puffs.Alive);
        Assert.Equal(drawn, puffs.Mesh.Version != version);
        Assert.Equal(drawn, puffs.Mesh.Positions[0] != Vector3.Zero);
        // Past the longest life (1.2 × the lifetime) every puff is gone and hidden, drawn or not.
        for (int f = 0; f < 60; f++)
            engine.RunFrame(1f / 60f);
        Assert.Equal(0, puffs.Alive);
        for (int q = 0; q < 3; q++)
            Assert.Equal(0f, puffs.Mesh.Colors[q * 4].W);
    }
}
