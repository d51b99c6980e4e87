/*
 * Takes the start scene, the consent preview and a menu with a privacy button through a headless
 * game, checking which scene follows, which panels show and what is stored. Scenes change while
 * frames run, so each test loads a scene, runs a number of frames and then looks at the active
 * scene. Click supplies the pointer input. The collection defined here is also joined by other
 * test classes through its Name, which keeps tests that share the static state from overlapping.
 */
using System.Diagnostics;
using Pista.Content.Dev;
using Pista.Content.Scenes.Shell;
using Pista.Engine.Core;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Shell;
using Pista.Testing;

namespace Pista.Content.Tests.Shell;

/// <summary>The start scene's singletons live in static fields, so these run on their own, after the parallel tests.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StartSceneCollection
{
    /// <summary>
    /// xUnit matches collections by this string, so classes refer to the constant instead of
    /// repeating the text.
    /// </summary>
    public const string Name = "Start scene singletons";
}

[Collection(StartSceneCollection.Name)]
public sealed class StartSceneTests : IDisposable
{
    public StartSceneTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    [Fact]
    public void The_start_scene_without_configured_services_goes_on_to_the_menu_with_the_music_playing()
    {
        using var game = new HeadlessGame();
        Assert.True(game.Load(SceneNames.Inicio));
        // After 29 frames the start scene must still be showing and after 32 it must be gone, so
        // the change has to fall in frames 30 to 32.
        game.RunFrames(29);
        Assert.Equal(SceneNames.Inicio, game.Engine.ActiveScene.Name);
        game.RunFrames(3);
        Assert.Equal(SceneNames.Menucarrera, game.Engine.ActiveScene.Name);
        var music = SonidoFondo.estadoJuego!;
        // The music object belongs to the persistent scene, which is why it is still playing after
        // the menu has replaced the start scene.
        Assert.Same(game.Engine.Persistent, music.GameObject.Scene);
        Assert.Same(music.fondo05, music.Source!.Clip);
        Assert.True(music.Source.IsPlaying && music.Source.Loop);
        Assert.NotNull(CheckInternet.HayInternet);
        Assert.False(CheckInternet.HayInternet!.siinternet);
        Assert.Equal(0, game.Prefs.GetInt(PrefKeys.Eu));
    }

    [Fact]
    public void In_the_preview_the_consent_panel_is_clicked_through_to_the_menu()
    {
        using var game = new HeadlessGame();
        Assert.True(game.Load(ConsentPreviewScene.Name));
        var screen = game.Engine.ActiveScene.Find("ConsentCanvas")!.GetComponent<Concent>()!;
        var clock = Stopwatch.StartNew();
        // Frames alternate with real sleeps until the decision is over, for at most 8 s.
        do
        {
            game.RunFrames(1);
            Thread.Sleep(1);
        }
        while (!(screen.PanelPolitica!.ActiveSelf && !screen.IsDeciding) && clock.Elapsed.TotalSeconds < 8);
        Assert.True(screen.PanelPolitica.ActiveSelf);
        // The preview keeps its choices in a store of its own, not in the player's.
        var prefs = ShellServices.Prefs(game.Engine);
        Assert.NotSame(game.Prefs, prefs);
        Assert.Equal(2, prefs.GetInt(PrefKeys.Eu));

        var label = screen.texto8!.GetComponent<Text>()!;
        // The box is not ticked yet, so this click is refused and turns the label red. Ticking the
        // box turns it black, and the same button then accepts.
        Click(game, screen.continuar!);
        Assert.Equal(Concent.LabelRed, label.Color);
        Click(game, screen.inGameToggle!);
        Assert.Equal(Concent.LabelBlack, label.Color);
        Click(game, screen.continuar!);
        Assert.True(screen.Panelacepta!.ActiveSelf);
        Assert.Equal(1, prefs.GetInt(PrefKeys.Police));
        Click(game, screen.Panelacepta.Transform.Find("Close")!.GameObject);
        game.RunFrames(35);
        Assert.Equal(SceneNames.Menucarrera, game.Engine.ActiveScene.Name);
    }

    [Fact]
    public void A_menu_with_a_privacy_button_gets_the_privacy_menu_behind_it()
    {
        using var game = new HeadlessGame();
        // Has to be registered before the load below, because the start scene moves on to the menu
        // by this name.
        game.Engine.Scenes.Register(SceneNames.Menucarrera, scene =>
        {
            var canvas = UiFactory.CreateCanvas(scene, "Menu");
            UiFactory.CreateButton(canvas.Transform, "botonPrivacy", "Privacy", System.Numerics.Vector2.Zero,
                new System.Numerics.Vector2(60f, 40f), new System.Numerics.Vector2(150f, 40f));
            PrivacyMenu.AttachTo(scene, ShellServices.Of(scene.Engine).Settings);
        });
        // A stored answer of 1 lets the start scene pass to the menu without asking. Both values
        // must be set before the scene loads.
        game.Prefs.SetInt(PrefKeys.Eu, 2);
        game.Prefs.SetInt(PrefKeys.Police, 1);
        Assert.True(game.Load(SceneNames.Inicio));
        game.RunFrames(34);
        Assert.Equal(SceneNames.Menucarrera, game.Engine.ActiveScene.Name);
        var revoca = game.Engine.ActiveScene.Find("Privacy")!.GetComponent<Revoca>()!;
        Assert.False(revoca.PanelPrivacyMenu!.ActiveSelf);
        Assert.Equal(Revoca.OfflineTint, revoca.botonPrivacy!.GetComponent<Image>()!.Color);
        Click(game, revoca.botonPrivacy);
        Assert.True(revoca.PanelPrivacyMenu.ActiveSelf);
        Assert.True(revoca.Botonrevoxa!.ActiveSelf);
        Click(game, revoca.Botonrevoxa);
        // Revoking puts the answer back to 0, so the start scene, reached two frames later, opens
        // its consent panel again.
        Assert.Equal(0, game.Prefs.GetInt(PrefKeys.Police));
        game.RunFrames(2);
        Assert.Equal(SceneNames.Inicio, game.Engine.ActiveScene.Name);
        Assert.True(game.Engine.ActiveScene.Find("ConsentCanvas")!.GetComponent<Concent>()!.PanelPolitica!.ActiveSelf);
    }

    /// <summary>Presses and releases the pointer over the middle of <paramref name="target"/>.</summary>
    private static void Click(HeadlessGame game, GameObject target)
    {
        // A target without a rectangle of its own is clicked in the middle of its parent's.
        var rect = (target.GetComponent<RectTransform>() ?? target.GetComponentInParent<RectTransform>())!.ScreenRect;
        var at = new System.Numerics.Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        // Down and up each get a frame, so the UI sees a press and then a release at the same
        // point.
        game.Keys.SetPointer(at, down: true);
        game.RunFrames(1);
        game.Keys.SetPointer(at, down: false);
        game.RunFrames(1);
    }
}
