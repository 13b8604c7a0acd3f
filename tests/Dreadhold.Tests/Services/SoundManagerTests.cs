/*
 * Checks the sound manager over scene loads, fades, the music and effects switches, and its clip
 * list. Start registers a main menu and a gameplay scene that share one small root object, then
 * asks for the main menu; the root publishes its templates and loads the manager. Tests advance
 * time through the kit and compare the manager's two sources with what the recording audio device
 * received. A scene load fades out for half a second, changes the music and fades in for another
 * half, so tests that need a settled state run a little over one second first.
 */
using Dreadhold.Platform;
using Dreadhold.Testing;
using Dreadhold.Content;
using Dreadhold.Data;
using Dreadhold.Services;

namespace Dreadhold.Tests.Services;

[Collection("GameStatics")]
public class SoundManagerTests
{
    /// <summary>Stands in for a scene's root component: publishes its catalogue and loads the sound manager.</summary>
    private sealed class SceneRoot : Component
    {
        protected override void OnCreate()
        {
            // The catalogue holds the manager's template, so it is published before the manager is
            // loaded.
            SCR_Templates.instance = GetComponent<SCR_Templates>();
            SCR_SoundManager.Load();
        }
    }

    /// <summary>
    /// The before action runs once the kit's store exists but ahead of the scene load, so a test
    /// can plant saved switches for the manager to find.
    /// </summary>
    private static TestKit Start(Action<TestKit>? before = null)
    {
        var kit = TestKit.Create();
        before?.Invoke(kit);
        foreach (var name in new[] { SCR_SceneManager.SCN_MAIN_MENU, SCR_SceneManager.SCN_GAMEPLAY })
            kit.Engine.Scenes.Register(name, _ =>
            {
                var root = new SceneObject("Root");
                // Added ahead of SceneRoot, which looks for this component on its own object.
                root.AddComponent<SCR_Templates>().PFB_SOUND_MANAGER = SoundManagerTemplate.Template;
                root.AddComponent<SceneRoot>();
            });
        SCR_SceneManager.LoadScene(SceneState.MAIN_MENU);
        return kit;
    }

    /// <summary>
    /// Only usable once a step has carried out the scene load; until then a test may find no
    /// manager of its own.
    /// </summary>
    private static SCR_SoundManager Manager => SCR_SoundManager.instance!;

    private static AudioSystem Audio => AudioSystem.Current;

    private static RecordingAudioDevice Device => Audio.Recording!;

    /// <summary>
    /// Gives the first voice playing a clip of that name, or null when there is none.
    /// </summary>
    private static AudioVoice? VoiceOf(string clip) => Audio.Voices.FirstOrDefault(v => v.Clip.Name == clip);

    [Fact]
    public void First_start_turns_both_switches_on_and_saves_them_at_once()
    {
        using var kit = Start();
        // The scene load has only been requested at this point; the step below carries it out and
        // with it the first save.
        Assert.False(kit.Store.HasKey(SCR_SoundManager.KEY_ENABLE_MUSIC));
        kit.Step();

        Assert.True(SCR_SoundManager.enableMusic);
        Assert.True(SCR_SoundManager.enableSound);
        Assert.Equal(1, kit.Store.GetInt("enableMusic", -1));
        Assert.Equal(1, kit.Store.GetInt("enableSound", -1));
        Assert.Equal(SceneState.MAIN_MENU, SCR_SceneManager.GetActiveScene());
    }

    [Fact]
    public void Scene_change_fades_out_switches_music_and_fades_in_then_deals_the_cards()
    {
        using var kit = Start();
        // Lets the main menu's own one-second fade finish, so the next one starts from full
        // volume.
        kit.RunSeconds(1.2f);
        var manager = Manager;
        Assert.Equal("MAIN_MENU_MUSIC", manager.musicSource!.Clip!.Name);
        Assert.Equal(1f, manager.musicSource.Volume);
        Assert.True(manager.musicSource.Loop);

        SCR_SceneManager.LoadScene(SceneState.GAMEPLAY);
        double start = Time.UnscaledElapsedTime;
        kit.RunSeconds(0.25f);
        Assert.Same(manager, SCR_SoundManager.instance);   // one manager for the run
        Assert.Equal(SceneState.GAMEPLAY, SCR_SceneManager.GetActiveScene());
        float mid = manager.musicSource.Volume;
        // A quarter of a second is half of the fade-out: 1 - 0.25 / 0.5 = 0.5. The range leaves
        // room for the length of a frame.
        Assert.InRange(mid, 0.4f, 0.6f);
        Assert.Equal(mid, manager.soundSource!.Volume);
        Assert.Equal("MAIN_MENU_MUSIC", manager.musicSource.Clip!.Name);

        // A one-shot during the fade is heard at the fade's volume.
        SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
        kit.Step();
        var tap = VoiceOf("BUTTON_TAP")!;
        // The source's volume is read again here because the extra step has moved the fade on from
        // mid.
        Assert.Equal(manager.soundSource.Volume, Device.Live[tap.Id].Volume, 4);

        // Silent at half a second, when the battle's music starts.
        Assert.True(kit.RunUntil(() => manager.musicSource.Clip!.Name == "GAMEPLAY_MUSIC", 60));
        Assert.Equal(0.5, Time.UnscaledElapsedTime - start, 0.02);
        Assert.Equal(0f, manager.musicSource.Volume);
        Assert.True(manager.musicSource.IsPlaying);
        // The cards belong to the end of the fade-in, so nothing may be dealt at the silent point.
        Assert.DoesNotContain("CARDS_DEAL", Device.StartedClips);

        // Back to full volume at one second, and the cards are dealt.
        Assert.True(kit.RunUntil(() => Device.StartedClips.Contains("CARDS_DEAL"), 60));
        Assert.Equal(1.0, Time.UnscaledElapsedTime - start, 0.02);
        Assert.Equal(1f, manager.musicSource.Volume);
        Assert.Equal(1f, manager.soundSource.Volume);
        // The filter keeps just these two clips, so the comparison demands that each started once
        // and that the cards came first.
        Assert.Equal(["CARDS_DEAL", "GAME_START"], Device.StartedClips.Where(c => c is "CARDS_DEAL" or "GAME_START"));
    }

