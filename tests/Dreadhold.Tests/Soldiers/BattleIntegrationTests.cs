/*
 * Loads level 3 through the shared battle fixture and follows its two placed soldiers from idle,
 * through joining the battle and walking up the map, to a first attack. One list taken at the
 * start serves the whole run, so positions are compared by index.
 */
using Dreadhold.Platform;
using Dreadhold.Entities.Soldiers;

namespace Dreadhold.Tests.Soldiers;

[Collection("GameStatics")]
public class BattleIntegrationTests
{
    [Fact]
    public void Placed_soldiers_of_level_3_wake_walk_and_fight()
    {
        using var kit = BattleFixture.Level(3);
        var battle = BattleFixture.Battle;
        var placed = battle.Object.Scene!.RootObjects
            .Select(o => o.GetComponent<SCR_Soldier>()).Where(s => s != null).Select(s => s!).ToList();
        Assert.Equal(2, placed.Count);
        Assert.All(placed, s => Assert.Equal(SoldierState.IDLE, s.state));
        Assert.Equal(0, placed.OfType<SCR_Swat>().Single().GetAnimatorControllerIndex());

        kit.RunSeconds(1.1f);
        Assert.All(placed, s => Assert.Contains(s.Object, battle.soldiers));
        Assert.All(placed, s => Assert.Equal(SoldierState.MOVE, s.state));
        var start = placed.Select(s => s.Transform.Position.Z).ToArray();
        kit.RunSeconds(1f);
        Assert.All(placed.Select((s, i) => s.Transform.Position.Z - start[i]), dz => Assert.True(dz > 0.5f, $"moved {dz}"));

        // The limit is in frames: 60 * 90 = 5400. Exists() comes first because a soldier may be
        // gone before another attacks.
        Assert.True(kit.RunUntil(() => placed.Any(s => s.Exists() && SCR_Soldier.IsAttackState(s.state)), 60 * 90),
            "a soldier attacks within 90 s");
    }
}
