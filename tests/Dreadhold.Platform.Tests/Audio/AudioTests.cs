/*
 * Checks how play calls on audio sources turn into voices: which are capped, merged, paused, ended
 * or stopped, and how loud the device hears them. The playback tests create a TestKit, make
 * sources and clips through small helpers, and let time pass only by stepping the kit. They then
 * read both the system's own voice list and the record kept by the test device. The last test
 * needs no kit and reads the bytes of an encoded clip.
 */
using System.Buffers.Binary;
using Dreadhold.Platform;
using Dreadhold.Testing;

namespace Dreadhold.Platform.Tests;

public class AudioTests
{
    // 600 Hz makes one 1/60 s step exactly ten frames.
    private static AudioClip Clip(string name, float seconds = 0.5f) =>
        new(name, new float[(int)MathF.Round(seconds * 600)], 1, 600);

    private static AudioSource Source(string name = "Speaker", SceneObject? parent = null) =>
        new SceneObject(name, parent?.Transform).AddComponent<AudioSource>();

    /// <summary>
    /// Looked up anew at each read, so it follows the kit the running test has created; the kit has
    /// to come first.
    /// </summary>
    private static RecordingAudioDevice Device => AudioSystem.Current.Recording!;
    private static IReadOnlyList<AudioVoice> Voices => AudioSystem.Current.Voices;

    /// <summary>
    /// Voice ids count up from 1, so Other takes 1 and the four shots take 2 to 5. With a cap of
    /// three the fourth shot pushes out voice 2, although Other is older: only voices of the same
    /// clip compete.
    /// </summary>
    [Fact]
    public void PerClipCap_StealsThatClipsOldestVoice()
    {
        using var kit = TestKit.Create();
        AudioSystem.Current.MaxVoicesPerClip = 3;
        var shot = Clip("Shot");
        var other = Clip("Other");
        var a = Source("A");
        var b = Source("B");
        a.PlayOneShot(other);
        for (int i = 0; i < 4; i++)
        {
            (i % 2 == 0 ? a : b).PlayOneShot(shot);
            // Four steps use 40 of the clip's 300 frames, so no voice ends by itself before the
            // check.
            kit.Step();
        }

        var shots = Voices.Where(v => v.Clip == shot).Select(v => v.Id).ToArray();
        Assert.Equal(new[] { 3, 4, 5 }, shots);
        Assert.Contains(Voices, v => v.Clip == other);
        var stop = Assert.Single(Device.Events, e => e.Command == AudioCommand.Stop);
        Assert.Equal(2, stop.Voice);
        Assert.Equal(4, Device.Live.Count);
    }

    /// <summary>
    /// With room for three voices, C takes the place of A although Theme is older, because
    /// one-shots are given up before main clips.
    /// </summary>
    [Fact]
    public void TotalCap_StealsOldestOneShotBeforeAnyMainClip_ThenOldestOfAll()
    {
        using var kit = TestKit.Create();
        var audio = AudioSystem.Current;
        audio.MaxVoices = 3;
        var music = Source("Music");
        music.Clip = Clip("Theme");
        music.Loop = true;
        music.Play();
        var sfx = Source("Sound");
        foreach (var name in new[] { "A", "B", "C" }) sfx.PlayOneShot(Clip(name));

        Assert.Equal(new[] { "Theme", "B", "C" }, Voices.Select(v => v.Clip.Name));

        var move1 = Source("Move1");
        var move2 = Source("Move2");
        var move3 = Source("Move3");
        // Move1 takes the place of B and Move2 that of C; Move3 finds only main clips and removes
        // Theme.
        foreach (var s in new[] { move1, move2, move3 }) { s.Clip = Clip("Step"); s.Play(); }

        // Once no one-shot is left, the oldest main clip goes.
        Assert.Equal(new[] { "Move1", "Move2", "Move3" }, Voices.Select(v => v.Source.Name));
        Assert.False(music.IsPlaying);
        Assert.Equal(3, Device.Live.Count);
    }

