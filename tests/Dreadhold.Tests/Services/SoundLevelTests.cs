using Dreadhold.Content.Sounds;
using Dreadhold.Data;

namespace Dreadhold.Tests.Services;

/// <summary>Every clip by the numbers: nothing clips, each kind sits at its level, loops meet at the seam.</summary>
public class SoundLevelTests
{
    [Fact]
    public void EveryClipSitsAtItsKindsLevelWithoutClippingAndLoopsCloseCleanly()
    {
        var problems = new List<string>();
        for (int t = 0; t < (int)SoundType.NONE; t++)
        {
            string name = EnumNames.Name((SoundType)t);
            if (!SoundLibrary.Has(name)) { problems.Add(name + " has no recipe"); continue; }
            var kind = SoundLibrary.KindOf(name);
            bool loop = kind is SoundKind.Music or SoundKind.Loop;
            var m = Loudness.Measure(SoundLibrary.Render(name), Synth.SampleRate, loop);
            float target = SoundLibrary.TargetDb(kind);
            if (m.Clipped > 0 || m.PeakDb > SoundLibrary.PEAK_LIMIT_DB + 0.05f) problems.Add($"{name} peaks at {m.PeakDb:0.0} dB ({m.Clipped} clipped)");
            // Sharp clicks reach the peak limit before the level: a few dB under is allowed, never over.
            if (m.LoudDb > target + 0.5f || m.LoudDb < target - 4f) problems.Add($"{name} at {m.LoudDb:0.0} dB, its kind at {target} dB");
            if (loop && m.SeamJump > 0.03f) problems.Add($"{name} jumps {m.SeamJump:0.000} at its seam");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
