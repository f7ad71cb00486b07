using System.Collections;

namespace Chordway.Engine;

/// <summary>
/// A component with engine callbacks. Override the hooks you need; each runs on the main thread.
/// Order per object: <see cref="Awake"/> (when first active), <see cref="OnEnable"/>, then <see cref="Start"/>
/// before its first <see cref="Update"/>; <see cref="OnDisable"/> and <see cref="OnDestroy"/> at the end.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal List<Coroutine> Routines = new();
    // Place in waking order, and whether the engine's list of behaviours with routines holds this one.
    internal long AwakeSequence;
    internal bool InRoutineList;

    /// <summary>Whether the behaviour takes part in callbacks. Toggling calls OnEnable/OnDisable when active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || !Awoken || !GameObject.ActiveInHierarchy) return;
            if (value) World.Current.Lifecycle.Enable(this);
            else World.Current.Lifecycle.Disable(this);
        }
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Runs once, when the behaviour is created on an active object or when its object first becomes active.</summary>
    protected virtual void Awake() { }

    /// <summary>Runs each time the behaviour becomes enabled and active.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Runs once, before the behaviour's first frame update.</summary>
    protected virtual void Start() { }

    /// <summary>Runs every frame while active and enabled.</summary>
    protected virtual void Update() { }

    /// <summary>Runs every frame after every behaviour's <see cref="Update"/>.</summary>
    protected virtual void LateUpdate() { }

    /// <summary>Runs every physics step (fixed time step on scaled time).</summary>
    protected virtual void FixedUpdate() { }

    /// <summary>Runs each time the behaviour becomes disabled or inactive, and before destruction.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Runs when the behaviour or its object is destroyed (only when it had awoken).</summary>
    protected virtual void OnDestroy() { }

    /// <summary>Runs in the physics step in which another collider starts touching a trigger of this object.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Runs every physics step while another collider stays in a trigger of this object.</summary>
    protected virtual void OnTriggerStay(Collider other) { }

    /// <summary>Runs in the physics step in which another collider stops touching a trigger of this object.</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    /// <summary>Runs in the physics step in which this object's solid collider starts touching another (a moving body takes part).</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Runs every physics step while a solid contact lasts.</summary>
    protected internal virtual void OnCollisionStay(Collision collision) { }

    /// <summary>Runs in the physics step in which a solid contact ends.</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Runs in the 2D physics step in which another 2D collider starts touching a 2D trigger of this object.</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }

    /// <summary>Runs every 2D physics step while another 2D collider stays in a 2D trigger of this object.</summary>
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }

    /// <summary>Runs in the 2D physics step in which another 2D collider stops touching a 2D trigger of this object.</summary>
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }

    /// <summary>Runs in the 2D physics step in which a solid 2D contact of this object begins.</summary>
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }

    /// <summary>Runs every 2D physics step while a solid 2D contact lasts.</summary>
    protected internal virtual void OnCollisionStay2D(Collision2D collision) { }

    /// <summary>Runs in the 2D physics step in which a solid 2D contact ends.</summary>
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }

    /// <summary>Runs when the app is paused (true) or resumed (false).</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    /// <summary>Runs when the app window gains (true) or loses (false) focus.</summary>
    protected virtual void OnApplicationFocus(bool focused) { }

    /// <summary>Runs when the app is about to quit.</summary>
    protected virtual void OnApplicationQuit() { }

    // Entry points the engine uses to run the hooks above. A hook that throws is contained here: the frame, the
    // other behaviours and the quit path go on, and only the failing behaviour is switched off (see Fault).
    internal void CallAwake() { try { Awake(); } catch (Exception e) { Fault(nameof(Awake), e); } }
    internal void CallOnEnable() { try { OnEnable(); } catch (Exception e) { Fault(nameof(OnEnable), e); } }
    internal void CallStart() { try { Start(); } catch (Exception e) { Fault(nameof(Start), e); } }
    internal void CallUpdate() { try { Update(); } catch (Exception e) { Fault(nameof(Update), e); } }
    internal void CallLateUpdate() { try { LateUpdate(); } catch (Exception e) { Fault(nameof(LateUpdate), e); } }
    internal void CallFixedUpdate() { try { FixedUpdate(); } catch (Exception e) { Fault(nameof(FixedUpdate), e); } }
    internal void CallOnDisable() { try { OnDisable(); } catch (Exception e) { Fault(nameof(OnDisable), e); } }
    internal void CallOnDestroy() { try { OnDestroy(); } catch (Exception e) { Fault(nameof(OnDestroy), e); } }
    internal void CallOnTriggerEnter(Collider other) { try { OnTriggerEnter(other); } catch (Exception e) { Fault(nameof(OnTriggerEnter), e); } }
    internal void CallOnTriggerStay(Collider other) { try { OnTriggerStay(other); } catch (Exception e) { Fault(nameof(OnTriggerStay), e); } }
    internal void CallOnTriggerExit(Collider other) { try { OnTriggerExit(other); } catch (Exception e) { Fault(nameof(OnTriggerExit), e); } }
    internal void CallOnApplicationPause(bool paused) { try { OnApplicationPause(paused); } catch (Exception e) { Fault(nameof(OnApplicationPause), e); } }
    internal void CallOnApplicationFocus(bool focused) { try { OnApplicationFocus(focused); } catch (Exception e) { Fault(nameof(OnApplicationFocus), e); } }
    internal void CallOnApplicationQuit() { try { OnApplicationQuit(); } catch (Exception e) { Fault(nameof(OnApplicationQuit), e); } }

    /// <summary>True once one of this behaviour's hooks threw.</summary>
    internal bool Faulted { get; private set; }

    /// <summary>
    /// A hook threw: one error line naming the behaviour, its object and the hook, then the behaviour is switched
    /// off. It still hears app-level notices (focus, pause, quit), so whatever it saves on quit is still saved.
    /// </summary>
    internal void Fault(string callback, Exception e)
    {
        if (!Faulted)
        {
            Faulted = true;
            var name = IsDestroyed ? "(destroyed)" : GameObject.Name;
            Log.Error($"{GetType().Name} on \"{name}\" failed in {callback} ({e.GetType().Name}: {e.Message}); it is switched off and the game goes on");
        }
        if (!IsDestroyed) Enabled = false;
    }

    /// <summary>Starts a frame routine owned by this behaviour; it stops when the behaviour is disabled or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var coroutine = new Coroutine(this, routine);
        Routines.Add(coroutine);
        if (Awoken && !InRoutineList && !IsDestroyed) World.Current.Lifecycle.TrackRoutines(this);
        // A routine runs up to its first yield at once, as game code expects.
        coroutine.Step(initial: true);
        return coroutine;
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is null) return;
        coroutine.Stop();
        Routines.Remove(coroutine);
    }

    public void StopAllCoroutines()
    {
        foreach (var c in Routines.ToArray()) c.Stop();
        Routines.Clear();
    }

    /// <summary>Calls <paramref name="methodName"/> on this behaviour after <paramref name="seconds"/> of scaled time.</summary>
    public void Invoke(string methodName, float seconds) => StartCoroutine(InvokeAfter(methodName, seconds));

    private IEnumerator InvokeAfter(string methodName, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        GameObject.SendMessage(methodName);
    }
}