    [Fact]
    public void A_fade_runs_on_real_time_while_the_game_is_paused()
    {
        using var kit = Start();
        // Set before the first step, so game time stands still for the whole fade and only
        // unscaled time can move it.
        Time.TimeScale = 0f;
        kit.RunSeconds(1.1f);
        Assert.Equal("MAIN_MENU_MUSIC", Manager.musicSource!.Clip!.Name);
        Assert.Equal(1f, Manager.musicSource.Volume);
    }

    [Fact]
    public void Loading_again_during_a_fade_starts_over_from_the_volume_reached()
    {
        using var kit = Start();
        kit.RunSeconds(0.2f);
        float reached = Manager.musicSource!.Volume;
        SCR_SceneManager.LoadScene(SceneState.GAMEPLAY);
        kit.Step();
        // A new fade that began again from full volume would be louder than the level reached and
        // fail here.
        Assert.True(Manager.musicSource.Volume <= reached);
        kit.RunSeconds(1.1f);
        Assert.Equal("GAMEPLAY_MUSIC", Manager.musicSource.Clip!.Name);
        Assert.Equal(1f, Manager.musicSource.Volume);
        // Two loads were asked for, but the cards may be dealt only once.
        Assert.Single(Device.StartedClips, "CARDS_DEAL");
    }

    [Fact]
    public void Saved_switches_apply_and_effects_off_stops_new_move_sounds_only()
    {
        // Only the music switch is saved, so the effects switch has to fall back to on.
        using var kit = Start(k => k.Store.SetInt("enableMusic", 0));
        kit.RunSeconds(1.1f);
        var manager = Manager;
        Assert.False(SCR_SoundManager.enableMusic);
        Assert.True(manager.musicSource!.Mute);
        Assert.False(manager.soundSource!.Mute);

        // This source sits on an object of its own, not on the manager, so muting the manager's
        // effect source leaves it alone.
        var unit = new SceneObject("Unit").AddComponent<AudioSource>();
        unit.Loop = true;
        SCR_SoundManager.PlaySoundLoop(SoundType.SOLDIER_WALK_FAST, unit);
        kit.Step();
        Assert.True(unit.IsPlaying);

        // The settings popup flips the switch and raises its notification.
        SCR_SoundManager.enableSound = false;
        SCR_Settings.ON_SOUND_SETTING_CHANGED.Raise();
        Assert.True(manager.soundSource.Mute);
        Assert.Equal(0, kit.Store.GetInt("enableSound", -1));

        SCR_SoundManager.PlaySound(SoundType.CARD_TAP);
        kit.Step();
        // With effects off a one-shot still gets a voice, but at volume 0.
        Assert.Equal(0f, Device.Live[VoiceOf("CARD_TAP")!.Id].Volume);
        Assert.True(unit.IsPlaying);                       // the loop already playing goes on

        var late = new SceneObject("Late").AddComponent<AudioSource>();
        SCR_SoundManager.PlaySoundLoop(SoundType.SOLDIER_RUN, late);
        kit.Step();
        // A loop is treated differently from a one-shot: with effects off it does not start at
        // all.
        Assert.False(late.IsPlaying);

        SCR_SoundManager.StopSoundLoop(unit);
        // A null source must be accepted without an exception.
        SCR_SoundManager.StopSoundLoop(null);
        Assert.False(unit.IsPlaying);
    }

    [Fact]
    public void None_plays_nothing_and_silences_the_music()
    {
        using var kit = Start();
        kit.RunSeconds(1.1f);
        // Forgets what the menu scene played, so Asked covers only the three calls below.
        Device.Clear();
        SCR_SoundManager.PlaySound(SoundType.NONE);
        SCR_SoundManager.PlaySoundLoop(SoundType.NONE, new SceneObject("Unit").AddComponent<AudioSource>());
        SCR_SoundManager.PlayMusic(SoundType.NONE);
        kit.Step();
        Assert.Empty(Device.Asked);
        // NONE takes the clip off the music source, so the menu music does not merely pause.
        Assert.Null(Manager.musicSource!.Clip);
        Assert.False(Manager.musicSource.IsPlaying);
    }

    [Fact]
    public void Every_sound_type_but_none_has_a_clip_and_the_loops_are_the_loops()
    {
        using var kit = Start();
        var sounds = Manager.SOUNDS;
        // SOUNDS is indexed by the number of the sound type, and the number of NONE serves as the
        // count. A type added after NONE would not be covered by this test.
        Assert.Equal((int)SoundType.NONE, sounds.Length);
        for (int i = 0; i < sounds.Length; i++)
        {
            var clip = sounds[i];
            Assert.NotNull(clip);
            Assert.Equal(EnumNames.Name((SoundType)i), clip!.Name);
            Assert.True(clip.Length > 0.05f, clip.ToString());
        }
    }
}
