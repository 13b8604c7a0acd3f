using System.Numerics;
using Dreadhold.Content;
using Dreadhold.Platform;
using Dreadhold.Testing;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Menu;
using Dreadhold.Progress;

namespace Dreadhold.Tests.Flow;

internal static class FlowKit
{
    public static int EnergyPerMatch => SCR_JsonManager.jsonCommon.energyPerMatch;

    /// <summary>A kit with the scenes registered and a profile at the given stage and energy.</summary>
    public static TestKit Profile(int maxStage, int? energy = null)
    {
        var kit = TestKit.Create();
        GameStart.Configure(kit.Engine, new LaunchOptions());
        SCR_JsonManager.Load();
        SCR_Profile.LoadFromLocal();
        SCR_Profile.SetMaxStage(maxStage);
        // The daily reward track is done, so its popup never covers the menu; its own tests start a track.
        kit.Store.SetInt(SCR_DailyRewards.KEY_DAY, SCR_JsonManager.jsonCommon.dailyRewards.Length + 1);
        SCR_Energy.Load();
        if (energy is int e) SetEnergy(e);
        return kit;
    }

    /// <summary>Sets the energy with a whole regeneration period to go, so no point arrives during a test.</summary>
    public static void SetEnergy(int energy)
    {
        SCR_Energy.SetEnergy(energy);
        SCR_Energy.regenTime = SCR_Energy.energyRegenTime;
    }

    public static T Find<T>() where T : Component
    {
        foreach (var root in Engine.Current.Scenes.Active.RootObjects)
        {
            var c = root.GetComponentInChildren<T>(includeInactive: true);
            if (c != null) return c;
        }
        throw new InvalidOperationException("No " + typeof(T).Name + " in the active scene.");
    }

    /// <summary>Taps the middle of a button through the pointer, as a player would.</summary>
    public static void Tap(TestKit kit, Button button)
    {
        var r = button.Object.GetRect().GetWorldRect();
        var centre = (r.Min + r.Max) / 2;
        kit.Tap(Canvas.CanvasToScreen(kit.Engine.Screen, centre));
        kit.RunFrames(3);
    }

    /// <summary>The level button of the chapter shown whose level is L.</summary>
    public static SCR_LevelButton LevelButton(int level)
    {
        var stages = SCR_Stages.instance!;
        var chapter = stages.Chapter(stages.ChapterIndex)!;
        return chapter.scrLevelButtons.First(b => b.Level == level);
    }

    /// <summary>Taps a level on the stage map shown.</summary>
    public static void TapLevel(TestKit kit, int level) => Tap(kit, LevelButton(level).btnLevel!);
}
