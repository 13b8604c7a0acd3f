/*
 * Logs component lifecycle hooks as text so a test can assert their order and frame. Each override
 * writes its entry through Note; create, tick and begin then run an optional action, so the entry
 * precedes whatever that action logs. Probes handed one journal through On interleave in a single
 * list.
 */
using Dreadhold.Platform;

namespace Dreadhold.Platform.Tests;

/// <summary>Records every hook it receives as "name:Hook@frame".</summary>
public class Probe : Component
{
    public List<string> Journal = new();
    public string Label = "";
    public Action<Probe>? OnCreateAction, OnTickAction, OnBeginAction;

    private void Note(string hook) => Journal.Add($"{Label}:{hook}@{Time.FrameCount}");

    protected internal override void OnCreate() { Note("Create"); OnCreateAction?.Invoke(this); }
    protected internal override void OnShown() => Note("Shown");
    protected internal override void OnBegin() { Note("Begin"); OnBeginAction?.Invoke(this); }
    protected internal override void OnTick() { Note("Tick"); OnTickAction?.Invoke(this); }
    protected internal override void OnLateTick() => Note("Late");
    protected internal override void OnHidden() => Note("Hidden");
    protected internal override void OnRemoved() => Note("Removed");
    protected internal override void OnAppPause(bool paused) => Note("Pause" + paused);

    /// <summary>
    /// Label and journal are set before AddComponent, so a hook raised while attaching already logs
    /// correctly.
    /// </summary>
    public static Probe On(SceneObject o, string label, List<string> journal)
    {
        var p = new Probe { Label = label, Journal = journal };
        return o.AddComponent(p);
    }
}