    /// <summary>
    /// A request joins an existing voice only if clip, source, volume and step all match. Of six
    /// requests the second and third match the first, which leaves four voices, yet the device
    /// record keeps all six.
    /// </summary>
    [Fact]
    public void IdenticalOneShotsOfOneStep_MergeIntoOneVoice()
    {
        using var kit = TestKit.Create();
        var hit = Clip("Hit");
        var a = Source("A");
        var b = Source("B");
        a.PlayOneShot(hit);
        a.PlayOneShot(hit);
        a.PlayOneShot(hit);
        a.PlayOneShot(hit, 0.5f);  // another volume
        b.PlayOneShot(hit);        // another source
        kit.Step();
        a.PlayOneShot(hit);        // a later step

        Assert.Equal(4, Voices.Count);
        Assert.Equal(4, Device.Started.Count());
        Assert.Equal(6, Device.Asked.Count);
        Assert.Equal(new[] { false, true, true, false, false, false }, Device.Asked.Select(r => r.Merged));
    }

    /// <summary>
    /// A one-shot's own scale multiplies the source's volume: 0.4 times 0.5 gives 0.2. No step runs
    /// between a change and its check, so voices already sounding must be updated by the setter
    /// itself.
    /// </summary>
    [Fact]
    public void VolumeAndMute_ApplyAtOnceToOneShotsAndMainClip()
    {
        using var kit = TestKit.Create();
        var s = Source();
        s.Clip = Clip("Theme");
        s.Loop = true;
        s.Play();
        s.PlayOneShot(Clip("Click"), 0.5f);
        float[] Heard() => Device.Live.Values.OrderBy(v => v.Voice).Select(v => v.Volume).ToArray();

        Assert.Equal(new[] { 1f, 0.5f }, Heard());
        s.Volume = 0.4f;
        Assert.Equal(new[] { 0.4f, 0.2f }, Heard());
        s.Mute = true;
        Assert.Equal(new[] { 0f, 0f }, Heard());
        // Playing while muted still starts a voice at volume 0, which is why it is heard at 0.4
        // once the mute is lifted.
        s.PlayOneShot(Clip("Muted"));
        Assert.Equal(new[] { 0f, 0f, 0f }, Heard());
        s.Mute = false;
        Assert.Equal(new[] { 0.4f, 0.2f, 0.4f }, Heard());
        AudioSystem.Current.Muted = true;
        Assert.All(Heard(), v => Assert.Equal(0f, v));
    }

    public static TheoryData<string> HideWays => new() { "disable", "deactivate", "deactivate parent" };

    /// <summary>
    /// Positions are in seconds: six steps reach 0.1, thirty hidden steps add nothing, and three
    /// more give 0.15. The unchanged ids and the start count of two show that the same voices go on
    /// and no new ones are started.
    /// </summary>
    [Theory]
    [MemberData(nameof(HideWays))]
    public void HidingPauses_ShowingResumesWhereItWas(string way)
    {
        using var kit = TestKit.Create();
        var parent = new SceneObject("Unit");
        var s = Source("Engine", parent);
        s.Clip = Clip("Hum", 1f);
        s.Loop = true;
        s.PlayOnShown = true;
        // The source was already shown when PlayOnShown was set, so it takes a switch off and on
        // to trigger it.
        s.Enabled = false;
        s.Enabled = true;           // shown with nothing to resume: starts
        s.PlayOneShot(Clip("Horn", 1f));
        kit.RunFrames(6);
        void Show(bool on)
        {
            if (way == "disable") s.Enabled = on;
            else if (way == "deactivate") s.Object.SetActive(on);
            else parent.SetActive(on);
        }

        Show(false);
        Assert.False(s.IsPlaying);
        Assert.All(Device.Live.Values, v => Assert.True(v.Paused));
        kit.RunFrames(30);
        Assert.All(Voices, v => Assert.Equal(0.1, v.Position, 6));
        s.Play();                   // ignored while hidden
        s.PlayOneShot(Clip("Ignored"));

        Show(true);
        Assert.True(s.IsPlaying);
        Assert.Equal(new[] { 1, 2 }, Voices.Select(v => v.Id));
        Assert.All(Device.Live.Values, v => Assert.False(v.Paused));
        kit.RunFrames(3);
        Assert.All(Voices, v => Assert.Equal(0.15, v.Position, 6));
        Assert.Equal(2, Device.Started.Count());
    }

