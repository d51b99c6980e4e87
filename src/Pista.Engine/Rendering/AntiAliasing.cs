namespace Pista.Engine.Rendering;

/// <summary>How the 3D view's edges are smoothed.</summary>
public enum AntiAliasing
{
    /// <summary>Stair-stepped edges, the cheapest picture.</summary>
    Off,

    /// <summary>One pass over the finished picture that blends across the edges it finds (<see cref="EdgeSmoothShader"/>):
    /// on a software rasteriser a fraction of what multisampling costs, and it also smooths a picture drawn below the
    /// screen's size. It can change while the window is open.</summary>
    SmoothEdges,

    /// <summary>4× multisampling of the window: every edge pixel shaded from four samples. Chosen when the window opens,
    /// so a change counts from the next start; a picture drawn below the screen's size is smoothed with
    /// <see cref="SmoothEdges"/>'s pass instead.</summary>
    Multisample,
}
