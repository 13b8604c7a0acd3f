using System.Globalization;
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities;

namespace Dreadhold.Entities.Effects;

/// <summary>
/// A floating damage number: hidden at creation, it pops up after up to 0.3 s (so numbers made
/// together come one by one), rises half a unit, stands, fades out and is gone. Hits that follow
/// quickly on the same target add into it (it pops and its fade starts again); a newer number
/// lifts it a step and dims it, so the numbers of one target never sit on each other. A number
/// that is done is parked, hidden, and handed out again for a later hit.
/// </summary>
public class SCR_Damage : Component
{
    public const float FLY_OFFSET = 0.5f;
    public const float MAX_DELAY = 0.3f;
    public const float FADE_DELAY = 0.75f;
    public const float FADE_DURATION = 0.5f;
    /// <summary>How much an older number fades when a newer one comes under it.</summary>
    public const float OLDER_DIM = 0.55f;

    public TextMesh? text;
    public Color originalFaceColor = Color.White;
    public Color originalOutlineColor = Color.Black;

    /// <summary>The damage shown.</summary>
    public int amount;
    /// <summary>Game time of the last hit added, for merging the next one.</summary>
    public double lastAdded;
    public bool burn;
    public float baseSize;

    /// <summary>Showing a hit; false once parked for reuse.</summary>
    public bool InUse { get; private set; }
    /// <summary>Counts the hits this object has shown, so an old hold on it can tell it was reused.</summary>
    public int Use { get; private set; }

    private bool looked;
    private float riseTo = float.NaN;
    private float dim = 1f, alpha = 1f;
    private bool begun;
    // Made once: every merged hit restarts the fade, and a reused number plays the same tweens and call again.
    private Action<float>? fadeStep;
    private Action? destroy;
    private Tween? riseTween, fadeTween;
    private DelayedCall? activateCall;

    protected override void OnCreate() => Restart();

    /// <summary>Hides the number and sets its pop-up delay; a reused one forgets its last hit first.</summary>
    internal void Restart()
    {
        DamageNumbers.Of(Engine.Current).Live++;
        InUse = true;
        Use++;
        riseTo = float.NaN;
        dim = alpha = 1f;
        begun = false;
        Object.SetActive(false);
        float delay = Engine.Current.Random.Cosmetic.NextFloat() * MAX_DELAY;
        activateCall = Invoke(activate ??= Activate, delay, activateCall);
    }

    private Action? activate;

    public void Activate() => Object.SetActive(true);

    protected override void OnBegin() => Begin();

    private void Begin()
    {
        if (!looked)
        {
            text = Object.GetComponent<TextMesh>() ?? Object.GetComponentInChildren<TextMesh>(true);
            if (text != null) SetLook(text, text.FaceColor, text.OutlineColor);
        }
        begun = true;
        if (float.IsNaN(riseTo)) riseTo = Transform.Position.Y + FLY_OFFSET;
        Rise(0.5f);
        StartFade();
        ApplyAlpha();
    }

    private void Rise(float seconds)
    {
        Tweens.StopAll(Transform);
        var p = Transform.Position;
        riseTween = Tweens.Position(Transform, p with { Y = riseTo }, seconds, reuse: riseTween).SetEase(Ease.InOutSine);
    }

    private void StartFade()
    {
        Tweens.StopAll(Object);
        alpha = 1f;
        fadeTween = Tweens.Value(Object, 1f, 0f, FADE_DURATION, fadeStep ??= Fade, fadeTween).SetDelay(FADE_DELAY).SetEase(Ease.InOutSine).OnComplete(destroy ??= AutoDestroy);
    }

    /// <summary>The text and its full colours, which the fades and the dimming start from.</summary>
    public void SetLook(TextMesh? mesh, Color face, Color outline)
    {
        text = mesh;
        originalFaceColor = face;
        originalOutlineColor = outline;
        looked = true;
    }

    /// <summary>Another hit on the same target: the number grows by it, pops, and stays a while longer.</summary>
    public void Add(int more, double now)
    {
        amount += more;
        lastAdded = now;
        if (text != null)
        {
            text.Text = DamageNumbers.Of(Engine.Current).TextOf(amount);
            text.Size = baseSize * 1.25f;
        }
        if (begun) StartFade();
        ApplyAlpha();
    }

    /// <summary>A newer number of the same target comes up: this one steps higher and dims.</summary>
    public void Lift(float by)
    {
        if (float.IsNaN(riseTo)) riseTo = Transform.Position.Y + FLY_OFFSET;
        riseTo += by;
        dim *= OLDER_DIM;
        if (begun) Rise(0.2f);
        else Transform.Position += new Vector3(0, by, 0);
        ApplyAlpha();
    }

    protected override void OnTick()
    {
        // A reused object has had its OnBegin: it starts here, in the step the first one would.
        if (!begun) Begin();
        // The pop of a merged hit settles back.
        if (text != null && text.Size > baseSize) text.Size = MathF.Max(baseSize, text.Size - baseSize * 2f * Time.DeltaTime);
    }