    /// <summary>
    /// A 0.5 s clip lasts 30 steps of 1/60 s, so both sounds still play after 29 and the 30th ends
    /// them unless looped. A loop keeps its one device voice, so the start count stays at two.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(false, 0f)]  // a paused game does not hold sounds
    [InlineData(true, 1f)]
    [InlineData(true, 0f)]
    public void OneShotEndsAfterItsLength_LoopKeepsPlaying(bool loop, float timeScale)
    {
        using var kit = TestKit.Create();
        Time.TimeScale = timeScale;
        var s = Source();
        s.Clip = Clip("Tune", 0.5f);
        s.Loop = loop;
        s.Play();
        var shot = Source("Gun");
        shot.PlayOneShot(Clip("Bang", 0.5f));

        kit.RunFrames(29);
        Assert.True(shot.IsPlaying);
        Assert.True(s.IsPlaying);
        kit.RunFrames(1);
        Assert.False(shot.IsPlaying);
        Assert.Equal(loop, s.IsPlaying);
        kit.RunFrames(100);
        Assert.Equal(loop, s.IsPlaying);
        Assert.Equal(loop ? 1 : 0, Device.Live.Count);
        if (loop) Assert.InRange(s.Time, 0f, 0.5f);
        Assert.Equal(2, Device.Started.Count());
    }

    public static TheoryData<string> Removals => new() { "object", "component", "parent", "scene change" };

    /// <summary>
    /// Each way of removing a source must silence both its main clip and its one-shot, while a
    /// voice of another source plays on.
    /// </summary>
    [Theory]
    [MemberData(nameof(Removals))]
    public void DestroyedSourceStopsItsVoices(string what)
    {
        using var kit = TestKit.Create();
        kit.Engine.Scenes.Register("Next", _ => { });
        var parent = new SceneObject("Unit");
        var s = Source("Speaker", parent);
        s.Clip = Clip("Loop");
        s.Loop = true;
        s.Play();
        s.PlayOneShot(Clip("Once"));
        var survivor = Source("Manager");
        // Needed for the scene change, where an object that is not kept goes with the old scene.
        survivor.Object.KeepAcrossScenes();
        survivor.PlayOneShot(Clip("Kept"));

        switch (what)
        {
            case "object": s.Object.Destroy(); break;
            case "component": SceneObject.Destroy(s); break;
            case "parent": parent.Destroy(); break;
            default: kit.Engine.Scenes.Load("Next"); break;
        }
        kit.Step();

        Assert.Equal("Kept", Assert.Single(Voices).Clip.Name);
        Assert.Equal("Kept", Assert.Single(Device.Live.Values).Clip);
    }

    /// <summary>
    /// Clearing Clip stops the voice that was playing it, but a one-shot holds its own clip and
    /// goes on. Play without a clip then starts nothing and does not throw.
    /// </summary>
    [Fact]
    public void ChangingOrClearingTheClip_StopsTheMainClipOnly()
    {
        using var kit = TestKit.Create();
        var s = Source();
        s.Clip = Clip("Menu");
        s.Play();
        s.PlayOneShot(Clip("Click"));
        s.Clip = null;
        Assert.Equal("Click", Assert.Single(Voices).Clip.Name);
        s.Play();
        Assert.Single(Voices);
    }

    /// <summary>
    /// Samples are limited to -1..1, multiplied by 32767 and rounded: 0.5 gives 16383.5, stored as
    /// 16384, while 2 and -3 end at full scale. The lowest value is therefore -32767, not -32768.
    /// </summary>
    [Fact]
    public void Wav_Has16BitHeaderAndClippedSamples()
    {
        var clip = new AudioClip("Stereo", new[] { 0f, 1f, -1f, 0.5f, 2f, -3f }, 2, 22050);
        var wav = clip.ToWav();

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        var samples = Enumerable.Range(0, 6).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i))).ToArray();
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, -32767 }, samples);
        // A frame holds one sample per channel, so six stereo values are three frames, and Length
        // divides frames by the rate.
        Assert.Equal(3, clip.FrameCount);
        Assert.Equal(3f / 22050, clip.Length);
    }
}
