using Dreadhold.Platform;

namespace Dreadhold.Data;

/// <summary>
/// The scene's catalogue of object templates. Each scene's root component publishes its
/// catalogue through <see cref="instance"/> when it is created.
/// </summary>
public partial class SCR_Templates : Component
{
    public static SCR_Templates? instance;

    /// <summary>The run's one sound manager, made by the first scene that needs it.</summary>
    public Template? PFB_SOUND_MANAGER;

    private static readonly bool templateStaticsRegistered = RegisterTemplateStatics();

    private static bool RegisterTemplateStatics()
    {
        StaticResets.Register("Dreadhold.Data.SCR_Templates (services)", () => instance = null);
        return true;
    }
}
