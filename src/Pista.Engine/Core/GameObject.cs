/*
 * Ties a transform and a list of components together and answers lookups over them and over the
 * hierarchy. Adding a component, changing the active flag or changing the parent is passed on to
 * GameEngine, which runs the resulting hooks before the call returns. Destruction is also carried
 * out by the engine, which sets IsDestroyed and edits the component list through ComponentList.
 */
using System.Numerics;

namespace Pista.Engine.Core;

/// <summary>A named node of a scene: a transform, a tag, a layer, an active flag and a list of components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer index 0..31; masks select which layers collide and what rays see.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }
    /// <summary>
    /// Reassigned for the whole subtree when GameEngine.DontDestroyOnLoad moves the object to the
    /// persistent scene.
    /// </summary>
    public Scene Scene { get; internal set; }
    public GameEngine Engine => Scene.Engine;
    public bool IsDestroyed { get; internal set; }
    /// <summary>
    /// Keeps a second Destroy in the same frame from queuing the object again; the object stays
    /// usable until the engine empties the queue at the end of the frame.
    /// </summary>
    internal bool DestroyQueued { get; set; }

    public bool ActiveSelf => _activeSelf;
    /// <summary>
    /// Worked out on each read by walking up the parents, so one inactive ancestor makes it false
    /// and there is no cached value to refresh.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && (Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy);

    public bool CompareTag(string tag) => Tag == tag;

    public int ComponentCount => _components.Count;
    public Component GetComponentAt(int index) => _components[index];

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        if (component.GameObject is not null)
            throw new InvalidOperationException("A component belongs to one object only.");
        component.Attach(this);
        _components.Add(component);
        // Must come after Attach and the list insertion, because Awake and OnEnable may run inside
        // this call and look up the object or its components. Values a caller sets on the returned
        // component therefore arrive after those hooks if the object is active in a live scene.
        Engine.OnComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Returns the first match in the order of adding; T may also be an interface. A component
    /// queued for destruction is still found until the end of the frame.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    /// <summary>
    /// Appends to the list without clearing it, so a reused list keeps its earlier entries.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
        }
    }

    /// <summary>This object first, then its descendants depth-first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.ChildrenList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(results);
        foreach (var child in Transform.ChildrenList)
            child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>This object first, then each ancestor in turn.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Activity is not checked here, so components on inactive objects are found too.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
            return;
        bool before = ActiveInHierarchy;
        _activeSelf = value;
        // Hooks run only if the effective state changed: under an inactive parent, before and
        // after are both false and just the flag is stored.
        if (before != ActiveInHierarchy)
            Engine.OnHierarchyActiveChanged(this, ActiveInHierarchy);
    }

    /// <summary>
    /// The caller must read wasActive before it changes the parent, since ActiveInHierarchy here
    /// already reflects the new one.
    /// </summary>
    internal void OnParentChanged(bool wasActive)
    {
        if (wasActive != ActiveInHierarchy)
            Engine.OnHierarchyActiveChanged(this, ActiveInHierarchy);
    }

    internal List<Component> ComponentList => _components;

    /// <summary>Creates a child object of this one in the same scene.</summary>
    public GameObject CreateChild(string name, Vector3 localPosition = default)
    {
        var go = Scene.CreateObject(name, Transform);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>
    /// Searches the engine last made current on the calling thread; a thread without one gets null.
    /// </summary>
    public static GameObject? Find(string name) => GameEngine.Current?.Find(name);
    public static GameObject? FindWithTag(string tag) => GameEngine.Current?.FindWithTag(tag);

    public override string ToString() => Name;
}
