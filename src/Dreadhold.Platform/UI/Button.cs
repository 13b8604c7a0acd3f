using System.Numerics;

namespace Dreadhold.Platform;

/// <summary>
/// Takes taps: pointer-down when pressed on it, click when released over it. A button that is
/// not interactable (or under a fading group that is not) swallows the tap and looks disabled.
/// </summary>
public sealed class Button : Component
{
    private Graphic? _target;
    private bool _targetSet;

    public bool Interactable { get; set; } = true;

    public UiEvent OnClick { get; } = new();
    public UiEvent OnPointerDown { get; } = new();

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Where the last press on it began, in screen pixels; set before its pointer-down listeners run.</summary>
    public Vector2 PressedAt { get; internal set; }

    /// <summary>Held down on it right now.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The graphic its looks tint; its own object's image or text unless set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!_targetSet && _target == null && Object != null) Bind(Object.GetComponent<Graphic>());
            return _target;
        }
        set
        {
            _targetSet = true;
            Bind(value);
        }
    }

    /// <summary>Interactable itself and under no fading group that is not.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        return FadingGroup.InteractableAt(Transform);
    }

    /// <summary>The tint of its current look.</summary>
    public Color CurrentTint => !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    /// <summary>Runs the click listeners as a tap would.</summary>
    public void Click() => OnClick.Invoke(this, "OnClick");

    internal void PointerDown() => OnPointerDown.Invoke(this, "OnPointerDown");

    private void Bind(Graphic? g)
    {
        if (_target != null && _target.TintSource == this) _target.TintSource = null;
        _target = g;
        if (g != null) g.TintSource = this;
    }

    internal override void PlatformShown()
    {
        Object.GetRect();
        _ = TargetGraphic;
    }

    internal override void PlatformHidden() => IsPressed = false;
}
