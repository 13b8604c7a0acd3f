/*
 * Synthesises the game's sounds from code and hands them out as levelled sample arrays. A request
 * enters at Render, which looks in a shared cache, otherwise runs the name's recipe from s_recipes
 * and passes the result through Level before storing it. Recipes chain Synth calls directly or go
 * through the helpers for effect families and music, and end in Finish, which yields the samples.
 * KindOf sorts a name into a kind, and that kind decides both the target loudness and whether the
 * loop seam is closed. GameSounds calls Has and then Render to build its clips.
 */
namespace Dreadhold.Content.Sounds;

/// <summary>
/// Recipes for every sound of the game by its sound-type name. Clips are rendered on first use
/// and cached; each is deterministic.
/// </summary>
public static class SoundLibrary
{
    /// <summary>The music loops, set under the effects.</summary>
    public static readonly IReadOnlySet<string> Music = new HashSet<string> { "GAMEPLAY_MUSIC", "MAIN_MENU_MUSIC", "GACHA_OPENING_BACKGROUND_LOOP" };

    /// <summary>The interface's own sounds (taps, coins, screens), apart from the battle's effects.</summary>
    public static readonly IReadOnlySet<string> Interface = new HashSet<string>
    {
        "BUTTON_DEACTIVATE", "BUTTON_TAP", "CARD_TAP", "CARD_UPGRADE_SUCCESS", "COINS_RECEIVED", "COINS_SPENT", "COLLECT_INCREASE",
        "COLLECT_REWARD", "DEFEAT_SCREEN", "ENERGY_RECEIVED", "ENERGY_SPENT", "GACHA_OPENING_BACKGROUND_LOOP_END", "GACHA_TAP",
        "STARS_COLLECT", "TAP_FIGHT_BUTTON", "VICTORY_SCREEN", "CARDS_DEAL", "GAME_START", "MANA_REFILL",
    };

    /// <summary>How loud the loudest 300 ms of each kind sits: the music under the effects, the many move loops under all.</summary>
    public static float TargetDb(SoundKind kind) => kind switch
    {
        SoundKind.Music => -20f,
        SoundKind.Loop => -26f,
        SoundKind.Interface => -16f,
        _ => -14f,
    };

    /// <summary>The highest peak a clip may reach, so no clip clips and two together rarely do.</summary>
    public const float PEAK_LIMIT_DB = -1f;

    /// <summary>A loop's end is blended into its start over this long when the two do not meet.</summary>
    public const float SEAM_FADE = 0.02f;

    /// <summary>
    /// Evens the rendered clips out by kind (the recipes were normalised by peak, which left a
    /// boom 14 dB over a spit and the music over the effects), and closes loops that click.
    /// </summary>
    private static float[] Level(string name, float[] samples)
    {
        // Scaling all of a recipe's output up or down hardly alters the final clip, because the
        // gain below is divided by the measured level. What a recipe really controls is the
        // balance between its layers and the ratio of peak to loudness.
        var kind = KindOf(name);
        // The seam is closed before anything is measured, since the blend changes the samples and
        // may remove the loudest ones. Music has its own kind and skips this step, so a music
        // recipe has to make its two ends meet itself.
        if (kind == SoundKind.Loop) samples = CloseSeam(samples);
        float loud = Loudness.LoudestWindow(samples, Synth.SampleRate);
        float peak = 0;
        foreach (var v in samples) peak = MathF.Max(peak, MathF.Abs(v));
        // Silent or nearly silent clips leave unscaled, because both gains below divide by these
        // values.
        if (loud <= 1e-6f || peak <= 1e-6f) return samples;
        // Decibels become a plain factor through 10^(dB/20), so the -14 dB of an effect is an RMS
        // of about 0.2. A clip whose loudest window measures 0.1 therefore asks for a gain of
        // about 2.
        float gain = MathF.Pow(10f, TargetDb(kind) / 20f) / loud;
        // The peak limit wins over the loudness target. With a window RMS of 0.1 and a peak of
        // 0.85, an effect asks for 2.0 but gets 0.891 / 0.85, about 1.05, and so ends near -19.6
        // dB instead of -14. Sharp, short sounds can therefore sit below their kind's target.
        gain = MathF.Min(gain, MathF.Pow(10f, PEAK_LIMIT_DB / 20f) / peak);
        // The scaling writes into the array the recipe returned, so a recipe must hand over a
        // fresh array and not one it keeps for later.
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        return samples;
    }

    /// <summary>
    /// Returns the same array when no blend is needed, otherwise a new one that is k samples
    /// shorter. A two-second loop that gets blended lasts 1.98 seconds.
    /// </summary>
    private static float[] CloseSeam(float[] samples)
    {
        // The fade length in samples, from SEAM_FADE seconds at the synth's rate.
        int k = (int)(SEAM_FADE * Synth.SampleRate);
        // The length test comes first, so an empty array returns before its ends are read. It also
        // keeps the head and tail that get blended well apart. Ends closer than 0.01 count as
        // meeting and are left alone.
        if (samples.Length < 4 * k || MathF.Abs(samples[^1] - samples[0]) < 0.01f) return samples;
        // The last k samples fade into the first k, and the loop starts where they ended.
        int n = samples.Length - k;
        // With 1000 samples and k = 100, n is 900: closed[100] to closed[899] are copied
        // unchanged, and the first 100 places are left for the blend.
        var closed = new float[n];
        Array.Copy(samples, k, closed, k, n - k);
        for (int i = 0; i < k; i++)
        {
            // The weight starts at 0, so closed[0] is exactly samples[n], the sample that followed
            // samples[n - 1] in the source. As closed ends on samples[n - 1], the wrap joins two
            // neighbours. By the last step the weight is nearly 1, which leads smoothly into the
            // copied samples[k].
            float w = i / (float)k;
            closed[i] = samples[n + i] * (1 - w) + samples[i] * w;
        }
        return closed;
    }

