using Pista.Game.Shell;

namespace Pista.Testing;

/// <summary>The game's process-wide state (the start scene's long-lived singletons and the consent screen's and
/// promotion icon's static fields), put back as a fresh process has it.</summary>
/// <remarks>The first instance of each singleton keeps its static field for the rest of the process, so a test
/// that builds a scene with them, or expects them built by the scene it loads, resets first and again when done.
/// Tests that touch them run in collections that do not run in parallel.</remarks>
public static class GameStatics
{
    public static void Reset()
    {
        CheckInternet.HayInternet = null;
        AdmobAds.mybanner = null;
        Myconsent.enviar_conse = null;
        SonidoFondo.estadoJuego = null;
        EstadoJuego.estadoJuego = null;
        Concent.MyIP = "";
        Concent.eu = 0;
        Boton_icono.veces = 3;
    }
}
