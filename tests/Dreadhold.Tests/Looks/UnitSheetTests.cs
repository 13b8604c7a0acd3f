using Dreadhold.Battle;
using Dreadhold.Content.Battle;
using Dreadhold.Entities;
using Dreadhold.Platform;
using Dreadhold.Tests.Flow;

namespace Dreadhold.Tests.Looks;

/// <summary>The developer's contact sheet of the unit kinds.</summary>
[Collection("GameStatics")]
public class UnitSheetTests
{
    [Fact]
    public void EveryKindStandsWithItsRulesOffAndTheLooksPlay()
    {
        var kit = FlowKit.Profile(1);
        SCR_Gameplay.levelToLoad = 1;
        kit.Engine.Scenes.Load(UnitSheet.NAME);
        kit.RunSeconds(3);

        var units = kit.Engine.Scenes.Active.RootObjects.Where(o => o.GetComponent<SCR_Unit>() != null).ToList();
        // Nine soldier looks and nine zombie kinds named on the sheet, and the crowd of 28 below them.
        Assert.Equal(18 + 28, units.Count);
        Assert.All(units, u =>
        {
            Assert.False(u.GetComponent<SCR_Unit>()!.Enabled);
            Assert.False(u.GetComponent<NavAgent>()!.Enabled);
            Assert.NotNull(u.Transform.Find("Shadow"));
        });
        // Only the crowd shows bars: it stands for a fight, where the hurt show theirs.
        Assert.Equal(28, units.Count(u => u.Transform.Find("HealthBar")!.Object.ActiveSelf));
        // Past their spawn: the named zombies walk, the crowd fights.
        var states = units.Select(u => u.Transform.Find("Model")!.GetChild(0).Object.GetComponent<Animator>()!.CurrentState).ToList();
        Assert.DoesNotContain(states, s => s.Contains("Spawn", StringComparison.OrdinalIgnoreCase));
        Assert.Contains(states, s => s.Contains("Attack", StringComparison.OrdinalIgnoreCase));
        Assert.Null(SCR_Gameplay.instance);
    }
}