    /// <summary>
    /// The order of the tests matters. The music names are in Loops too, so testing Loops first
    /// would set them at -26 dB instead of -20 and send them through CloseSeam. A name found in
    /// none of the sets counts as an effect, so a new interface sound must also be added to
    /// Interface.
    /// </summary>
    public static SoundKind KindOf(string name) =>
        Music.Contains(name) ? SoundKind.Music : Loops.Contains(name) ? SoundKind.Loop : Interface.Contains(name) ? SoundKind.Interface : SoundKind.Effect;

    /// <summary>Sound-type names whose clips are music loops.</summary>
    public static readonly IReadOnlySet<string> Loops = new HashSet<string>
    {
        "GAMEPLAY_MUSIC", "MAIN_MENU_MUSIC", "GACHA_OPENING_BACKGROUND_LOOP",
        "FLAME_THROWER_MOVE", "DRONE_FLY", "SOLDIER_RUN", "SOLDIER_WALK_FAST", "SOLDIER_WALK_MEDIUM", "SOLDIER_WALK_SLOW",
    };

    /// <summary>
    /// Holds functions, not samples, so building the table renders nothing. Keys must match the
    /// names GameSounds gets from the sound type, or that type has no clip. A key written twice
    /// raises no error: the later entry silently replaces the earlier one.
    /// </summary>
    private static readonly Dictionary<string, Func<float[]>> s_recipes = new()
    {
        ["GAMEPLAY_MUSIC"] = GameplayMusic,
        ["MAIN_MENU_MUSIC"] = MainMenuMusic,
        ["GACHA_OPENING_BACKGROUND_LOOP"] = GachaLoop,

        ["MELEE_BRAWLER_ATTACK"] = () => Hit(0.22f, 900f, 140f, 3),
        ["MELEE_BRAWLER_DEPLOYMENT"] = () => Deploy(55, 2),
        ["BUILDING_DEPLOYMENT"] = () => new Synth(0.6f, 4).Kick(0, 1f).NoiseBurst(0.02f, 0.45f, 0.5f, 1400f, 200f).Tone(0.05f, 0.3f, 300f, 180f, 0.3f, Wave.Square).LowPass(3500f).Finish(),
        ["DRONE_ATTACK"] = () => new Synth(0.18f, 5).Tone(0, 0.15f, 1800f, 600f, 0.6f, Wave.Square, 0.001f, 2f).NoiseBurst(0, 0.08f, 0.4f, 6000f, 2000f).Finish(0.75f),
        ["DRONE_FLY"] = () => Buzz(2f, 190f, 0.35f),
        ["FLAME_THROWER_ATTACK"] = () => new Synth(0.9f, 6).NoiseBurst(0, 0.9f, 0.9f, 900f, 500f, 0.05f, 0.6f).NoiseBurst(0, 0.9f, 0.25f, 4000f, 2500f, 0.05f, 0.8f, true).Finish(0.8f),
        ["FLAME_THROWER_DEPLOYMENT"] = () => new Synth(0.7f, 7).Tone(0, 0.25f, 120f, 60f, 0.5f, Wave.Saw).NoiseBurst(0.15f, 0.5f, 0.7f, 1200f, 400f, 0.04f).LowPass(2500f).Finish(),
        ["FLAME_THROWER_MOVE"] = () => Footsteps(1.2f, 2, 0.5f),
        ["INFERNO_TOWER_ATTACK"] = () => new Synth(0.5f, 8).Tone(0, 0.5f, 220f, 440f, 0.4f, Wave.Saw, 0.02f, 0.7f, 9f, 0.01f).NoiseBurst(0, 0.5f, 0.35f, 2500f, 1500f, 0.02f, 0.7f).LowPass(4000f).Finish(0.75f),
        ["LIGHTNING"] = () => new Synth(1.3f, 9).NoiseBurst(0, 0.12f, 1f, 9000f, 4000f, 0.0005f, 1f, true).NoiseBurst(0.05f, 1.2f, 1f, 600f, 60f, 0.003f, 1.6f).Tone(0.04f, 0.9f, 70f, 35f, 0.6f, Wave.Sine, 0.002f, 1.5f).Finish(0.95f),
        ["MEAT"] = () => new Synth(0.4f, 10).NoiseBurst(0, 0.25f, 0.8f, 700f, 250f, 0.002f, 2f).Tone(0, 0.2f, 180f, 90f, 0.5f, Wave.Sine, 0.002f, 2f).Finish(0.8f),
        ["MOLOTOV_COCKTAIL"] = () => new Synth(1.1f, 11).Tone(0, 0.06f, 3200f, 2600f, 0.5f, Wave.Triangle, 0.0005f, 2f).NoiseBurst(0, 0.12f, 0.6f, 8000f, 3000f, 0.0005f, 2f, true).NoiseBurst(0.05f, 1f, 0.9f, 1000f, 300f, 0.08f, 0.8f).Finish(0.85f),
        ["SIEGE_TANK_ATTACK"] = () => Boom(0.9f, 1.0f, 12),
        ["SIEGE_TANK_DEPLOYMENT"] = () => new Synth(1.0f, 13).Tone(0, 1f, 55f, 70f, 0.6f, Wave.Saw, 0.1f, 0.5f, 6f).NoiseBurst(0, 1f, 0.3f, 400f, 300f, 0.1f, 0.6f).LowPass(1500f).Finish(),
        ["SNIPER_ATTACK"] = () => Gunshot(0.7f, 2600f, 0.9f, 14, echo: true),
        ["SNIPER_DEPLOYMENT"] = () => new Synth(0.5f, 15).Tone(0, 0.04f, 2200f, 1800f, 0.6f, Wave.Square, 0.001f, 2f).Tone(0.18f, 0.05f, 1600f, 1300f, 0.6f, Wave.Square, 0.001f, 2f).NoiseBurst(0.18f, 0.05f, 0.4f, 5000f, 3000f).Finish(0.7f),
        ["SWAT_ATTACK"] = () => new Synth(0.45f, 16).Apply(s => { for (int i = 0; i < 3; i++) GunshotInto(s, i * 0.11f, 3200f, 0.6f); }).Finish(0.8f),
        ["SWAT_DEPLOYMENT"] = () => Deploy(60, 3),
        ["TESLA_COIL_ATTACK"] = () => new Synth(0.45f, 17).Tone(0, 0.45f, 95f, 80f, 0.5f, Wave.Square, 0.003f, 1f, 40f).NoiseBurst(0, 0.45f, 0.6f, 7000f, 3000f, 0.002f, 1.2f, true).Finish(0.75f),
        ["TESLA_COIL_DEPLOYMENT"] = () => new Synth(0.8f, 18).Tone(0, 0.8f, 80f, 600f, 0.5f, Wave.Saw, 0.05f, 0.4f, 12f).NoiseBurst(0.4f, 0.4f, 0.4f, 6000f, 4000f, 0.01f, 1f, true).LowPass(6000f).Finish(0.75f),
        ["SOLDIER_DEATH"] = () => new Synth(0.7f, 19).Tone(0, 0.6f, 300f, 110f, 0.5f, Wave.Saw, 0.01f, 1.2f, 5f).NoiseBurst(0.2f, 0.4f, 0.4f, 600f, 200f).LowPass(2000f).Finish(0.7f),
        ["SOLDIER_DEPLOYMENT"] = () => Deploy(57, 2),
        ["SOLDIER_RUN"] = () => Footsteps(1.0f, 4, 0.45f),
        ["SOLDIER_WALK_FAST"] = () => Footsteps(1.2f, 4, 0.4f),
        ["SOLDIER_WALK_MEDIUM"] = () => Footsteps(1.5f, 4, 0.38f),
        ["SOLDIER_WALK_SLOW"] = () => Footsteps(2.0f, 4, 0.35f),
        ["CARDS_DEAL"] = () => new Synth(0.7f, 20).Apply(s => { for (int i = 0; i < 6; i++) s.NoiseBurst(i * 0.09f, 0.08f, 0.6f, 5000f, 2500f, 0.002f, 2f, true); }).Finish(0.7f),
        ["GAME_START"] = () => Fanfare(new[] { 62f, 66f, 69f, 74f }, 0.12f, 0.6f),
        ["MANA_REFILL"] = () => new Synth(0.35f, 21).Tone(0, 0.3f, Synth.Midi(84), Synth.Midi(91), 0.4f, Wave.Sine, 0.005f, 1.5f).Tone(0.05f, 0.3f, Synth.Midi(88), Synth.Midi(96), 0.25f, Wave.Triangle, 0.005f, 1.5f).Echo(0.06f, 0.3f).Finish(0.6f),
        ["BIO_BARREL_EXPLODE"] = () => new Synth(1.6f, 22).Apply(s => BoomInto(s, 0, 1.4f, 1f)).Tone(0.05f, 1.2f, 300f, 600f, 0.2f, Wave.Sine, 0.1f, 1f, 7f).Finish(0.95f),
        ["ENGINE_BRIDGE_CLOSE"] = () => Machine(1.4f, 90f, 60f, 23),
        ["ENGINE_BRIDGE_OPEN"] = () => Machine(1.4f, 60f, 90f, 24),
        ["TURRET_ATTACK"] = () => Gunshot(0.3f, 3800f, 0.7f, 25),
        ["PLAYER_GATE_DESTROYED"] = () => new Synth(2.2f, 26).Apply(s => { BoomInto(s, 0, 1.5f, 1f); BoomInto(s, 0.35f, 1.5f, 0.7f); s.NoiseBurst(0.6f, 1.5f, 0.5f, 2500f, 300f, 0.05f, 1f); }).Finish(0.95f),
        ["PORTAL_CLOSE"] = () => new Synth(0.7f, 27).Tone(0, 0.7f, 900f, 150f, 0.5f, Wave.Sine, 0.01f, 1f, 8f, 0.02f).Echo(0.08f, 0.35f).Finish(0.7f),
        ["PORTAL_OPEN"] = () => new Synth(0.8f, 28).Tone(0, 0.8f, 150f, 900f, 0.5f, Wave.Sine, 0.05f, 1f, 8f, 0.02f).Echo(0.08f, 0.35f).Finish(0.7f),
        ["PORTAL_TELEPORT"] = () => new Synth(0.6f, 29).Tone(0, 0.3f, 400f, 1600f, 0.45f, Wave.Triangle, 0.005f, 1f).Tone(0.25f, 0.3f, 1600f, 500f, 0.35f, Wave.Triangle, 0.005f, 1f).Echo(0.05f, 0.4f).Finish(0.7f),
        ["SPAWNING_POINT_ACTIVE"] = () => new Synth(1.0f, 30).Tone(0, 1f, 60f, 45f, 0.6f, Wave.Saw, 0.1f, 1f, 3f, 0.02f).NoiseBurst(0, 1f, 0.3f, 500f, 200f, 0.2f, 1f).LowPass(900f).Finish(0.8f),
        ["SPAWNING_POINT_DESTROYED"] = () => new Synth(1.4f, 31).Apply(s => BoomInto(s, 0, 1.2f, 1f)).Apply(s => { for (int i = 0; i < 5; i++) s.NoiseBurst(0.2f + i * 0.13f, 0.12f, 0.3f, 3000f, 1000f, 0.002f, 2f); }).Finish(0.9f),
        ["WOOD_BOX_DESTROYED"] = () => new Synth(0.6f, 32).Apply(s => { for (int i = 0; i < 4; i++) s.NoiseBurst(i * 0.045f, 0.2f, 0.6f, 2500f - i * 300f, 500f, 0.001f, 2f); }).Tone(0, 0.15f, 180f, 120f, 0.4f, Wave.Triangle, 0.001f, 2f).Finish(0.8f),
        ["BOOMER_EXPLOSION"] = () => new Synth(1.4f, 33).Apply(s => BoomInto(s, 0, 1.3f, 1f)).NoiseBurst(0, 0.6f, 0.4f, 900f, 300f, 0.01f, 1f).Finish(0.95f),
        ["ZOMBIE_DEATH"] = () => Groan(0.8f, 140f, 70f, 34),
        ["ZOMBIE_EAT_MEAT"] = () => new Synth(0.8f, 35).Apply(s => { for (int i = 0; i < 4; i++) s.NoiseBurst(i * 0.18f, 0.12f, 0.6f, 900f, 300f, 0.005f, 2f); }).Finish(0.7f),
        ["ZOMBIE_HEAVY_ATTACK"] = () => Hit(0.4f, 500f, 70f, 36, heavy: true),
        ["ZOMBIE_MEDIUM_ATTACK"] = () => Hit(0.28f, 700f, 110f, 37),
        ["REINCARNATOR_ATTACK"] = () => new Synth(0.6f, 38).Tone(0, 0.5f, 220f, 110f, 0.5f, Wave.Saw, 0.01f, 1f, 6f, 0.02f).Apply(s => GunshotInto(s, 0.05f, 1200f, 0.5f)).LowPass(3000f).Finish(0.8f),
        ["ZOMBIE_SPAWNING"] = () => Groan(1.0f, 90f, 120f, 39),
        ["SPITTER_ATTACK"] = () => new Synth(0.45f, 40).NoiseBurst(0, 0.2f, 0.8f, 1800f, 600f, 0.01f, 1.5f).Tone(0, 0.15f, 300f, 120f, 0.3f, Wave.Sine, 0.005f, 2f).NoiseBurst(0.22f, 0.2f, 0.5f, 1200f, 300f, 0.002f, 2f).Finish(0.75f),
        ["SUMMONER_ATTACK"] = () => new Synth(0.9f, 41).Tone(0, 0.9f, Synth.Midi(45), Synth.Midi(45), 0.4f, Wave.Saw, 0.1f, 0.8f, 5f, 0.015f).Tone(0, 0.9f, Synth.Midi(51), Synth.Midi(51), 0.3f, Wave.Saw, 0.1f, 0.8f, 5f, 0.015f).LowPass(1500f).Echo(0.12f, 0.35f).Finish(0.75f),
        ["BUTTON_DEACTIVATE"] = () => new Synth(0.18f, 42).Tone(0, 0.16f, 330f, 220f, 0.5f, Wave.Square, 0.002f, 1.5f).LowPass(2500f).Finish(0.55f),
        ["BUTTON_TAP"] = () => new Synth(0.12f, 43).Tone(0, 0.1f, 1100f, 900f, 0.5f, Wave.Triangle, 0.001f, 2f).Finish(0.55f),
        ["CARD_TAP"] = () => new Synth(0.15f, 44).NoiseBurst(0, 0.06f, 0.4f, 6000f, 3000f, 0.001f, 2f, true).Tone(0, 0.12f, 1400f, 1700f, 0.4f, Wave.Sine, 0.001f, 2f).Finish(0.55f),
        ["CARD_UPGRADE_SUCCESS"] = () => Fanfare(new[] { 67f, 71f, 74f, 79f, 83f }, 0.09f, 0.9f),
        ["COINS_RECEIVED"] = () => Coins(6, 0.07f, 45),
        ["COINS_SPENT"] = () => Coins(3, 0.06f, 46, falling: true),
        ["COLLECT_INCREASE"] = () => new Synth(0.2f, 47).Tone(0, 0.18f, Synth.Midi(79), Synth.Midi(84), 0.5f, Wave.Triangle, 0.002f, 1.5f).Finish(0.55f),
        ["COLLECT_REWARD"] = () => Fanfare(new[] { 72f, 76f, 79f, 84f }, 0.08f, 0.7f),
        ["DEFEAT_SCREEN"] = () => new Synth(2.4f, 48).Apply(s =>
        {
            // Four notes start 0.45 seconds apart. The last, at i == 3, is held longer and slides
            // down to 0.97 of its pitch, about half a semitone.
            float[] notes = { 62, 61, 60, 55 };
            for (int i = 0; i < notes.Length; i++) s.Tone(i * 0.45f, i == 3 ? 1.4f : 0.5f, Synth.Midi(notes[i]), Synth.Midi(notes[i]) * (i == 3 ? 0.97f : 1f), 0.45f, Wave.Saw, 0.02f, 0.8f, 5f, 0.01f);
            // Enters at 1.35 seconds, which is 3 * 0.45, together with the final note. Changing
            // the note spacing means moving this as well.
            s.Pad(1.35f, 1.0f, new[] { 43f, 50f, 55f }, 0.4f);
        }).LowPass(2200f).Finish(0.8f),
        ["ENERGY_RECEIVED"] = () => new Synth(0.45f, 49).Tone(0, 0.4f, 300f, 1200f, 0.45f, Wave.Square, 0.005f, 1.2f).LowPass(3000f).Echo(0.07f, 0.3f).Finish(0.6f),
        ["ENERGY_SPENT"] = () => new Synth(0.4f, 50).Tone(0, 0.35f, 1000f, 250f, 0.45f, Wave.Square, 0.005f, 1.2f).LowPass(2500f).Finish(0.6f),
        ["GACHA_OPENING_BACKGROUND_LOOP_END"] = () => new Synth(1.2f, 51).Pad(0, 1.2f, new[] { 60f, 64f, 67f, 72f }, 0.5f).Tone(0, 1.1f, Synth.Midi(84), Synth.Midi(84), 0.2f, Wave.Sine, 0.01f, 1.5f).LowPass(4000f).Finish(0.7f),
        ["GACHA_TAP"] = () => new Synth(0.35f, 52).NoiseBurst(0, 0.3f, 0.5f, 3000f, 800f, 0.002f, 1.5f).Tone(0, 0.25f, 500f, 800f, 0.4f, Wave.Triangle, 0.002f, 1.5f).Finish(0.65f),
        ["STARS_COLLECT"] = () => new Synth(0.7f, 53).Apply(s => { float[] n = { 84, 88, 91 }; for (int i = 0; i < 3; i++) s.Tone(i * 0.12f, 0.4f, Synth.Midi(n[i]), Synth.Midi(n[i]), 0.35f, Wave.Sine, 0.002f, 1.5f); }).Echo(0.09f, 0.3f).Finish(0.65f),
        ["TAP_FIGHT_BUTTON"] = () => new Synth(0.5f, 54).Kick(0, 0.8f).NoiseBurst(0, 0.3f, 0.4f, 4000f, 1000f, 0.001f, 1.5f).Tone(0.02f, 0.3f, Synth.Midi(62), Synth.Midi(74), 0.35f, Wave.Saw, 0.005f, 1.2f).LowPass(5000f).Finish(0.8f),
        ["VICTORY_SCREEN"] = () => new Synth(2.6f, 55).Apply(s =>
        {
            // Runs in parallel with the start times in the next array, so both need the same
            // length. The held last note is picked by i == 5, which must follow any change in the
            // number of notes.
            float[] notes = { 60, 64, 67, 72, 67, 72 };
            float[] at = { 0, 0.15f, 0.3f, 0.45f, 0.8f, 0.95f };
            // Each note is doubled an octave higher (12 semitones) by a quiet sine, which
            // brightens the square wave.
            for (int i = 0; i < notes.Length; i++) s.Tone(at[i], i == 5 ? 1.5f : 0.3f, Synth.Midi(notes[i]), Synth.Midi(notes[i]), 0.4f, Wave.Square, 0.005f, 1f).Tone(at[i], 0.3f, Synth.Midi(notes[i] + 12), Synth.Midi(notes[i] + 12), 0.12f, Wave.Sine, 0.005f, 1f);
            // The chord starts with the last note at 0.95 seconds, and the kicks below fall on the
            // first, fourth and last notes.
            s.Pad(0.95f, 1.6f, new[] { 48f, 55f, 60f, 64f }, 0.4f);
            s.Kick(0, 0.6f).Kick(0.45f, 0.6f).Kick(0.95f, 0.7f);
        }).LowPass(5000f).Finish(0.85f),
    };

