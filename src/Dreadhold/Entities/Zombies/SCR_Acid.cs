/*
 * Shows a spitter's blow without dealing any damage itself. SetSpitter must come first, because
 * the late tick destroys the object when it has no live spitter to follow. Show then aims and
 * starts the particles, and the late tick keeps the spit on the spitter and the splash on the last
 * target shown.
 */
using System.Numerics;
using Dreadhold.Platform;

namespace Dreadhold.Entities.Zombies;

/// <summary>The spitter's spit and splash: follows its spitter and shows each acid blow.</summary>
public class SCR_Acid : Component
{
    public ParticleSystem? acid1;
    public ParticleSystem? acid2;
    public ParticleSystem? impactEffect;

    public Transform? spitter;
    public Transform? target;

    private static readonly Vector3 Back = new(0, 0, -1);

    public void SetSpitter(Transform spitterTransform) => spitter = spitterTransform;

    protected override void OnLateTick()
    {
        if (!spitter.Exists())
        {
            Object.Destroy();
            return;
        }
        Transform.Position = spitter!.Position;
        if (target.Exists() && impactEffect != null) impactEffect.Transform.Position = target!.Position;
    }

    /// <summary>Turns the spit towards the target and plays it; the damage has already been dealt.</summary>
    public void Show(Transform targetTransform)
    {
        target = targetTransform;
        var v = targetTransform.Position - Transform.Position;
        v.Y = 0;
        float a = MathUtil.SignedAngle(Back, v, Vector3.UnitY);
        Transform.LocalRotation = MathUtil.FromEuler(-90f, 0f, a);
        // The speed grows with the ground distance: 5 units give 7, 10 units give 14. Height was
        // dropped above, so it changes neither speed nor angle.
        float speed = v.Length() / 5f * 7f;
        if (acid1 != null) acid1.StartSpeedMultiplier = speed;
        if (acid2 != null) acid2.StartSpeedMultiplier = speed;
        if (impactEffect != null) impactEffect.Transform.Position = targetTransform.Position;
        acid1?.Play();
        acid2?.Play();
        impactEffect?.Play();
    }
}
