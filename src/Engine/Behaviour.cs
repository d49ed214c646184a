namespace HexKnockout.Engine;

/// <summary>
/// A component with a lifecycle. Awake runs once when the object is first active, OnEnable and
/// OnDisable each time the behaviour starts or stops running, Start once before its first update,
/// OnDestroy once when it goes (only if it was awake).
/// </summary>
public abstract partial class Behaviour : Component, ISlotted
{
    private bool _enabled = true;
    private bool _awake;
    private bool _started;
    private bool _startQueued;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed)
                return;
            _enabled = value;
            if (value)
                TryActivate();
            else
                Deactivate();
        }
    }

    /// <summary>True while the behaviour runs: enabled, on an active object, not destroyed.</summary>
    public bool IsActiveAndEnabled { get; private set; }

    public bool IsDestroyed { get; private set; }

    int ISlotted.SlotIndex { get; set; } = -1;

    internal bool IsStarted => _started;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    internal void HierarchyActivated()
    {
        if (!_awake)
        {
            _awake = true;
            Invoke(static b => b.Awake(), "Awake");
        }

        TryActivate();
    }

    internal void Deactivate()
    {
        if (!IsActiveAndEnabled)
            return;
        IsActiveAndEnabled = false;
        StopAllCoroutines();
        Invoke(static b => b.OnDisable(), "OnDisable");
    }

    internal void DestroyBehaviour()
    {
        if (IsDestroyed)
            return;
        Deactivate();
        IsDestroyed = true;
        World.Behaviours.Remove(this);
        if (_awake)
            Invoke(static b => b.OnDestroy(), "OnDestroy");
    }

    internal void RunStart()
    {
        _startQueued = false;
        if (_started || !IsActiveAndEnabled)
            return;
        _started = true;
        Invoke(static b => b.Start(), "Start");
    }

    internal void RunFixedUpdate() => Invoke(static b => b.FixedUpdate(), "FixedUpdate");

    internal void RunUpdate() => Invoke(static b => b.Update(), "Update");

    internal void RunLateUpdate() => Invoke(static b => b.LateUpdate(), "LateUpdate");

    private void TryActivate()
    {
        if (IsActiveAndEnabled || IsDestroyed || !_enabled || !_awake || !GameObject.ActiveInHierarchy)
            return;
        IsActiveAndEnabled = true;
        Invoke(static b => b.OnEnable(), "OnEnable");
        if (!_started && !_startQueued && IsActiveAndEnabled)
        {
            _startQueued = true;
            World.PendingStart.Add(this);
        }
    }

    private void Invoke(Action<Behaviour> callback, string phase)
    {
        try
        {
            callback(this);
        }
        catch (Exception exception)
        {
            // One faulty behaviour must not stop the frame for every other object.
            EngineLog.Exception(exception, $"{phase} of {this}");
        }
    }
}
