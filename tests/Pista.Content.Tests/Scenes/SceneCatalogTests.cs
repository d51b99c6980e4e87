/*
 * Checks the scene catalogue in two ways: by name, that an entry exists, is marked as a developer
 * view or not, and is registered with an engine; and as a whole, that the engine receives the
 * entries in the catalogue's own order. Each case builds its own engine, since RegisterAll fills
 * the one it is given.
 */
using Pista.Content.Scenes;
using Pista.Engine.Core;
using Pista.Testing;

namespace Pista.Content.Tests.Scenes;

public class SceneCatalogTests
{
    [Theory]
    [InlineData("Inicio", false)]
    [InlineData("menucarrera", false)]
    [InlineData("Oneplayer", false)]
    [InlineData("Oneplayer7", false)]
    [InlineData("consent-preview", true)]
    [InlineData("consent-preview-da", true)]
    [InlineData("promotion-preview", true)]
    [InlineData("physics-sandbox", true)]
    [InlineData("ui-sandbox", true)]
    [InlineData("freedrive", true)]
    [InlineData("garage", true)]
    [InlineData("ai-sandbox", true)]
    [InlineData("ai-race", true)]
    [InlineData("track-1", true)]
    [InlineData("track-8-top", true)]
    public void Each_scene_has_an_entry_that_says_whether_it_is_a_developer_view_and_the_engine_can_load_it(string name, bool developer)
    {
        var entry = SceneCatalog.Find(name);
        Assert.NotNull(entry);
        Assert.Equal(developer, entry.IsDeveloper);
        var engine = new GameEngine(new LogCapture(), seed: 1);
        SceneCatalog.RegisterAll(engine);
        Assert.True(engine.Scenes.IsRegistered(name));
    }

    [Fact]
    public void The_engine_gets_every_entry_once_the_game_s_scenes_first()
    {
        var engine = new GameEngine(new LogCapture(), seed: 1);
        SceneCatalog.RegisterAll(engine);
        var names = SceneCatalog.Entries.Select(e => e.Name).ToArray();
        Assert.Equal(names.Length, names.Distinct(StringComparer.Ordinal).Count());
        // Compares order as well as content, so an entry left out or moved on its way to the
        // engine fails here.
        Assert.Equal(names, engine.Scenes.Names);
        // 1 start scene, the menu, 8 levels, 11 consent previews, 7 other developer scenes, 16 track views.
        Assert.Equal(44, names.Length);
        int firstDeveloper = Array.FindIndex([.. SceneCatalog.Entries], e => e.IsDeveloper);
        // The game's ten scenes take indexes 0 to 9, so the first developer scene is at 10; the
        // next line shows that no game scene comes after it.
        Assert.Equal(10, firstDeveloper);
        Assert.All(SceneCatalog.Entries.Skip(firstDeveloper), e => Assert.True(e.IsDeveloper));
    }
}
