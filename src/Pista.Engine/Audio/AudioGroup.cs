namespace Pista.Engine.Audio;

/// <summary>Which volume setting a source follows, under the master volume.</summary>
public enum AudioGroup
{
    Effects,
    Music,
}
