/*
 * Checks the material lists and textures that code elsewhere picks by index or by name, where a
 * missing entry would show only once it is asked for. The lists are checked for length and glow,
 * the board prints for being distinct and opaque, and the track materials against the names the
 * built meshes use.
 */
using System.Security.Cryptography;
using Pista.Content.Materials;
using Pista.Content.Tests.Helpers;
using Pista.Content.Tracks;

namespace Pista.Content.Tests.Textures;

public class MaterialTests
{
    [Fact]
    public void Every_material_list_has_the_length_the_race_indexes()
    {
        Assert.Equal(5, GameMaterials.CarPaints().Length);
        Assert.Equal(7, GameMaterials.Panca1().Length);
        Assert.Equal(5, GameMaterials.Panca2().Length);
        Assert.Equal(4, GameMaterials.MedalPickups().Length);
        Assert.Equal(2, GameMaterials.Lights().Length);
        Assert.Equal(3, GameMaterials.BrakeLights().Length);
        // The lit lamp and the braking lamps glow; the dark ones do not.
        Assert.True(GameMaterials.Lights()[0].Emission > GameMaterials.Lights()[1].Emission);
        Assert.True(GameMaterials.BrakeLights()[1].Emission > GameMaterials.BrakeLights()[0].Emission);
    }

    [Fact]
    public void Board_prints_are_all_different_and_opaque()
    {
        var boards = GameMaterials.Panca1().Concat(GameMaterials.Panca2()).Select(m => m.Texture!).ToArray();
        // Hashing the pixels lets twelve images be compared as short strings; two boards with the
        // same pixels would give the same hash and shrink the distinct count.
        var hashes = boards.Select(t => Convert.ToHexString(SHA256.HashData(t.Pixels))).ToArray();
        Assert.Equal(hashes.Length, hashes.Distinct().Count());
        foreach (var t in boards)
        {
            Assert.Equal(t.Width * t.Height * 4, t.Pixels.Length);
            // Pixels take four bytes each with alpha last, so the alpha values sit at 3, 7, 11 and
            // so on.
            for (int i = 3; i < t.Pixels.Length; i += 4)
                Assert.Equal(255, t.Pixels[i]);
        }
    }

    public static IEnumerable<object[]> Levels => TrackFixture.AllLevels;

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_track_mesh_names_a_material_its_look_provides(int level)
    {
        var layout = TrackFixture.Get(level).Layout;
        // The materials depend on the track's look, so each level is checked against its own set.
        var materials = GameMaterials.Track(layout.Definition.Look);
        foreach (var mesh in layout.Meshes)
            Assert.True(materials.ContainsKey(mesh.Material), $"{mesh.Name} asks for the missing material '{mesh.Material}'");
    }
}
