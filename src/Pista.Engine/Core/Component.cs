using System.Collections;
using Pista.Engine.Physics;

namespace Pista.Engine.Core;

/// <summary>
/// A behaviour attached to a <see cref="GameObject"/>. Override the hooks you need; the engine calls only those a
/// type overrides.
/// </summary>
/// <remarks>
/// The order of every hook is written down once, in <see cref="GameEngine"/>. An exception thrown from a hook is logged
/// with the component and object name and ends that hook only.
/// </remarks>
public abstract class Component
{
    private bool _enabled = true;
    internal readonly int[] ListSlots = [-1, -1, -1, -1];

    public GameObject GameObject { get; private set; } = null!;
    public Transform Transform => GameObject.Transform;
    public Scene Scene => GameObject.Scene;
    public GameEngine Engine => GameObject.Scene.Engine;
    public GameTime Time => Engine.Time;
    public GameRandom Random => Engine.Random;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    internal CallbackMask Callbacks { get; private set; }
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    internal bool Live { get; set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether hooks run. Toggling it calls <see cref="OnEnable"/> / <see cref="OnDisable"/> on an active object.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed)
                return;
            _enabled = value;
            GameObject?.Engine.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal void Attach(GameObject go)
    {
        GameObject = go;
        Callbacks = CallbackMaskCache.For(GetType());
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) => routine?.Stop();
    public void StopAllCoroutines() => Engine.Coroutines.StopAll(this);

    public void Destroy(GameObject target) => Engine.Destroy(target);
    public void Destroy(Component target) => Engine.Destroy(target);

    /// <summary>Called once, when the object is first active in a live scene.</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    /// <summary>Called once, before the first fixed step or frame update that reaches this component.</summary>
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    /// <summary>The immediate-mode GUI pass, after the scene is drawn.</summary>
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Name}'";
}
