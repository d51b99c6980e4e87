/*
 * Keeps one scene's object tree and the systems attached to it. The root list holds just the
 * parentless objects; everything below them hangs off Transform child lists, so each search starts
 * at the roots and recurses through ChildrenList. CreateObject enters new roots in that list, and
 * Transform.SetParent calls OnReparented to keep it in step with later moves. Systems stay in the
 * order they were added. The live and unloaded flags are plain state here, set from outside the
 * class.
 */
namespace Pista.Engine.Core;

/// <summary>A tree of objects plus the systems that serve them (physics world, renderer registry…).</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private readonly List<ISceneSystem> _systems = new();

    internal Scene(GameEngine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public string Name { get; }
    public GameEngine Engine { get; }

    /// <summary>A live scene runs its components' hooks; a scene being built in the background is not live yet.</summary>
    public bool IsLive { get; internal set; }
    public bool IsUnloaded { get; internal set; }

    public int RootCount => _roots.Count;
    public GameObject GetRoot(int index) => _roots[index];
    /// <summary>
    /// Hands out the live list, not a copy, so an edit through it changes the scene itself.
    /// </summary>
    internal List<GameObject> Roots => _roots;
    internal List<ISceneSystem> Systems => _systems;

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        if (parent is null)
            _roots.Add(go);
        else
        {
            if (parent.GameObject.Scene != this)
                throw new InvalidOperationException($"Parent '{parent.GameObject.Name}' lives in another scene.");
            // Keeps the local pose, so the new object is placed relative to its parent. SetParent
            // also reports back through OnReparented, where removing an object that was never a
            // root does nothing.
            go.Transform.SetParent(parent, keepWorld: false);
        }
        return go;
    }

    internal void OnReparented(GameObject go, bool isRoot)
    {
        if (isRoot)
        {
            // The check prevents a second entry, which would make searches visit the subtree
            // twice. An object that becomes a root goes to the end and is therefore searched last.
            if (!_roots.Contains(go))
                _roots.Add(go);
        }
        else
            _roots.Remove(go);
    }

    public T AddSystem<T>(T system) where T : ISceneSystem
    {
        _systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : class, ISceneSystem
    {
        // Matches by type test, so T may be a base type or interface; with several matches the one
        // added first wins.
        foreach (var s in _systems)
        {
            if (s is T t)
                return t;
        }
        return null;
    }

    /// <summary>The first object with that name, depth-first from the roots; only active ones unless asked.</summary>
    public GameObject? Find(string name, bool includeInactive = false)
    {
        foreach (var r in _roots)
        {
            var f = FindIn(r, name, includeInactive);
            if (f is not null)
                return f;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var r in _roots)
        {
            var f = FindTagIn(r, tag);
            if (f is not null)
                return f;
        }
        return null;
    }

    /// <summary>
    /// Appends in depth-first order without clearing the list, so a reused list must be emptied by
    /// the caller.
    /// </summary>
    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        foreach (var r in _roots)
            CollectTag(r, tag, results);
    }

    /// <summary>Every object of the scene, depth-first, active or not.</summary>
    public void GetAllObjects(List<GameObject> results)
    {
        foreach (var r in _roots)
            Collect(r, results);
    }

    private static GameObject? FindIn(GameObject go, string name, bool includeInactive)
    {
        // An inactive object hides its whole subtree, even children whose own flag is on. A
        // destroyed object is merely passed over itself; its children are still searched.
        if (!includeInactive && !go.ActiveSelf)
            return null;
        if (go.Name == name && !go.IsDestroyed)
            return go;
        foreach (var c in go.Transform.ChildrenList)
        {
            var f = FindIn(c.GameObject, name, includeInactive);
            if (f is not null)
                return f;
        }
        return null;
    }

    private static GameObject? FindTagIn(GameObject go, string tag)
    {
        // Prunes as FindIn does, but with no way to include inactive objects.
        if (!go.ActiveSelf)
            return null;
        if (go.Tag == tag && !go.IsDestroyed)
            return go;
        foreach (var c in go.Transform.ChildrenList)
        {
            var f = FindTagIn(c.GameObject, tag);
            if (f is not null)
                return f;
        }
        return null;
    }

    private static void CollectTag(GameObject go, string tag, List<GameObject> results)
    {
        if (!go.ActiveSelf)
            return;
        if (go.Tag == tag && !go.IsDestroyed)
            results.Add(go);
        foreach (var c in go.Transform.ChildrenList)
            CollectTag(c.GameObject, tag, results);
    }

    /// <summary>
    /// Adds parents before their children and filters nothing, so objects already marked destroyed
    /// can appear while they are still linked.
    /// </summary>
    private static void Collect(GameObject go, List<GameObject> results)
    {
        results.Add(go);
        foreach (var c in go.Transform.ChildrenList)
            Collect(c.GameObject, results);
    }

    public override string ToString() => Name;
}
