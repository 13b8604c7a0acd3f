namespace Dreadhold.Platform;

/// <summary>
/// Listeners of a user-interface event, called in the order they were added. A listener that
/// throws is reported like a hook (tests fail, the desktop logs) and the others still run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _dirty;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public int ListenerCount => _listeners.Count;

    /// <summary>Calls every listener; the owner is named when one fails.</summary>
    public void Invoke(Component? owner = null, string name = "listener")
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        foreach (var l in _snapshot)
        {
            try { l(); }
            catch (Exception ex)
            {
                if (owner != null && Engine.HasCurrent) Engine.Current.ReportHookError(owner, name, ex);
                else throw;
            }
        }
    }
}

/// <summary>
/// Marks an element that answers hovering (the source of a tooltip) without taking taps: found by
/// <see cref="UiSystem.HoverTest"/>, ignored by tap routing.
/// </summary>
public class HoverTarget : Component
{
}
