using System.Diagnostics.CodeAnalysis;

namespace HotDice.Platform;

/// <summary>
/// Game logic attached to a view object. The game calls Awake when the object first becomes active,
/// OnEnable/OnDisable as it is shown and hidden, Start once before its first frame, then Update every
/// frame and FixedUpdate every fixed tick. Public parameterless methods can be bound to buttons.
/// </summary>
// Buttons and delayed calls find methods by name and the layout check reads the wired fields, so a trimmed
// or ahead-of-time build keeps those members of every controller.
[DynamicallyAccessedMembers(WiredMembers)]
public abstract class Controller : Component
{
    /// <summary>What reflection reads of a controller: handlers and later calls by name, wired fields.</summary>
    internal const DynamicallyAccessedMemberTypes WiredMembers =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods | DynamicallyAccessedMemberTypes.PublicFields;

    internal bool Awoken;
    internal bool Started;
    private bool _enabled = true;

    /// <summary>A disabled controller gets no frame or tick calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsAttached || !Awoken || !Owner.ActiveInHierarchy) return;
            if (value) OnEnable(); else { OnDisable(); Game.Scheduler.StopTasks(this); }
        }
    }

    internal bool IsLive => IsAttached && _enabled && Awoken && !Owner.IsDestroyed && Owner.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>The app was sent to the background (true) or brought back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    /// <summary>The window took (true) or lost (false) the keyboard focus: another window is in front.</summary>
    protected internal virtual void OnApplicationFocus(bool focused) { }

    /// <summary>Runs the first step now; later steps after each wait. Stops when the object is hidden.</summary>
    public TimedTask StartTask(IEnumerator<Wait?> routine) => Game.Scheduler.StartTask(this, routine);

    public void StopAllTasks() => Game.Scheduler.StopTasks(this);

    /// <summary>Calls the named parameterless method of this controller after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Game.Scheduler.Schedule(this, methodName, delay);

    public void CancelInvoke(string methodName) => Game.Scheduler.Cancel(this, methodName);

    public void CancelInvoke() => Game.Scheduler.CancelAll(this);

    public bool IsInvoking(string methodName) => Game.Scheduler.IsPending(this, methodName);

    /// <summary>Keeps the object (moved to the persistent root) across scene loads.</summary>
    protected void DontDestroyOnLoad() => Game.DontDestroyOnLoad(Owner);

    internal override Component? CloneComponent() => null;

    private (string Name, Action Call)[] _calls = [];

    /// <summary>The named parameterless method bound to this controller, made once a name: a call repeated every round allocates nothing.</summary>
    internal Action CallFor(string methodName)
    {
        foreach (var (name, call) in _calls)
            if (string.Equals(name, methodName, StringComparison.Ordinal)) return call;
        var method = Scheduler.ResolveMethod(GetType(), methodName);
        var made = (Action)Delegate.CreateDelegate(typeof(Action), this, method);
        _calls = [.. _calls, (methodName, made)];
        return made;
    }
}