    /// <summary>
    /// Finished, levelled samples by name; each access takes a lock on the dictionary itself.
    /// Render hands out the stored array and not a copy, so a caller that writes into it changes
    /// the sound for later callers.
    /// </summary>
    private static readonly Dictionary<string, float[]> s_cache = new();

    public static IEnumerable<string> Names => s_recipes.Keys;

    /// <summary>
    /// Lets a caller test a name first, as GameSounds.Clip does, since Render throws for a name
    /// without a recipe.
    /// </summary>
    public static bool Has(string name) => s_recipes.ContainsKey(name);

    /// <summary>The rendered samples (mono, <see cref="Synth.SampleRate"/>) of a sound; rendered once.</summary>
    public static float[] Render(string name)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(name, out var cached)) return cached;
        }
        if (!s_recipes.TryGetValue(name, out var recipe)) throw new ArgumentException($"No sound named \"{name}\".", nameof(name));
        // Runs outside the lock so that a slow render does not hold up requests for other sounds.
        // Two threads asking for the same new name may both render it; they get equal samples in
        // separate arrays, and the later store stays in the cache. If a recipe throws, nothing is
        // stored and the next call tries again.
        var samples = Level(name, recipe());
        lock (s_cache) s_cache[name] = samples;
        return samples;
    }

    /// <summary>
    /// Lets a recipe put a loop, or a helper that returns nothing such as BoomInto, in the middle
    /// of a call chain. The action runs at once on the same synth, so its place in the chain is its
    /// place in the order of calls.
    /// </summary>
    private static Synth Apply(this Synth s, Action<Synth> a)
    {
        a(s);
        return s;
    }

    // --- effect families --------------------------------------------------------------

    private static float[] Hit(float len, float cutoff, float thump, ulong seed, bool heavy = false)
    {
        var s = new Synth(len, seed);
        // Both layers fall in pitch from the moment of impact. For MELEE_BRAWLER_ATTACK the noise
        // drops from 2700 to 900 over 0.132 seconds and the tone from 224 to 140 over the full
        // 0.22. The heavy flag raises only the tone's volume.
        s.NoiseBurst(0, len * 0.6f, 0.8f, cutoff * 3, cutoff, 0.001f, 2f);
        s.Tone(0, len, thump * 1.6f, thump, heavy ? 0.9f : 0.6f, Wave.Sine, 0.001f, 2f);
        return s.Finish(0.85f);
    }

    /// <summary>
    /// Adds one shot to a synth the caller owns and does not finish it, so several shots can share
    /// a clip. SWAT_ATTACK places three at 0, 0.11 and 0.22 seconds; the last one's 0.2 second tail
    /// ends at 0.42, inside the 0.45 second clip. Keep crack above 400, or the tail, which starts
    /// at half of it, would rise towards 200 instead of falling.
    /// </summary>
    private static void GunshotInto(Synth s, float at, float crack, float volume)
    {
        s.NoiseBurst(at, 0.03f, volume, crack * 2, crack, 0.0005f, 1f, true);
        s.NoiseBurst(at, 0.2f, volume, crack * 0.5f, 200f, 0.0005f, 2.5f);
        s.Tone(at, 0.12f, 180f, 60f, volume * 0.7f, Wave.Sine, 0.0005f, 2f);
    }

    private static float[] Gunshot(float len, float crack, float volume, ulong seed, bool echo = false)
    {
        var s = new Synth(len, seed);
        GunshotInto(s, 0, crack, volume);
        if (echo) s.Echo(0.13f, 0.3f);
        return s.Finish(0.9f);
    }

    /// <summary>
    /// Layers a long falling rumble, a low tone for 80% of the length and a 0.05 second crack at
    /// the front. Like GunshotInto it leaves finishing to the caller: PLAYER_GATE_DESTROYED
    /// overlaps two, the second running from 0.35 to 1.85 seconds of its 2.2.
    /// </summary>
    private static void BoomInto(Synth s, float at, float len, float volume)
    {
        s.NoiseBurst(at, len, volume, 1800f, 60f, 0.002f, 1.4f);
        s.Tone(at, len * 0.8f, 90f, 30f, volume * 0.9f, Wave.Sine, 0.002f, 1.5f);
        s.NoiseBurst(at, 0.05f, volume * 0.6f, 8000f, 4000f, 0.0005f, 1f, true);
    }

    private static float[] Boom(float len, float volume, ulong seed)
    {
        var s = new Synth(len, seed);
        BoomInto(s, 0, len, volume);
        return s.Finish(0.95f);
    }

    /// <summary>
    /// Plays a rising figure in steps of 5 semitones, starting an octave above rootNote, a MIDI
    /// note number. Deploy(60, 3) gives notes 72, 77 and 82 at 0.04, 0.11 and 0.18 seconds. The
    /// clip is fixed at 0.5 seconds, which four steps would just fill. The seed comes from the
    /// root, so equal roots share it.
    /// </summary>
    private static float[] Deploy(float rootNote, int steps)
    {
        var s = new Synth(0.5f, (ulong)(rootNote * 7));
        s.Kick(0, 0.5f);
        for (int i = 0; i < steps; i++)
            s.Tone(0.04f + i * 0.07f, 0.25f, Synth.Midi(rootNote + 12 + i * 5), Synth.Midi(rootNote + 12 + i * 5), 0.3f, Wave.Square, 0.002f, 1.5f);
        s.NoiseBurst(0, 0.2f, 0.3f, 3000f, 800f, 0.001f, 2f);
        return s.LowPass(5000f).Finish(0.75f);
    }

    private static float[] Footsteps(float period, int stepsPerLoop, float volume)
    {
        var s = new Synth(period, (ulong)(period * 1000));
        for (int i = 0; i < stepsPerLoop; i++)
        {
            // Dividing the period evenly leaves one full gap after the last step, so the restart
            // falls in rhythm: four steps in 1.0 second land at 0, 0.25, 0.5 and 0.75.
            float at = i * period / stepsPerLoop;
            s.NoiseBurst(at, 0.07f, volume, 1400f, 300f, 0.001f, 2f);
            s.Tone(at, 0.06f, 110f, 70f, volume * 0.5f, Wave.Sine, 0.001f, 2f);
        }
        return s.Finish(0.5f, loop: true);
    }

    private static float[] Buzz(float len, float freq, float volume)
    {
        var s = new Synth(len, 99);
        // Start and end pitch are equal and both layers span the whole clip, so neither pitch nor
        // noise band shifts when the loop restarts.
        s.Tone(0, len, freq, freq, volume, Wave.Saw, 0.0f, 0f, 14f, 0.02f);
        s.NoiseBurst(0, len, volume * 0.2f, 3000f, 3000f, 0f, 0f);
        return s.LowPass(2500f).Finish(0.45f, loop: true);
    }

    private static float[] Machine(float len, float from, float to, ulong seed)
    {
        var s = new Synth(len, seed);
        s.Tone(0, len, from, to, 0.5f, Wave.Saw, 0.05f, 0.3f, 18f, 0.03f);
        // Eight clanks spread evenly over the clip, 0.175 seconds apart at a length of 1.4. The
        // closing thud below starts 0.3 seconds before the end, so len must not be shorter than
        // that.
        for (int i = 0; i < 8; i++) s.NoiseBurst(i * len / 8f, 0.05f, 0.35f, 5000f, 2000f, 0.001f, 2f, true);
        s.Kick(len - 0.3f, 0.6f);
        return s.LowPass(2500f).Finish(0.8f);
    }

    private static float[] Groan(float len, float from, float to, ulong seed)
    {
        var s = new Synth(len, seed);
        // The pitch slides from one value to the other, so their order sets the character:
        // ZOMBIE_DEATH sinks from 140 to 70, while ZOMBIE_SPAWNING climbs from 90 to 120.
        s.Tone(0, len, from, to, 0.6f, Wave.Saw, 0.08f, 1f, 6f, 0.03f);
        s.NoiseBurst(0, len, 0.25f, 900f, 400f, 0.08f, 1f);
        return s.LowPass(1200f).Finish(0.75f);
    }

    private static float[] Fanfare(float[] notes, float step, float volume)
    {
        // The length covers all the steps plus 0.8 seconds. As the last note starts one step
        // before that tail and lasts 0.8, one step of room remains for the echo: GAME_START is
        // 1.28 seconds long and its last note ends at 1.16.
        var s = new Synth(step * notes.Length + 0.8f, (ulong)notes.Length);
        for (int i = 0; i < notes.Length; i++)
        {
            // Earlier notes last one and a half steps, so each overlaps the next by half a step
            // and the run sounds joined.
            float len = i == notes.Length - 1 ? 0.8f : step * 1.5f;
            s.Tone(i * step, len, Synth.Midi(notes[i]), Synth.Midi(notes[i]), volume * 0.5f, Wave.Square, 0.003f, 1.2f);
            s.Tone(i * step, len, Synth.Midi(notes[i] + 12), Synth.Midi(notes[i] + 12), volume * 0.15f, Wave.Sine, 0.003f, 1.2f);
        }
        return s.LowPass(4500f).Echo(0.1f, 0.25f).Finish(0.75f);
    }

    private static float[] Coins(int count, float gap, ulong seed, bool falling = false)
    {
        var s = new Synth(count * gap + 0.3f, seed);
        for (int i = 0; i < count; i++)
        {
            // Falling coins drop 3 semitones each, as in 93, 90, 87; otherwise the notes alternate
            // between 88 and 95.
            float note = falling ? 93 - i * 3 : 88 + (i % 2) * 7;
            s.Tone(i * gap, 0.25f, Synth.Midi(note), Synth.Midi(note), 0.35f, Wave.Sine, 0.001f, 2f);
            // 19 semitones is almost exactly three times the frequency, so this quiet layer acts
            // as a third harmonic and gives the coin its ring.
            s.Tone(i * gap, 0.2f, Synth.Midi(note + 19), Synth.Midi(note + 19), 0.12f, Wave.Sine, 0.001f, 2.5f);
        }
        return s.Finish(0.6f);
    }

    // --- music ----------------------------------------------------------------------------

    /// <summary>A tense, driving loop in D minor at 120 beats a minute, eight bars.</summary>
    private static float[] GameplayMusic()
    {
        const float beat = 0.5f;
        // 32 beats of half a second make 16 seconds, the eight bars of four beats written below.
        var s = new Synth(beat * 32, 1000);
        float[][] chords = { new[] { 50f, 53f, 57f }, new[] { 46f, 50f, 53f }, new[] { 48f, 52f, 55f }, new[] { 45f, 49f, 52f } };
        // Each bass root is the first note of the chord with the same index, an octave lower;
        // change the two tables together.
        float[] roots = { 38, 34, 36, 33 };
        for (int bar = 0; bar < 8; bar++)
        {
            float t0 = bar * beat * 4;
            // Integer division holds each chord for two bars, so bars 0 and 1 use chord 0, bar 5
            // uses chord 2, and the four chords pass once per loop.
            int c = bar / 2 % 4;
            for (int e = 0; e < 8; e++)
            {
                float at = t0 + e * beat / 2;
                // The bass plays eighth notes and jumps up an octave on every fourth one.
                float note = roots[c] + (e % 4 == 3 ? 12 : 0);
                s.Tone(at, beat * 0.45f, Synth.Midi(note), Synth.Midi(note), 0.35f, Wave.Saw, 0.003f, 1.2f);
                s.HiHat(at, e % 2 == 0 ? 0.12f : 0.07f);
            }
            s.Kick(t0).Kick(t0 + beat * 2).Kick(t0 + beat * 2.5f, 0.6f);
            s.Snare(t0 + beat).Snare(t0 + beat * 3);
            if (bar % 2 == 1) s.Snare(t0 + beat * 3.5f, 0.25f);
            // Chord stabs at beats 0, 1.5 and 3 cut across the even kick and snare.
            foreach (float off in new[] { 0f, 1.5f, 3f })
                foreach (var n in chords[c])
                    s.Tone(t0 + off * beat, beat * 0.35f, Synth.Midi(n + 12), Synth.Midi(n + 12), 0.09f, Wave.Square, 0.004f, 1.5f);
            if (bar >= 4)
            {
                float[] lead = { 74, 72, 69, 72 };
                s.Tone(t0, beat * 3.5f, Synth.Midi(lead[c]), Synth.Midi(lead[c]), 0.12f, Wave.Triangle, 0.05f, 0.6f, 5f);
            }
        }
        return s.LowPass(6000f).Finish(0.75f, loop: true);
    }

    /// <summary>A calm, slightly eerie loop in A minor at 90 beats a minute, eight bars.</summary>
    private static float[] MainMenuMusic()
    {
        const float beat = 60f / 90f;
        // 32 beats of two thirds of a second last about 21.3 seconds; with one chord per bar, the
        // four chords pass twice.
        var s = new Synth(beat * 32, 2000);
        float[][] chords = { new[] { 57f, 60f, 64f }, new[] { 53f, 57f, 60f }, new[] { 48f, 52f, 55f }, new[] { 55f, 59f, 62f } };
        for (int bar = 0; bar < 8; bar++)
        {
            float t0 = bar * beat * 4;
            var chord = chords[bar % 4];
            // Held for 4.2 beats in a bar of 4, so each chord overlaps the next and no gap opens
            // at the bar line.
            s.Pad(t0, beat * 4.2f, chord, 0.35f);
            s.Tone(t0, beat * 3.8f, Synth.Midi(chord[0] - 24), Synth.Midi(chord[0] - 24), 0.35f, Wave.Sine, 0.05f, 0.8f);
            for (int i = 0; i < 8; i++)
            {
                // Cycles through the three chord notes and moves up an octave halfway. For the
                // first chord this gives 57, 60, 64, 57, 72, 76, 69, 72, and the call below raises
                // all of them by another octave.
                float note = chord[i % 3] + (i >= 4 ? 12 : 0);
                s.Tone(t0 + i * beat / 2, beat * 0.8f, Synth.Midi(note + 12), Synth.Midi(note + 12), 0.1f, Wave.Triangle, 0.003f, 1.6f);
            }
            s.Kick(t0, 0.35f).Kick(t0 + beat * 2, 0.3f);
            s.HiHat(t0 + beat, 0.05f).HiHat(t0 + beat * 3, 0.05f);
        }
        return s.LowPass(4500f).Echo(beat * 0.75f, 0.2f).Finish(0.7f, loop: true);
    }

    /// <summary>A bright, shimmering four-second loop under the chest opening.</summary>
    private static float[] GachaLoop()
    {
        const float beat = 0.25f;
        var s = new Synth(beat * 16, 3000);
        // One entry per beat. The first eight notes spell the first pad chord and the last eight
        // the second, each pad lasting eight beats, so a change of harmony has to be made in both
        // places.
        float[] arp = { 72, 76, 79, 84, 79, 76, 72, 76, 74, 77, 81, 86, 81, 77, 74, 77 };
        for (int i = 0; i < 16; i++)
            s.Tone(i * beat, beat * 1.5f, Synth.Midi(arp[i]), Synth.Midi(arp[i]), 0.2f, Wave.Triangle, 0.003f, 1.4f);
        s.Pad(0, beat * 8, new[] { 60f, 64f, 67f }, 0.25f).Pad(beat * 8, beat * 8, new[] { 62f, 65f, 69f }, 0.25f);
        for (int i = 0; i < 16; i += 2) s.HiHat(i * beat, 0.05f);
        return s.LowPass(6000f).Finish(0.6f, loop: true);
    }
}

/// <summary>What a sound is for, which sets how loud it sits.</summary>
public enum SoundKind
{
    Music,
    /// <summary>
    /// The one kind that Level sends through CloseSeam.
    /// </summary>
    Loop,
    /// <summary>
    /// The fallback on both sides: KindOf returns it for names in no set, and TargetDb covers it
    /// with its default arm, so a newly added kind would also get -14 dB until it has an arm of its
    /// own.
    /// </summary>
    Effect,
    Interface,
}
