namespace Pista.Engine.Core;

/// <summary>
/// A per-scene service the loop drives (the physics world, a render registry…). It lives and dies with its scene.
/// </summary>
public interface ISceneSystem
{
    /// <summary>Before every component's fixed-step hook, once per fixed step.</summary>
    void BeforeFixedStep(float dt) { }

    /// <summary>After every component's fixed-step hook, once per fixed step.</summary>
    void FixedStep(float dt) { }

    /// <summary>After the frame's fixed steps and before any component's frame update, once per frame; alpha is the
    /// fixed-step interpolation fraction (render poses go here, so frame code and cameras see them).</summary>
    void BeforeUpdate(float alpha) { }

    /// <summary>After every component's late update, once per frame; alpha is the fixed-step interpolation fraction.</summary>
    void LateUpdate(float alpha) { }

    /// <summary>When the scene is unloaded, after its objects are destroyed.</summary>
    void Dispose() { }
}
