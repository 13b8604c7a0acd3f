/*
 * Checks the playback of named animations on an Armature: the default start, repeat counts,
 * stopping at a pose, and the clock it follows. Banner builds the object with four animations, and
 * the tests collect the names passed to Complete while the kit advances frames of 1/60 s. Exact
 * frame counts matter, as several checks look just before and just after an animation's end.
 */
using Dreadhold.Platform;
using Dreadhold.Testing;

namespace Dreadhold.Platform.Tests;

public class ArmatureTests
{
    /// <summary>
    /// The last argument of AddAnimation is the repeat count, where 0 repeats without end. An
    /// inactive banner is hidden before the component is added, so nothing starts until a test
    /// shows it.
    /// </summary>
    private static Armature Banner(bool active = true)
    {
        var o = new SceneObject("Armature");
        if (!active) o.SetActive(false);
        var armature = o.AddComponent<Armature>()
            .AddAnimation("Victory_Start", 0.5f, 1)
            .AddAnimation("Victory_Idle", 1f, 0)
            .AddAnimation("Chest_Shake", 0.5f, 3)
            .AddAnimation("Chest_Open", 0.8f, 1);
        return armature;
    }

    [Fact]
    public void DefaultStartsWhenShown_CompleteCarriesTheName_ListenerChainsTheNext()
    {
        using var kit = TestKit.Create();
        var armature = Banner(active: false);
        armature.DefaultAnimation = "Victory_Start";
        var completed = new List<string>();
        armature.Complete += name =>
        {
            completed.Add(name);
            // Starts the next animation from inside the callback; it must still be the current one
            // after the finished animation's step is over.
            if (name == "Victory_Start") armature.Play("Victory_Idle");
        };
        kit.RunFrames(5);
        Assert.Null(armature.CurrentAnimation);

        armature.Object.SetActive(true);
        Assert.Equal("Victory_Start", armature.CurrentAnimation);
        // 29 frames are 0.483 s, just short of the 0.5 s that the next step completes.
        kit.RunFrames(29);
        Assert.Empty(completed);
        kit.Step();
        Assert.Equal(new[] { "Victory_Start" }, completed);
        Assert.Equal("Victory_Idle", armature.CurrentAnimation);

        kit.RunSeconds(10f); // endless: never completes
        Assert.Single(completed);
        Assert.True(armature.IsPlaying);
    }

    [Theory]
    [InlineData(-1, 90)]  // its own repeat count: 3 x 0.5 s
    [InlineData(2, 60)]
    [InlineData(1, 30)]
    public void CompleteComesAfterTheRepeatCount(int playTimes, int frames)
    {
        using var kit = TestKit.Create();
        var armature = Banner();
        var completed = new List<string>();
        armature.Complete += completed.Add;
        if (playTimes < 0) armature.Play("Chest_Shake"); else armature.Play("Chest_Shake", playTimes);

        // Stops somewhere inside a repeat: for 90 frames this is frame 53, in the second repeat
        // (CurrentPlay 1) with progress 23/30. For 30 frames it is frame 23, still in the first.
        kit.RunFrames(frames / 2 + 8);
        Assert.Equal(frames / 2 + 8 >= 30 ? 1 : 0, armature.CurrentPlay); // progress is within one repeat
        Assert.Equal((frames / 2 + 8) % 30 / 30f, armature.Progress, 3);
        // Goes up to one frame before the end, so the single step below has to bring the
        // completion.
        kit.RunFrames(frames - (frames / 2 + 8) - 1);
        Assert.Empty(completed);
        kit.Step();
        Assert.Equal(new[] { "Chest_Shake" }, completed);
        Assert.Equal(1f, armature.Progress);
        Assert.False(armature.IsPlaying);

        kit.RunFrames(60);
        Assert.Single(completed);
    }

    [Fact]
    public void GotoAndStop_HoldsWithoutComplete_AndShowingAgainDoesNotReplayTheDefault()
    {
        using var kit = TestKit.Create();
        var armature = Banner();
        armature.DefaultAnimation = "Victory_Idle";
        var completed = new List<string>();
        armature.Complete += completed.Add;

        // Jumps to the end of the animation and holds it there; reaching progress 1 this way
        // raises no Complete.
        armature.GotoAndStop("Chest_Open", 1f);
        kit.RunFrames(60);
        armature.Object.SetActive(false);
        armature.Object.SetActive(true);
        kit.RunFrames(60);

        Assert.Equal("Chest_Open", armature.CurrentAnimation);
        Assert.Equal(1f, armature.Progress);
        Assert.False(armature.IsPlaying);
        Assert.Empty(completed);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]    // time scale 0 freezes a scaled armature
    [InlineData(true, true, true)]      // an unscaled one plays on
    public void PlaysOnScaledOrUnscaledTime_DestroyedOnesStaySilent(bool paused, bool unscaled, bool completes)
    {
        using var kit = TestKit.Create();
        var armature = Banner();
        var other = Banner();
        armature.UseUnscaledTime = other.UseUnscaledTime = unscaled;
        var completed = new List<string>();
        armature.Complete += completed.Add;
        other.Complete += completed.Add;
        if (paused) kit.Engine.TimeState.TimeScale = 0f;
        armature.Play("Victory_Start");
        other.Play("Chest_Open");
        kit.RunFrames(20);
        // 20 frames are 0.33 s, so the 0.8 s animation is cut off midway. The next 60 frames would
        // have finished it had the object lived.
        other.Object.Destroy();

        kit.RunFrames(60);

        Assert.Equal(completes ? new[] { "Victory_Start" } : Array.Empty<string>(), completed);
    }
}
