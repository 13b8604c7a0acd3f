using Dreadhold.Platform;
using Dreadhold.Testing;
using Dreadhold.Data;
using Dreadhold.Tutorial;

namespace Dreadhold.Tests.Progress;

/// <summary>A test kit with the shipped data tables loaded and a few store helpers.</summary>
internal static class ProgressKit
{
    public static TestKit Create(DateTime? localNow = null)
    {
        var kit = TestKit.Create(localNow: localNow);
        SCR_JsonManager.Load();
        return kit;
    }

    /// <summary>Marks a tutorial step completed in the store before the flags are first read.</summary>
    public static void CompleteStep(this TestKit kit, TutorialStep step) =>
        kit.Store.SetInt(SCR_Tutorial.PREFIX_COMPLETED_STEPS + EnumNames.Name(step), 1);

    public static int Int(this TestKit kit, string key) => kit.Store.GetInt(key, int.MinValue);

    public static string? Text(this TestKit kit, string key) => kit.Store.HasKey(key) ? kit.Store.GetString(key, "(not a string)") : null;
}
