namespace Dreadhold.Platform;

/// <summary>A pending delayed call; cancel it to drop it.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(Component owner, Action action)
    {
        Owner = owner; Action = action;
    }

    public Component Owner { get; }
    internal double Due { get; set; }
    internal long Seq { get; set; }
    internal Action Action { get; set; }
    public bool Cancelled { get; private set; }
    public bool Done { get; internal set; }

    /// <summary>Neither run nor cancelled yet.</summary>
    public bool Pending => !Cancelled && !Done;

    public void Cancel() => Cancelled = true;

    internal void Arm(double due, long seq, Action action)
    {
        Due = due; Seq = seq; Action = action;
        Cancelled = Done = false;
    }
}

/// <summary>
/// Delayed calls on scaled time, owned by a component: dropped when the owner is destroyed or
/// its scene ends, kept while the owner is inactive. A call that has run or was cancelled may be
/// handed back to be scheduled again, as a new one would be, without a new object.
/// </summary>
public sealed class Scheduler
{
    private readonly Engine _engine;
    // Sorted by (due, seq); an entry whose seq is not its call's any more was left by a reschedule
    // of a cancelled call and is passed over as the cancelled one would be.
    private readonly List<(DelayedCall call, double due, long seq)> _calls = new();
    private long _seq;

    internal Scheduler(Engine engine) => _engine = engine;

    public int PendingCount => _calls.Count;

    /// <summary>Runs an action after a delay; <paramref name="reuse"/>, when it has run or was cancelled, is scheduled again instead of a new call.</summary>
    public DelayedCall Schedule(Component owner, float delaySeconds, Action action, DelayedCall? reuse = null)
    {
        var call = reuse != null && reuse.Owner == owner && !reuse.Pending ? reuse : new DelayedCall(owner, action);
        call.Arm(_engine.TimeState.ElapsedTime + Math.Max(0f, delaySeconds), ++_seq, action);
        int lo = 0, hi = _calls.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            var (_, mDue, mSeq) = _calls[mid];
            if (mDue < call.Due || (mDue == call.Due && mSeq < call.Seq)) lo = mid + 1; else hi = mid;
        }
        _calls.Insert(lo, (call, call.Due, call.Seq));
        return call;
    }

    /// <summary>A call made ahead (with its owner, at its spawn) that has not been scheduled: hand it to <see cref="Schedule"/> as the one to reuse.</summary>
    public DelayedCall Prepare(Component owner, Action action) => new(owner, action) { Done = true };

    public void CancelAll(Component owner)
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            var (c, _, seq) = _calls[i];
            if (seq == c.Seq && c.Owner == owner) c.Cancel();
        }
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
            var (c, due, seq) = _calls[i];
            if (due > now) break;
            if (seq > lastSeq) { i++; continue; }
            _calls.RemoveAt(i);
            if (seq != c.Seq || c.Cancelled || !c.Owner.Exists()) continue;
            c.Done = true;
            try { c.Action(); }
            catch (Exception ex) { _engine.ReportHookError(c.Owner, "delayed call", ex); }
        }
        if (_calls.Count > 256) _calls.RemoveAll(static e => e.seq != e.call.Seq || e.call.Cancelled || !e.call.Owner.Exists());
    }
}
