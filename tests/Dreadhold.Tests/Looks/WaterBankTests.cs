using Dreadhold.Battle;
using Dreadhold.Content.Battle;
using Dreadhold.Platform;
using Dreadhold.Tests.Flow;

namespace Dreadhold.Tests.Looks;

/// <summary>The stone rim laid round the level's water.</summary>
[Collection("GameStatics")]
public class WaterBankTests
{
    public static TheoryData<int, int> Levels => new()
    {
        // level, rims: 6 is one stream twelve tiles long (both long sides and both ends),
        // 11 one 3 x 3 pool whose middle pieces also line its sides, 1 has no water.
        { 6, 12 * 2 + 2 },
        { 11, 4 * 3 },
        { 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void RimsLineOnlyTheEdgesWithoutWaterBeside(int level, int rims)
    {
        using var kit = FlowKit.Profile(maxStage: level, energy: 30);
        SCR_Gameplay.levelToLoad = level;
        kit.Engine.Scenes.Load(GameplayScene.NAME);
        kit.RunFrames(3);
        var banks = kit.Engine.Scenes.Active.RootObjects.Single(o => o.Name == "Map").Transform.Find("WaterBanks")!;
        Assert.Equal(rims, banks.ChildCount);
    }
}
