using Pista.Content.Sounds;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Game.Common;
using Pista.Game.Shell;

namespace Pista.Content.Scenes.Shell;

/// <summary>
/// The start scene: the run's long-lived singletons (connectivity, adverts, consent record, music, game state) and the
/// consent screen, which decides about consent and then loads the menu.
/// </summary>
/// <remarks>Loaded again by revocation; the new copies of the singletons then remove themselves and the first ones
/// stay.</remarks>
public static class InicioScene
{
    public const string Name = SceneNames.Inicio;

    private static Task<(AudioClip Menu, AudioClip Race)>? s_music;

    /// <summary>Starts making the two music clips on a worker thread, so the first frame does not wait for them.</summary>
    public static void Prepare() => s_music ??= Task.Run(() => (GameSounds.MenuMusic(), GameSounds.RaceMusic()));

    public static void Build(Scene scene)
    {
        BuildSingletons(scene);
        ConsentScreen.Build(scene, ShellServices.Of(scene.Engine).Settings);
    }

    /// <summary>The five singleton objects, in the order they must wake: the connectivity flag before the adverts.</summary>
    public static void BuildSingletons(Scene scene)
    {
        scene.CreateObject("CheckInternet").AddComponent<CheckInternet>();
        scene.CreateObject("AdmobAds").AddComponent<AdmobAds>();
        scene.CreateObject("Myconsent").AddComponent<Myconsent>();
        BuildMusic(scene);
        scene.CreateObject("EstadoJuego").AddComponent<EstadoJuego>();
    }

    private static void BuildMusic(Scene scene)
    {
        var go = scene.CreateObject("SonidoFondo");
        // A copy made by a later load of this scene removes itself at once; it need not wait for the clips.
        if (SonidoFondo.estadoJuego is { IsDestroyed: false } live && live.Engine == scene.Engine)
        {
            go.AddComponent<SonidoFondo>();
            return;
        }
        Prepare();
        var (menu, race) = s_music!.GetAwaiter().GetResult();
        var source = go.AddComponent<AudioSource>();
        source.Group = AudioGroup.Music;
        source.Clip = menu;
        source.Loop = true;
        source.PlayOnAwake = true;
        var music = go.AddComponent<SonidoFondo>();
        music.fondo05 = menu;
        music.fondo06 = race;
    }
}
