namespace Dreadhold.Platform;

/// <summary>
/// Callbacks of the outside services, delivered on the main thread at the start of a later
/// step, never inside the call that asked for them.
/// </summary>
public sealed class CallbackQueue
{
    private readonly object _lock = new();
    private List<Action> _pending = new();
    private List<Action> _running = new();

    public int PendingCount { get { lock (_lock) return _pending.Count; } }

    public void Post(Action callback)
    {
        lock (_lock) _pending.Add(callback);
    }

    internal void RunPending()
    {
        lock (_lock)
        {
            if (_pending.Count == 0) return;
            (_pending, _running) = (_running, _pending);
        }
        foreach (var cb in _running)
        {
            try { cb(); }
            catch (Exception ex) { Log.Debug($"A service callback failed: {ex.GetType().Name}: {ex.Message}"); if (Engine.Current.HookErrors == HookErrorMode.Throw) throw; }
        }
        _running.Clear();
    }
}

/// <summary>The outside services of one run; test doubles unless a host sets real ones.</summary>
public sealed class OutsideServices
{
    public ICloudSaves CloudSaves { get; set; } = new InMemoryCloudSaves();
    public ILocalNotifications Notifications { get; set; } = new InMemoryNotifications();
    public IAnalytics Analytics { get; set; } = new RecordingAnalytics();
    public ILinkOpener Links { get; set; } = new RecordingLinkOpener();
}