    public void Fade(float alpha)
    {
        this.alpha = alpha;
        ApplyAlpha();
    }

    private void ApplyAlpha()
    {
        if (text == null) return;
        float a = alpha * dim;
        text.FaceColor = originalFaceColor with { A = originalFaceColor.A * a };
        text.OutlineColor = originalOutlineColor with { A = originalOutlineColor.A * a };
    }

    /// <summary>Done: parked for the next hit rather than destroyed.</summary>
    public void AutoDestroy() => DamageNumbers.Of(Engine.Current).Retire(this);

    /// <summary>Stops everything it was doing and hides; the caller keeps it for reuse.</summary>
    internal void Park()
    {
        if (!InUse) return;
        InUse = false;
        Tweens.StopAll(Object);
        Tweens.StopAll(Transform);
        CancelInvokes();
        Object.SetActive(false);
        var feed = Engine.Current.TryService<DamageNumbers>();
        if (feed != null && feed.Live > 0) feed.Live--;
    }

    protected override void OnRemoved() => Park();

    /// <summary>Shows the health an accepted hit took from <paramref name="target"/>; every hit reports here.</summary>
    public static void OnHit(SCR_AliveObject target, AttackType attackType) =>
        DamageNumbers.Of(Engine.Current).OnHit(target, attackType);
}

/// <summary>
/// Turns accepted hits into damage numbers, per engine. A hit shows the health it took; hits on
/// one object within <see cref="MERGE_WINDOW"/> of its newest number add into that number, an
/// object shows at most <see cref="MAX_PER_TARGET"/> at once (the oldest goes), and no more than
/// <see cref="MAX_LIVE"/> float in all, so a crowded battle stays readable and cheap. Burn ticks
/// are small; a hit that takes a fifth of the object's health or more is big.
/// </summary>
public sealed class DamageNumbers
{
    public const float MERGE_WINDOW = 0.4f;
    public const int MAX_PER_TARGET = 3;
    public const int MAX_LIVE = 24;
    public const float STACK_STEP = 0.32f;
    public const float SIZE = 0.45f, BURN_SIZE = 0.3f, BIG_SIZE = 0.64f;
    public const float BIG_SHARE = 0.2f;
    public static readonly Color HIT_FACE = Color.FromHex("#fff3b0");
    public static readonly Color BIG_FACE = Color.FromHex("#ffd166");
    public static readonly Color BURN_FACE = Color.FromHex("#ff9f1c");
    public static readonly Color OUTLINE = Color.FromHex("#1b1b1b");

    [System.Runtime.CompilerServices.InlineArray(MAX_PER_TARGET)]
    private struct Numbers
    {
        private (SCR_Damage number, int use) _first;
    }

    // A value in the table, numbers held in place: a new target costs no object.
    private struct Track
    {
        public int seenHealth;
        public int count;
        // With the use each was handed out for: a number parked and reused elsewhere is no longer ours.
        public Numbers numbers;

        public void RemoveAt(int i)
        {
            for (int j = i; j < count - 1; j++) numbers[j] = numbers[j + 1];
            numbers[--count] = default;
        }

        public void Add(SCR_Damage number) => numbers[count++] = (number, number.Use);
    }

    // Sized for the most it holds before a sweep, so it never grows in battle.
    private const int MAX_TRACKS = 1024;
    private readonly Dictionary<SCR_AliveObject, Track> _tracks = new(MAX_TRACKS + 1);
    private readonly List<SCR_AliveObject> _gone = new();
    // No more numbers are ever made than may float at once.
    private readonly Stack<SCR_Damage> _free = new(MAX_LIVE);
    // Texts of the amounts a hit or a merged number reaches, written once for every battle.
    private static readonly string[] s_texts = MakeTexts(10000);

