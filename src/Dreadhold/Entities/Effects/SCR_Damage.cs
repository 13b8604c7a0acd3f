using System.Globalization;
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities;

namespace Dreadhold.Entities.Effects;

/// <summary>
/// A floating damage number: hidden at creation, it pops up after up to 0.3 s (so numbers made
/// together come one by one), rises half a unit, stands, fades out and is gone.
/// </summary>
public class SCR_Damage : Component
{
    public const float FLY_OFFSET = 0.5f;
    public const float MAX_DELAY = 0.3f;

    public TextMesh? text;
    public Color originalFaceColor = Color.White;
    public Color originalOutlineColor = Color.Black;

    protected override void OnCreate()
    {
        DamageNumbers.Of(Engine.Current).Live++;
        Object.SetActive(false);
        float delay = Engine.Current.Random.Cosmetic.NextFloat() * MAX_DELAY;
        Invoke(Activate, delay);
    }

    public void Activate() => Object.SetActive(true);

    protected override void OnBegin()
    {
        text = Object.GetComponent<TextMesh>() ?? Object.GetComponentInChildren<TextMesh>(true);
        if (text != null)
        {
            originalFaceColor = text.FaceColor;
            originalOutlineColor = text.OutlineColor;
        }
        var p = Transform.Position;
        Tweens.Position(Transform, p with { Y = p.Y + FLY_OFFSET }, 0.5f).SetEase(Ease.InOutSine);
        Tweens.Value(Object, 1f, 0f, 0.5f, Fade).SetDelay(0.75f).SetEase(Ease.InOutSine).OnComplete(AutoDestroy);
    }

    public void Fade(float alpha)
    {
        if (text == null) return;
        text.FaceColor = originalFaceColor with { A = alpha };
        text.OutlineColor = originalOutlineColor with { A = alpha };
    }

    public void AutoDestroy() => Object.Destroy();

    protected override void OnRemoved()
    {
        Tweens.StopAll(Object);
        Tweens.StopAll(Transform);
        var feed = Engine.Current.TryService<DamageNumbers>();
        if (feed != null && feed.Live > 0) feed.Live--;
    }

    /// <summary>Shows the health an accepted hit took from <paramref name="target"/>; every hit reports here.</summary>
    public static void OnHit(SCR_AliveObject target, AttackType attackType) =>
        DamageNumbers.Of(Engine.Current).OnHit(target, attackType);
}

/// <summary>
/// Turns accepted hits into damage numbers, per engine. A hit shows the health it took; hits that
/// come faster than <see cref="MIN_INTERVAL"/> on one object add up into the next number, and no
/// more than <see cref="MAX_LIVE"/> numbers float at once, so a crowded battle stays readable and cheap.
/// </summary>
public sealed class DamageNumbers
{
    public const float MIN_INTERVAL = 0.25f;
    public const int MAX_LIVE = 24;
    public static readonly Color HIT_FACE = Color.FromHex("#fff3b0");
    public static readonly Color BURN_FACE = Color.FromHex("#ff9f1c");
    public static readonly Color OUTLINE = Color.FromHex("#1b1b1b");

    private sealed class Track
    {
        public int seenHealth;
        public int pending;
        public double lastShown = double.NegativeInfinity;
    }

    private readonly Dictionary<SCR_AliveObject, Track> _tracks = new();
    private readonly List<SCR_AliveObject> _gone = new();

    public int Live;
    public int Shown;

    public static DamageNumbers Of(Engine engine) => engine.Service(_ => new DamageNumbers());

    public void OnHit(SCR_AliveObject target, AttackType attackType)
    {
        if (!_tracks.TryGetValue(target, out var track))
        {
            if (_tracks.Count >= 1024) Sweep();
            track = new Track { seenHealth = target.maxHealth };
            _tracks[target] = track;
        }
        // Health that went up without a hit (back to rest, a new maximum) counts from full.
        int before = track.seenHealth < target.health ? target.maxHealth : track.seenHealth;
        int lost = before - target.health;
        track.seenHealth = target.health;
        if (lost <= 0) return;
        track.pending += lost;
        double now = Time.ElapsedTime;
        if (target.health > 0 && now - track.lastShown < MIN_INTERVAL) return;
        int amount = track.pending;
        track.pending = 0;
        track.lastShown = now;
        if (target.health <= 0) _tracks.Remove(target);
        Spawn(target, amount, attackType);
    }

    private void Spawn(SCR_AliveObject target, int amount, AttackType attackType)
    {
        if (Live >= MAX_LIVE) return;
        var template = SCR_Gameplay.templates?.PFB_DAMAGE;
        if (template == null || !target.Object.Exists()) return;
        var bar = target.healthBar;
        float height = bar != null && bar.Exists() ? bar.Transform.Position.Y - target.Transform.Position.Y + 0.3f : 1.5f;
        float jitter = (Engine.Current.Random.Cosmetic.NextFloat() - 0.5f) * 0.6f;
        var at = target.Transform.Position + new Vector3(jitter, height, 0);
        var obj = template.Instantiate(at);
        var text = obj.GetComponent<TextMesh>() ?? obj.GetComponentInChildren<TextMesh>(true);
        if (text != null)
        {
            text.Text = amount.ToString(CultureInfo.InvariantCulture);
            text.FaceColor = attackType == AttackType.BURN ? BURN_FACE : HIT_FACE;
            text.OutlineColor = OUTLINE;
        }
        Shown++;
    }

    private void Sweep()
    {
        _gone.Clear();
        foreach (var key in _tracks.Keys) if (!key.Exists()) _gone.Add(key);
        foreach (var key in _gone) _tracks.Remove(key);
        _gone.Clear();
    }
}
