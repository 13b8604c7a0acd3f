namespace Dreadhold.Platform;

/// <summary>A pending delayed call; cancel it to drop it.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(Component owner, double due, long seq, Action action)
    {
        Owner = owner; Due = due; Seq = seq; Action = action;
    }

    public Component Owner { get; }
    internal double Due { get; }
    internal long Seq { get; }
    internal Action Action { get; }
    public bool Cancelled { get; private set; }
    public bool Done { get; internal set; }

    public void Cancel() => Cancelled = true;
}

/// <summary>
/// Delayed calls on scaled time, owned by a component: dropped when the owner is destroyed or
/// its scene ends, kept while the owner is inactive.
/// </summary>
public sealed class Scheduler
{
    private readonly Engine _engine;
    private readonly List<DelayedCall> _calls = new(); // sorted by (due, seq)
    private long _seq;

    internal Scheduler(Engine engine) => _engine = engine;

    public int PendingCount => _calls.Count;

    public DelayedCall Schedule(Component owner, float delaySeconds, Action action)
    {
        var call = new DelayedCall(owner, _engine.TimeState.ElapsedTime + Math.Max(0f, delaySeconds), ++_seq, action);
        int lo = 0, hi = _calls.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            var m = _calls[mid];
            if (m.Due < call.Due || (m.Due == call.Due && m.Seq < call.Seq)) lo = mid + 1; else hi = mid;
        }
        _calls.Insert(lo, call);
        return call;
    }

    public void CancelAll(Component owner)
    {
        foreach (var c in _calls)
            if (c.Owner == owner) c.Cancel();
    }

    // Step slot 6. Calls scheduled while running wait for a later step even with no delay.
    internal void RunDue()
    {
        if (_calls.Count == 0) return;
        double now = _engine.TimeState.ElapsedTime;
        long lastSeq = _seq;
        int i = 0;
        while (i < _calls.Count)
        {
            var c = _calls[i];
            if (c.Due > now) break;
            if (c.Seq > lastSeq) { i++; continue; }
            _calls.RemoveAt(i);
            if (c.Cancelled || !c.Owner.Exists()) continue;
            c.Done = true;
            try { c.Action(); }
            catch (Exception ex) { _engine.ReportHookError(c.Owner, "delayed call", ex); }
        }
        if (_calls.Count > 256) _calls.RemoveAll(static c => c.Cancelled || !c.Owner.Exists());
    }
}