    private static string[] MakeTexts(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    public int Live;
    public int Shown;

    public static DamageNumbers Of(Engine engine) => engine.Service(_ => new DamageNumbers());

    /// <summary>The engine's numbers and the shared texts, made before a battle's first hit.</summary>
    public static void Prepare(Engine engine)
    {
        Of(engine);
        _ = s_texts.Length;
    }

    public void OnHit(SCR_AliveObject target, AttackType attackType)
    {
        if (!_tracks.TryGetValue(target, out var track))
        {
            if (_tracks.Count >= MAX_TRACKS) Sweep();
            track = new Track { seenHealth = target.maxHealth };
        }
        // Health that went up without a hit (back to rest, a new maximum) counts from full.
        int before = track.seenHealth < target.health ? target.maxHealth : track.seenHealth;
        int lost = before - target.health;
        track.seenHealth = target.health;
        if (lost <= 0)
        {
            _tracks[target] = track;
            return;
        }
        double now = Time.ElapsedTime;
        bool burn = attackType == AttackType.BURN;
        for (int i = track.count - 1; i >= 0; i--)
        {
            var (n, use) = track.numbers[i];
            if (!n.Exists() || !n.InUse || n.Use != use) track.RemoveAt(i);
        }
        // Burn ticks and blows keep their own numbers.
        SCR_Damage? newest = null;
        for (int i = track.count - 1; i >= 0 && newest == null; i--)
            if (track.numbers[i].number.burn == burn) newest = track.numbers[i].number;
        if (newest != null && now - newest.lastAdded < MERGE_WINDOW)
            newest.Add(lost, now);
        else
        {
            var number = Spawn(target, lost, burn, now);
            if (number != null)
            {
                for (int i = 0; i < track.count; i++) track.numbers[i].number.Lift(STACK_STEP);
                if (track.count >= MAX_PER_TARGET)
                {
                    Retire(track.numbers[0].number);
                    track.RemoveAt(0);
                }
                track.Add(number);
            }
        }
        // Written back whole: the hooks run above never see a half-made entry.
        if (target.health <= 0) _tracks.Remove(target);
        else _tracks[target] = track;
    }

    private SCR_Damage? Spawn(SCR_AliveObject target, int amount, bool burn, double now)
    {
        if (Live >= MAX_LIVE) return null;
        var template = SCR_Gameplay.templates?.PFB_DAMAGE;
        if (template == null || !target.Object.Exists()) return null;
        var bar = target.healthBar;
        float height = bar != null && bar.Exists() ? bar.Transform.Position.Y - target.Transform.Position.Y + 0.3f : 1.5f;
        float jitter = (Engine.Current.Random.Cosmetic.NextFloat() - 0.5f) * 0.4f;
        var at = KeepUnderTopPanel(target.Transform.Position + new Vector3(jitter, height, 0));
        var number = TakeFree();
        SceneObject obj;
        if (number != null)
        {
            obj = number.Object;
            obj.Transform.LocalScale = Vector3.One;
            obj.Transform.SetPositionAndRotation(at, Quaternion.Identity);
            number.Restart();
        }
        else
        {
            obj = template.Instantiate(at);
            number = obj.GetComponent<SCR_Damage>();
        }
        var text = number?.text ?? obj.GetComponent<TextMesh>() ?? obj.GetComponentInChildren<TextMesh>(true);
        bool big = !burn && target.maxHealth > 0 && amount >= BIG_SHARE * target.maxHealth;
        float size = burn ? BURN_SIZE : big ? BIG_SIZE : SIZE;
        if (text != null)
        {
            text.Text = TextOf(amount);
            text.FaceColor = burn ? BURN_FACE : big ? BIG_FACE : HIT_FACE;
            text.OutlineColor = OUTLINE;
            text.Size = size;
        }
        if (number != null)
        {
            number.SetLook(text, text?.FaceColor ?? HIT_FACE, OUTLINE);
            number.amount = amount;
            number.lastAdded = now;
            number.burn = burn;
            number.baseSize = size;
        }
        Shown++;
        return number;
    }

    /// <summary>The amount as shown; small ones come from a table instead of a new string each time.</summary>
    public string TextOf(int amount)
    {
        if ((uint)amount >= (uint)s_texts.Length) return amount.ToString(CultureInfo.InvariantCulture);
        return s_texts[amount];
    }

    /// <summary>A number that is done or pushed out goes back to be shown again.</summary>
    public void Retire(SCR_Damage number)
    {
        if (!number.InUse || !number.Exists()) return;
        number.Park();
        _free.Push(number);
    }

    // Parked numbers of an ended scene are gone with it.
    private SCR_Damage? TakeFree()
    {
        while (_free.Count > 0)
        {
            var n = _free.Pop();
            if (n.Exists() && !n.InUse) return n;
        }
        return null;
    }

    /// <summary>
    /// Numbers over the gate would rise under the top panel: such a number starts lower on the
    /// screen, so its whole stack stays in view.
    /// </summary>
    private static Vector3 KeepUnderTopPanel(Vector3 at)
    {
        var cam = Camera.Main;
        var battle = SCR_Gameplay.instance;
        var screen = Engine.Current.Screen;
        if (cam == null || battle == null || battle.viewTop <= 0 || screen.Width <= 0) return at;
        float canvasHeight = SCR_Gameplay.CANVAS_WIDTH * screen.Height / screen.Width;
        float top = 1f - (battle.viewTop + SCR_Gameplay.FRAME_MARGIN) / canvasHeight;
        var highest = at + new Vector3(0, SCR_Damage.FLY_OFFSET + STACK_STEP * (MAX_PER_TARGET - 1) + BIG_SIZE, 0);
        float over = cam.WorldToViewportPoint(highest).Y - top;
        return over > 0 ? at - cam.Transform.Up * (over * 2f * cam.OrthographicSize) : at;
    }

    private void Sweep()
    {
        _gone.Clear();
        foreach (var key in _tracks.Keys) if (!key.Exists()) _gone.Add(key);
        foreach (var key in _gone) _tracks.Remove(key);
        _gone.Clear();
    }
}
