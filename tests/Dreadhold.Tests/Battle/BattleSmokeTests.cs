/*
 * Loads five levels, 1 to 3, 32 and 100001, and leaves each alone for twenty seconds, expecting
 * play still going on; killed zombies are added to living ones so early deaths still count as
 * appearances.
 */
using Dreadhold.Platform;
using Dreadhold.Data;

namespace Dreadhold.Tests.Battle;

[Collection("GameStatics")]
public class BattleSmokeTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(32)]
    [InlineData(100001)]
    public void ShippedLevelLoadsAndRuns(int level)
    {
        using var kit = BattleFixture.Level(level);
        var battle = BattleFixture.Battle;
        Assert.NotNull(battle.gate);
        Assert.True(battle.barrier!.maxHealth > 0);
        kit.RunSeconds(20);
        Assert.Equal(GameState.PLAY, battle.state);
        Assert.True(battle.zombies.Count + battle.zombiesKilled > 0);
    }
}
