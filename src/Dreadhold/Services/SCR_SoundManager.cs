using Dreadhold.Platform;
using Dreadhold.Data;

namespace Dreadhold.Services;

/// <summary>
/// Music and sound effects. One manager object lives for the whole run: the first scene that
/// calls <see cref="Load"/> makes it from its template, and it survives every later scene change.
/// </summary>
public class SCR_SoundManager : Component
{
    public const string KEY_ENABLE_MUSIC = "enableMusic";
    public const string KEY_ENABLE_SOUND = "enableSound";

    /// <summary>Seconds of each half of the scene-change fade.</summary>
    public const float FADE_DURATION = 0.5f;

    /// <summary>One clip per sound type from GAMEPLAY_MUSIC to VICTORY_SCREEN; NONE has none.</summary>
    public AudioClip?[] SOUNDS = new AudioClip?[(int)SoundType.NONE];

    public static SCR_SoundManager? instance;

    public AudioSource? musicSource;
    public AudioSource? soundSource;

    public static bool enableMusic = true;
    public static bool enableSound = true;

    static SCR_SoundManager() => StaticResets.Register(typeof(SCR_SoundManager).FullName!, () =>
    {
        instance = null;
        enableMusic = true;
        enableSound = true;
    });

    protected override void OnCreate()
    {
        musicSource = Object.Find("Music")?.GetComponent<AudioSource>();
        soundSource = Object.Find("Sound")?.GetComponent<AudioSource>();
        Object.KeepAcrossScenes();
        instance = this;
    }

    protected override void OnBegin()
    {
        if (soundSource != null) soundSource.Volume = 1f;
        enableMusic = SCR_Save.GetInt(KEY_ENABLE_MUSIC, 1) == 1;
        enableSound = SCR_Save.GetInt(KEY_ENABLE_SOUND, 1) == 1;
        OnMusicSettingChanged();
        OnSoundSettingChanged();
        SCR_Settings.ON_MUSIC_SETTING_CHANGED += OnMusicSettingChanged;
        SCR_Settings.ON_SOUND_SETTING_CHANGED += OnSoundSettingChanged;
    }

    protected override void OnRemoved()
    {
        SCR_Settings.ON_MUSIC_SETTING_CHANGED -= OnMusicSettingChanged;
        SCR_Settings.ON_SOUND_SETTING_CHANGED -= OnSoundSettingChanged;
        if (instance == this) instance = null;
    }

    /// <summary>Makes sure the manager exists and runs the scene-change fade into the active scene's music.</summary>
    public static void Load()
    {
        if (!instance.Exists())
        {
            // The scene's builder hands the template in through its catalogue; a scene without one has no sound.
            var template = SCR_Templates.instance.Exists() ? SCR_Templates.instance!.PFB_SOUND_MANAGER : null;
            if (template == null) return;
            var made = template.Instantiate(System.Numerics.Vector3.Zero);
            // Its creation hook may be held back until the scene is built; the fade needs it now.
            instance = made.GetComponent<SCR_SoundManager>();
        }
        instance?.StartFade();
    }

    /// <summary>Plays a clip once on the effects source, on top of what it plays.</summary>
    public static void PlaySound(SoundType type)
    {
        if (type == SoundType.NONE) return;
        var manager = instance;
        if (!manager.Exists() || manager!.soundSource == null) return;
        manager.soundSource.PlayOneShot(manager.ClipOf(type));
    }

    /// <summary>Starts a clip on the music source from its beginning; NONE leaves the source without a clip.</summary>
    public static void PlayMusic(SoundType type)
    {
        var manager = instance;
        if (!manager.Exists() || manager!.musicSource == null) return;
        if (type == SoundType.NONE)
        {
            manager.musicSource.Clip = null;
            return;
        }
        manager.musicSource.Clip = manager.ClipOf(type);
        manager.musicSource.Play();
    }

    /// <summary>A unit's move sound on its own source; not started while effects are off.</summary>
    public static void PlaySoundLoop(SoundType type, AudioSource? source)
    {
        if (type == SoundType.NONE || !source.Exists() || !enableSound) return;
        var manager = instance;
        if (!manager.Exists()) return;
        source!.Volume = SCR_Config.SFX_VOLUME;
        source.Clip = manager!.ClipOf(type);
        source.Play();
    }

    public static void StopSoundLoop(AudioSource? source)
    {
        if (source.Exists()) source!.Stop();
    }

    public void OnMusicSettingChanged()
    {
        if (musicSource != null) musicSource.Mute = !enableMusic;
        SCR_Save.SetInt(KEY_ENABLE_MUSIC, enableMusic ? 1 : 0);
    }

    public void OnSoundSettingChanged()
    {
        if (soundSource != null) soundSource.Mute = !enableSound;
        SCR_Save.SetInt(KEY_ENABLE_SOUND, enableSound ? 1 : 0);
    }

    /// <summary>Effects fade with the music.</summary>
    public void SetVolume(float volume)
    {
        if (musicSource != null) musicSource.Volume = volume;
        if (soundSource != null) soundSource.Volume = volume;
    }

    public void OnCompleteFadeOut()
    {
        PlayMusic(SCR_SceneManager.GetActiveScene() == SceneState.GAMEPLAY ? SoundType.GAMEPLAY_MUSIC : SoundType.MAIN_MENU_MUSIC);
        Fade(0f, 1f).OnComplete(OnCompleteFadeIn);
    }

    public void OnCompleteFadeIn()
    {
        if (SCR_SceneManager.GetActiveScene() != SceneState.GAMEPLAY) return;
        PlaySound(SoundType.CARDS_DEAL);
        PlaySound(SoundType.GAME_START);
    }

    private void StartFade()
    {
        // A scene change during a fade starts over from the volume reached, so nothing jumps.
        Engine.Current.Tweens.StopAll(Object);
        float from = musicSource?.Volume ?? 1f;
        Fade(from, 0f).OnComplete(OnCompleteFadeOut);
    }

    // Linear, so the fade is heard over its whole half second; on unscaled time, since a scene
    // may start while the game is paused and the music must still come back.
    private Tween Fade(float from, float to) =>
        Engine.Current.Tweens.Value(Object, from, to, FADE_DURATION, SetVolume).SetEase(Ease.Linear).SetUnscaled();

    private AudioClip? ClipOf(SoundType type)
    {
        int i = (int)type;
        return i >= 0 && i < SOUNDS.Length ? SOUNDS[i] : null;
    }
}
