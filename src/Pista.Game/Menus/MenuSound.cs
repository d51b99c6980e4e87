using Pista.Engine.Audio;
using Pista.Engine.Core;

namespace Pista.Game.Menus;

/// <summary>The click every menu button makes, played from the object that carries the click's audio source.</summary>
internal static class MenuSound
{
    public static void Click(GameObject? source)
    {
        var audio = source?.GetComponent<AudioSource>();
        if (audio?.Clip is { } clip)
            audio.PlayOneShot(clip);
    }
}
