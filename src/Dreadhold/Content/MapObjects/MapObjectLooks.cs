/*
 * Turns animator state into poses for the bridge deck, its lever, the portals and the turret's
 * eye. The controllers supply only state names and timing; on each late tick a component reads
 * CurrentState and NormalizedTime and computes the rotation, position or scale itself. The state
 * strings must match those built in MapObjectTemplates, because an unknown name silently takes the
 * fallback pose. While the animator is missing or inactive the tick returns early and the last
 * pose stays.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Entities;

namespace Dreadhold.Content.MapObjects;

/// <summary>Poses the drawbridge's deck from its animator: standing up while raised, flat while lowered.</summary>
public sealed class BridgeLook : Component
{
    public const float RAISED_ANGLE = 72f;
    public bool horizontal = true;
    private Animator? _animator;

    protected override void OnCreate() => _animator = Object.GetComponent<Animator>();

    protected override void OnLateTick()
    {
        if (_animator == null || !_animator.IsActiveAndEnabled) return;
        float t = Math.Clamp(_animator.NormalizedTime, 0, 1);
        float up = _animator.CurrentState switch
        {
            "lowering" => 1 - t,
            "lowered" => 0,
            "raising" => t,
            _ => 1,
        };
        // Smoothstep softens both ends of the swing: up = 0.25 gives 0.156, about 11 degrees
        // instead of 18, while up = 0.5 still gives 36.
        float eased = up * up * (3 - 2 * up);
        float a = RAISED_ANGLE * eased;
        // The deck reaches from its hinge along +X or +Z, and raising a +Z end takes a negative
        // turn about X.
        Transform.LocalEulerAngles = horizontal ? new Vector3(0, 0, a) : new Vector3(-a, 0, 0);
    }
}

/// <summary>Tilts the lever: left while the bridge is raised, right while it is down, a rattle on a hit.</summary>
public sealed class SwitchLook : Component
{
    public const float TILT = 35f;
    private Animator? _animator;
    private Transform? _handle;

    protected override void OnCreate()
    {
        _animator = Object.GetComponent<Animator>();
        _handle = Transform.Find("Handle");
    }

    protected override void OnLateTick()
    {
        if (_animator == null || _handle == null || !_animator.IsActiveAndEnabled) return;
        float t = Math.Clamp(_animator.NormalizedTime, 0, 1);
        // k runs from 1, full left, to -1, full right. The hit is a fading sine that starts and
        // ends at 1; at t = 1/6 k is about 0.71, a tilt of 25 degrees.
        float k = _animator.CurrentState switch
        {
            "right" => -1,
            "toRight" => 1 - 2 * t,
            "toLeft" => -1 + 2 * t,
            "hit" => 1 - 0.35f * MathF.Sin(t * MathF.PI * 3) * (1 - t),
            _ => 1,
        };
        _handle.LocalEulerAngles = new Vector3(0, 0, TILT * k);
    }
}

/// <summary>Opens the portal: the ring grows and the sparks swirl while it works; closed it rests dim.</summary>
public sealed class PortalLook : Component
{
    private Animator? _animator;
    private Transform? _swirl;
    private Transform? _ring;
    private float _spin;

    protected override void OnCreate()
    {
        _animator = Object.GetComponent<Animator>();
        _swirl = Transform.Find("Swirl");
        _ring = Transform.Find("Ring");
    }

    protected override void OnLateTick()
    {
        if (_animator == null || !_animator.IsActiveAndEnabled) return;
        float t = Math.Clamp(_animator.NormalizedTime, 0, 1);
        float open = _animator.CurrentState switch
        {
            "opening" => t,
            "open" => 1,
            "closing" => 1 - t,
            _ => 0,
        };
        // Turns 40 degrees a second when closed and 360 when open. The wrap causes no jump in the
        // ring's bob, which uses twice this angle.
        _spin = (_spin + Time.DeltaTime * (40 + 320 * open)) % 360;
        if (_swirl != null)
        {
            _swirl.LocalEulerAngles = new Vector3(0, _spin, 0);
            float s = 0.6f + 0.8f * open;
            // Stretching Y up to 4 also lifts the sparks, built at height 0.12, to 0.48.
            _swirl.LocalScale = new Vector3(s, 1 + 3 * open, s);
        }
        if (_ring != null)
            _ring.LocalPosition = new Vector3(0, 0.05f + 0.05f * open * MathF.Sin(_spin * MathUtil.Deg2Rad * 2), 0);
    }
}

/// <summary>The turret's eye turns to its target and bulges at each spit.</summary>
public sealed class TurretLook : Component
{
    private Animator? _animator;
    private Transform? _head;
    private SCR_ZombieTurret? _turret;

    protected override void OnCreate()
    {
        _animator = Object.GetComponent<Animator>();
        _head = Transform.Find("Head");
        _turret = Object.GetComponentInParent<SCR_ZombieTurret>();
    }

    protected override void OnLateTick()
    {
        if (_animator == null || _head == null || !_animator.IsActiveAndEnabled) return;
        var target = _turret?.attackTarget;
        if (_turret != null && _turret.state != ZombieTurretState.IDLE && target.Exists())
        {
            var v = target!.Transform.Position - _head.Position;
            v.Y = 0;
            // The turn uses -v because the pupil sits on the head's -Z side. A target straight
            // above or below leaves no heading, so the old one is kept.
            if (v.LengthSquared() > 1e-4f) _head.Rotation = MathUtil.LookRotation(-v, Vector3.UnitY);
        }
        float t = _animator.NormalizedTime % 1f;
        // The attack bulge peaks at 1.25 when t = 0.5, the moment the controller raises its attack
        // event; otherwise the eye breathes by 4 percent.
        float bulge = _animator.CurrentState == "attack" ? 1 + 0.25f * MathF.Exp(-MathF.Pow((t - 0.5f) * 8, 2)) : 1 + 0.04f * MathF.Sin(t * MathF.Tau);
        _head.LocalScale = new Vector3(bulge, bulge, bulge);
    }
}
