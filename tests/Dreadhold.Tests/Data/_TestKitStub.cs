// Throwaway stand-in for the test kit; deleted once the platform foundation is merged.
using Dreadhold.Platform;

namespace Dreadhold.Tests;

public sealed class TestKit : IDisposable
{
    private TestKit() { }

    public static TestKit Create()
    {
        Engine.Current = new Engine();
        StaticResets.RunAll();
        return new TestKit();
    }

    public void Dispose() { }
}
