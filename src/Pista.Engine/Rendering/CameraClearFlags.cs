namespace Pista.Engine.Rendering;

/// <summary>What a camera wipes in its viewport before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour and depth, to the scene's sky gradient.</summary>
    Skybox,

    /// <summary>Colour and depth, to <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,

    /// <summary>Depth only: draws over what earlier cameras left.</summary>
    Depth,

    /// <summary>Nothing.</summary>
    Nothing,
}
