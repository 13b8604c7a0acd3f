using Dreadhold.Platform;

namespace Dreadhold.Platform.Tests;

public class MaterialVersionTests
{
    // The desktop rebuilds what it merged from a material whenever its version moves: a float set
    // every frame to the value it holds must not move it.
    [Fact]
    public void OnlyAChangedFloatRaisesTheVersion()
    {
        var m = new Material();
        m.SetFloat(MaterialProps.ZoneDepth, 3);
        int v = m.Version;
        m.SetFloat(MaterialProps.ZoneDepth, 3);
        Assert.Equal(v, m.Version);
        m.SetFloat(MaterialProps.ZoneDepth, 4);
        Assert.Equal(v + 1, m.Version);
        Assert.Equal(4, m.GetFloat(MaterialProps.ZoneDepth));
        m.SetFloat(MaterialProps.Hit, 0); // never set before: a change, though it reads 0 either way
        Assert.Equal(v + 2, m.Version);
        Assert.True(m.HasFloat(MaterialProps.Hit));
    }

    // The effects are read once per change: each change must show in the next read, never a stale one.
    [Fact]
    public void EffectsFollowEveryChange()
    {
        var m = new Material();
        Assert.Equal(MaterialLook.None, m.Effects.Look);
        m.SetFloat(MaterialProps.Hit, 1);
        Assert.True(m.Effects.Hit);
        m.SetFloat(MaterialProps.Hit, 0);
        Assert.False(m.Effects.Hit);
        m.SetFloat(MaterialProps.PathFill, 0.25f);
        Assert.Equal((MaterialLook.PathFill, 0.25f), (m.Effects.Look, m.Effects.Value));
        m.SetFloat(MaterialProps.ZoneDepth, 2); // the zone wins over a path fill
        Assert.Equal((MaterialLook.Zone, 2f), (m.Effects.Look, m.Effects.Value));
        m.SetFloat(MaterialProps.ZoneDepth, 5);
        Assert.Equal(5f, m.Effects.Value);
        Assert.False(m.Clone().Effects.Hit);
    }
}
