/*
 * Pins the numeric side of the enumerations, the layer bits and the conversion between names and
 * values. Anchored values and member counts work together: an insertion in the middle shifts a
 * later anchor, and an addition at the end changes the count. The conversion tests then cover both
 * directions, first that valid names round-trip and then that near misses are refused. Nothing
 * here loads game data, so no kit is needed.
 */
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;

namespace Dreadhold.Tests.Data;

public class EnumTests
{
    // The numbers index arrays and saved data, so a few anchors per enumeration pin the order.
    [Theory]
    [InlineData(CardType.DRONE_FACTORY, 0)]
    [InlineData(CardType.SWAT, 9)]
    [InlineData(CardType.NONE, 11)]
    [InlineData(ZombieType.REINCARNATOR_2ND, 9)]
    [InlineData(AttackType.SELF, 7)]
    [InlineData(ObstacleType.ENGINE_BRIDGE_HORIZONTAL, 5)]
    [InlineData(ObstacleType.SUPPLY_HOUSE_MANA, 25)]
    [InlineData(ObstacleType.TELEPORTER_END, 27)]
    [InlineData(ObstacleType.WOOD_BOX, 43)]
    [InlineData(ObstacleType.WOOD_WALL, 44)]
    [InlineData(QuestType.OPEN_X_CHESTS, 6)]
    [InlineData(QuestType.COUNT, 8)]
    [InlineData(TutorialStep.SELECT_STAGES_AFTER_UPGRADE, 21)]
    [InlineData(TutorialStep.FINISHED, 23)]
    [InlineData(SoundType.PLAYER_GATE_DESTROYED, 35)]
    [InlineData(SoundType.ZOMBIE_SPAWNING, 48)]
    [InlineData(SoundType.BUTTON_TAP, 52)]
    [InlineData(SoundType.VICTORY_SCREEN, 67)]
    [InlineData(SoundType.NONE, 68)]
    [InlineData(BottomButton.DICTIONARY, 4)]
    [InlineData(NotificationType.INACTIVE_72H, 4)]
    public void Values_keep_their_numbers(Enum value, int number) => Assert.Equal(number, Convert.ToInt32(value));

    /// <summary>
    /// Where the last member is anchored above, its number is the count minus one: WOOD_WALL is 44
    /// of 45 and SoundType.NONE is 68 of 69. Sentinels are counted too, so QuestType has 9 values
    /// for 8 kinds of quest.
    /// </summary>
    [Fact]
    public void Value_counts_match_the_contract()
    {
        Assert.Equal(12, Enum.GetValues<CardType>().Length);
        Assert.Equal(45, Enum.GetValues<ObstacleType>().Length);
        Assert.Equal(69, Enum.GetValues<SoundType>().Length);
        Assert.Equal(24, Enum.GetValues<TutorialStep>().Length);
        Assert.Equal(9, Enum.GetValues<QuestType>().Length);
    }

    /// <summary>
    /// Layer constants are bits already shifted, not layer indexes: LAYER_WATER is 16, or 1
    /// &lt;&lt; 4. MASK_OBSTACLES is the union of the other two, 1317888 + 32784 = 1350672, which
    /// works as a sum because they share no bit.
    /// </summary>
    [Theory]
    [InlineData(SCR_Gameplay.MASK_HIGH_OBSTACLES, 1317888)]
    [InlineData(SCR_Gameplay.MASK_LOW_OBSTACLES, 32784)]
    [InlineData(SCR_Gameplay.MASK_OBSTACLES, 1350672)]
    [InlineData(SCR_Gameplay.MASK_PIERCE_TARGETS, 155648)]
    [InlineData(SCR_Gameplay.LAYER_WATER, 16)]
    [InlineData(SCR_Gameplay.LAYER_GRID, 256)]
    [InlineData(SCR_Gameplay.LAYER_BIO_BARREL, 1048576)]
    public void Layers_and_masks_have_their_bits(int actual, int expected) => Assert.Equal(expected, actual);

    /// <summary>
    /// The rows probe both neighbours of the range, 27 and 43.
    /// </summary>
    [Theory]
    [InlineData(ObstacleType.TELEPORTER_END, false)]
    [InlineData(ObstacleType.WATER_CORNER_DOWN_LEFT, true)]
    [InlineData(ObstacleType.WATER_MID, true)]
    [InlineData(ObstacleType.WATER_SINGLE_MID_VERTICAL, true)]
    [InlineData(ObstacleType.WOOD_BOX, false)]
    [InlineData(ObstacleType.BIO_BARREL, false)]
    public void Water_is_28_through_42(ObstacleType type, bool water)
    {
        Assert.Equal(water, SCR_Gameplay.IsWater(type));
        // 42 - 28 + 1 = 15, so a member wrongly included or left out shows up even if no row names
        // it.
        Assert.Equal(15, Enum.GetValues<ObstacleType>().Count(SCR_Gameplay.IsWater));
    }

    [Fact]
    public void Every_name_converts_back_to_its_value()
    {
        AssertRoundTrip<CardType>();
        AssertRoundTrip<ObstacleType>();
        AssertRoundTrip<SoundType>();
        AssertRoundTrip<ZombieType>();
        AssertRoundTrip<QuestType>();

        static void AssertRoundTrip<T>() where T : struct, Enum
        {
            foreach (var value in Enum.GetValues<T>())
                Assert.Equal(value, EnumNames.Parse<T>(EnumNames.Name(value), "test"));
        }
    }

    // Only the exact name converts: no other casing, blanks, numbers or flag lists.
    [Theory]
    [InlineData("swat")]
    [InlineData("Swat")]
    [InlineData(" SWAT")]
    [InlineData("SWAT ")]
    [InlineData("9")]
    [InlineData("SWAT, MEAT")]
    [InlineData("")]
    [InlineData(null)]
    public void A_name_that_is_not_a_value_is_a_data_error_naming_it_and_where_it_came_from(string? name)
    {
        // Enum.Parse would accept several of these rows, since it trims blanks and takes numbers
        // and comma lists, so EnumNames has to be stricter than it. The resource and member passed
        // in must come back unchanged on the error.
        var error = Assert.Throws<DataError>(() => EnumNames.Parse<CardType>(name, "Gacha", "onboardingChests[0].rewards.cards[1]"));
        Assert.Equal("Gacha", error.Resource);
        Assert.Equal("onboardingChests[0].rewards.cards[1]", error.Member);
        Assert.Contains(nameof(CardType), error.Message);
        // A null name has no text to quote, so the message says "nothing"; an empty one still
        // appears as a pair of quotes.
        Assert.Contains(name is null ? "nothing" : $"\"{name}\"", error.Message);
        Assert.False(EnumNames.TryParse<CardType>(name, out _));
    }
}
