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
}
