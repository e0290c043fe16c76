using System.Collections;

namespace Skidvale.Engine;

/// <summary>
/// A component with code. Hooks run on the main thread: Awake once when first active, OnEnable,
/// Start once before the first Update, Update each frame, FixedUpdate each physics step,
/// LateUpdate, OnDisable, OnDestroy, trigger and pointer hooks.
/// Invoke/InvokeRepeating count game time and keep running while the object is hidden;
/// sequences (StartCoroutine) stop when the object is deactivated.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledValue = true;
    internal bool awakeDone, startDone, enabledCalled;
    /// <summary>In the runtime's behaviour lists (false once destroyed).</summary>
    internal bool listed, startQueued;
    internal int pendingCalls;

    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            enabledValue = value;
            if (!gameObject.activeInHierarchy || !awakeDone) return;
            if (value) Runtime.Current.CallEnable(this);
            else Runtime.Current.CallDisable(this);
        }
    }

    public bool isActiveAndEnabled => enabledValue && gameObject.activeInHierarchy;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnBecameVisible() { }
    public virtual void OnBecameInvisible() { }
    public virtual void OnPointerDown() { }
    public virtual void OnPointerUp() { }
    public virtual void OnPointerEnter() { }
    public virtual void OnPointerExit() { }
    public virtual void OnPointerClick() { }
    public virtual void OnApplicationPause(bool paused) { }

    // ---- scheduled calls by name (game time) ----

    /// <summary>Calls the named method of this behaviour after delay seconds of game time. Scheduling again adds a second call.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Current.Scheduler.Add(this, methodName, delay, -1f);

    /// <summary>Calls the named method after firstDelay, then every interval seconds of game time.
    /// An interval of 0 or less runs it once per frame.</summary>
    public void InvokeRepeating(string methodName, float firstDelay, float interval) =>
        Runtime.Current.Scheduler.Add(this, methodName, firstDelay, float.IsNaN(interval) || interval <= 0 ? 0f : MathF.Max(interval, 0.001f));

    /// <summary>Removes every pending call of that name on this behaviour.</summary>
    public void CancelInvoke(string methodName) => Runtime.Current.Scheduler.Cancel(this, methodName);

    /// <summary>Removes every pending call on this behaviour.</summary>
    public void CancelInvoke() => Runtime.Current.Scheduler.Cancel(this, null);

    public bool IsInvoking(string methodName) => Runtime.Current.Scheduler.IsPending(this, methodName);
    public bool IsInvoking() => Runtime.Current.Scheduler.IsPending(this, null);

    // ---- sequences ----

    /// <summary>Runs a timed sequence on this object: the first step runs now, later steps after the
    /// frame's scheduled calls. It stops when the object is deactivated or destroyed (disabling the
    /// behaviour alone does not stop it).</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Current.Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine? c) { if (c != null) Runtime.Current.Coroutines.Stop(c); }
    public void StopAllCoroutines() => Runtime.Current.Coroutines.StopAll(this);

    // ---- helpers the scripts use everywhere ----
    public static void print(object? msg) => Log.Info(msg?.ToString() ?? "null");
    public static GameObject Instantiate(Template t, Vector3 p, Quaternion r, Transform? parent = null) => GameObject.Instantiate(t, p, r, parent);
    public static GameObject Instantiate(Template t, Transform? parent = null) => GameObject.Instantiate(t, parent);
    public static void Destroy(GameObject? g, float delay = 0) => GameObject.Destroy(g, delay);
    public static void Destroy(Component? c) => GameObject.Destroy(c);
    public static void DestroyImmediate(GameObject? g) => GameObject.DestroyImmediate(g);
}
