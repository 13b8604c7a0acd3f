/*
 * Plays cards into a running battle with simulated pointer input and checks what lands, what is
 * paid and which marks show. A test opens a level, sets the mana, feeds presses, moves and
 * releases to the kit's input, and steps the engine so the game reads each of them. Results are
 * then read from the static battle and hand instances, so the level has to be open before either
 * is touched. The snapping and zone tests call the deployment's arithmetic directly, with no level
 * open.
 */
using System.Numerics;
using Dreadhold.Platform;
using static Dreadhold.Tests.Hand.HandKit;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities.Soldiers;
using Dreadhold.Progress;

namespace Dreadhold.Tests.Hand;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. That matters here
/// because the battle, the hand and the quest list are static and a second test would overwrite
/// them.
/// </summary>
[Collection("GameStatics")]
public class DeploymentTests
{
    /// <summary>
    /// Centre of a tile inside the starting zone, so a one-tile footprint dropped here needs no
    /// shift.
    /// </summary>
    private static readonly Vector3 InZone = new(0.5f, 0, -11.5f);

    [Theory]
    [InlineData(CardType.MELEE_BRAWLER, 1)]
    [InlineData(CardType.SWAT, 3)]
    public void A_card_dragged_into_the_zone_plays_it(CardType card, int soldiers)
    {
        using var kit = Level(1);
        // Ten is the cap, so nothing can refill before the play and the drop in mana is exactly
        // the card's cost.
        TheHand.SetManaIncludeFloat(10);
        var button = TheHand.GetSpawnButton(card)!;
        int before = TheBattle.soldiers.Count;

        kit.Drag(button, ScreenOf(InZone));

        Assert.Equal(before + soldiers, TheBattle.soldiers.Count);
        Assert.Equal(10 - SCR_Card.GetSpawnCost(card), TheHand.GetMana());
        Assert.True(button.IsCoolingDown());
        Assert.False(TheBattle.deployment.highlight!.ActiveSelf);
        var placed = TheBattle.soldiers[^1].Transform.Position;
        // A range and not a point, because the last of the three SWAT soldiers need not stand on
        // the drop point itself.
        Assert.InRange(placed.Z, -13f, -10f);
        if (card == CardType.SWAT)
        {
            // Skipping the earlier soldiers leaves the ones this card added, in the order they
            // joined the list; each of the three must have its own look.
            var looks = TheBattle.soldiers.Skip(before).Select(s => s.GetComponent<SCR_Swat>()!.GetAnimatorControllerIndex());
            Assert.Equal(new[] { 0, 1, 2 }, looks);
        }
    }

    /// <summary>
    /// Each case breaks one condition only: the place, the hand under the pointer, or the cost.
    /// </summary>
    public enum BadDrop { OutsideTheZone, OverAButton, Unaffordable }

    [Theory]
    [InlineData(BadDrop.OutsideTheZone)]
    [InlineData(BadDrop.OverAButton)]
    [InlineData(BadDrop.Unaffordable)]
    public void A_bad_drop_plays_nothing(BadDrop drop)
    {
        using var kit = Level(1);
        TheHand.SetManaIncludeFloat(drop == BadDrop.Unaffordable ? 0 : 10);
        var button = TheHand.GetSpawnButton(CardType.MELEE_BRAWLER)!;
        int mana = TheHand.GetMana();
        // The unaffordable case drops on a good tile, so the missing mana is the sole reason for
        // its refusal.
        var to = drop switch
        {
            BadDrop.OutsideTheZone => ScreenOf(new Vector3(0.5f, 0, 4.5f)),
            BadDrop.OverAButton => Centre(TheHand.GetSpawnButton(CardType.SNIPER)!),
            _ => ScreenOf(InZone),
        };
        var from = Centre(button);
        // The drag is written out step by step because the marks must be read while the pointer is
        // still down; the kit's Drag would already have released it.
        kit.Input.Press(from);
        kit.Step();
        kit.Input.Move(Vector2.Lerp(from, to, 0.5f));
        kit.Step();
        kit.Input.Move(to);
        kit.Step();
        // Outside the zone and unaffordable show the red mark; over the hand no mark at all.
        Assert.Equal(drop != BadDrop.OverAButton, TheBattle.deployment.highlightRed!.ActiveSelf);
        Assert.False(TheBattle.deployment.highlight!.ActiveSelf);
        kit.Input.Release(to);
        kit.Step();

        Assert.Empty(TheBattle.soldiers);
        Assert.Equal(mana, TheHand.GetMana());
        Assert.False(button.IsCoolingDown());
        Assert.False(TheBattle.deployment.highlightRed.ActiveSelf);
    }

    [Theory]
    [InlineData(30, false)]
    [InlineData(47, false)]
    [InlineData(49, true)]
    public void The_pointer_must_travel_a_fortieth_of_the_screen_height(float distance, bool plays)
    {
        using var kit = Level(1);
        TheHand.SetManaIncludeFloat(10);
        var button = TheHand.GetSpawnButton(CardType.MELEE_BRAWLER)!;
        // 2.5 % of 1920 pixels is 48: start on the map so only the distance decides.
        var from = ScreenOf(new Vector3(0.5f, 0, -12.5f));
        kit.Input.Press(from);
        kit.Step();
        // Choosing the card directly, after the press on the map, avoids a press on its button,
        // whose distance from the map would already exceed the limit.
        TheBattle.ChooseSoldierPosition(CardType.MELEE_BRAWLER, button);
        kit.Input.Move(from + new Vector2(0, distance));
        kit.Step();
        Assert.Equal(plays, TheBattle.deployment.highlight!.ActiveSelf);
        // The highlight shown before the release and the play after it must agree: 47 pixels give
        // neither, 49 give both.
        kit.Input.Release();
        kit.Step();

        Assert.Equal(plays ? 1 : 0, TheBattle.soldiers.Count);
        Assert.Equal(plays, button.IsCoolingDown());
    }

    [Fact]
    public void A_played_card_stays_chosen_and_plays_again_once_cooled_down()
    {
        using var kit = Level(1);
        TheHand.SetManaIncludeFloat(10);
        var button = TheHand.GetSpawnButton(CardType.MELEE_BRAWLER)!;
        kit.Drag(button, ScreenOf(InZone));
        Assert.Equal(ButtonState.DOWN, button.state);

        var again = ScreenOf(new Vector3(-3.5f, 0, -12.5f));
        // This tap falls within the cool-down, so the card stays chosen but adds no second
        // soldier.
        kit.Input.Press(again).Release(again);
        kit.Step();
        kit.Step();
        Assert.Single(TheBattle.soldiers);

        kit.Engine.Step(button.coolDownDuration + 0.1f);
        Assert.False(button.IsCoolingDown());
        // Mana is filled again so that the cool-down alone explains why the earlier tap failed and
        // this one works.
        TheHand.SetManaIncludeFloat(10);
        // No move lies between press and release: a card that is already chosen needs no drag from
        // its button.
        kit.Input.Press(again);
        kit.Step();
        kit.Input.Release(again);
        kit.Step();
        Assert.Equal(2, TheBattle.soldiers.Count);
    }

    [Fact]
    public void A_press_on_a_card_carries_its_position_into_the_choice()
    {
        using var kit = Level(1);
        var button = TheHand.GetSpawnButton(CardType.SNIPER)!;
        // The small offset tells the press's own position apart from the button's centre.
        var at = Centre(button) + new Vector2(3, -2);
        kit.Input.Press(at);
        kit.Step();
        // The pointer moves on before the choice is read: the press's own position is kept.
        kit.Input.Move(at + new Vector2(0, -200));
        kit.Step();

        var chosen = TheBattle.deployment.chosen!;
        Assert.Equal(CardType.SNIPER, chosen.Type);
        Assert.Same(button, chosen.Button);
        Assert.Equal(at, chosen.PressedAt);
    }

    [Theory]
    [InlineData(0.5f, -11.5f, true)]
    [InlineData(0.5f, 4.5f, false)]
    public void A_card_chosen_by_its_hand_slot_plays_at_a_screen_position_without_a_drag(float x, float z, bool plays)
    {
        using var kit = Level(1);
        TheHand.SetManaIncludeFloat(10);
        var deployment = TheBattle.deployment;
        Assert.False(deployment.PlayAt(ScreenOf(new Vector3(x, 0, z)))); // nothing chosen yet
        // Slots count from zero, so the hand's count is one past the last slot and must be
        // refused.
        Assert.False(deployment.ChooseFromHand(TheHand.scrButtons.Count, Vector2.Zero));

        Assert.True(deployment.ChooseFromHand(0, new Vector2(10, 10)));
        var button = TheHand.scrButtons[0];
        Assert.Equal(ButtonState.DOWN, button.state);
        // The answer comes straight from the call with no engine step between, and a refused
        // position returns false without spending the card.
        Assert.Equal(plays, deployment.PlayAt(ScreenOf(new Vector3(x, 0, z))));

        Assert.Equal(plays ? 1 : 0, TheBattle.soldiers.Count);
        Assert.Equal(plays, button.IsCoolingDown());
        Assert.False(deployment.highlight!.ActiveSelf || deployment.highlightRed!.ActiveSelf);
    }

    /// <summary>
    /// Even sides snap to whole numbers, the tile corners, and odd sides to halves, the tile
    /// centres. With side 2, 0.5 goes to 0 but 1.5 goes to 2, so a tie goes to the even number.
    /// With side 3, -13.2 lies in the tile from -14 to -13, whose centre is -13.5.
    /// </summary>
    [Theory]
    [InlineData(0.3f, -10.6f, 2, 0f, -11f)]
    [InlineData(0.5f, 0f, 2, 0f, 0f)]
    [InlineData(1.5f, 0f, 2, 2f, 0f)]
    [InlineData(0.3f, -10.6f, 1, 0.5f, -10.5f)]
    [InlineData(0.7f, -13.2f, 3, 0.5f, -13.5f)]
    public void Footprints_snap_to_tile_centres_or_corners(float x, float z, int size, float m, float o)
    {
        Assert.Equal((m, o), SCR_Deployment.Snap(x, z, size));
    }

    /// <summary>
    /// Tile i has its centre at i - 0.5. The first tile is therefore centre - side / 2 + 1 and the
    /// last is side - 1 further: for -11 and side 2 that gives -11 and -10.
    /// </summary>
    [Fact]
    public void An_even_footprint_covers_the_tiles_around_its_corner()
    {
        // Centre (0, -11) of side 2: tiles whose centres are x -0.5, 0.5 and z -11.5, -10.5.
        Assert.Equal((0, 1), SCR_Deployment.FootprintTiles(0, 2));
        Assert.Equal((-11, -10), SCR_Deployment.FootprintTiles(-11, 2));
        // Side 3 at 0.5: tiles 0, 1 and 2, centres -0.5, 0.5 and 1.5.
        Assert.Equal((0, 2), SCR_Deployment.FootprintTiles(0.5f, 3));
    }

    /// <summary>
    /// Side 3 at -13.5 reaches from -15 to -12 and may touch the zone's top edge. At -12.5 it
    /// reaches -11, one tile too far.
    /// </summary>
    [Theory]
    [InlineData(-13.5f, true)]
    [InlineData(-12.5f, false)]
    public void A_footprint_of_three_must_lie_wholly_in_the_zone(float o, bool inside)
    {
        var battle = new SCR_Gameplay { spawnZoneBottom = -16, spawnZoneTop = -12 };
        Assert.Equal(inside, battle.deployment.InsideZone(0.5f, o, 3));
    }

    [Fact]
    public void A_played_card_adds_to_the_quests_it_matches()
    {
        using var kit = Level(1);
        var card = CardType.MELEE_BRAWLER;
        // The meaning of parameter depends on the quest type: a card's number, a cost or a
        // category's number. The last quest asks for spells, so a soldier card must leave it at 0.
        SCR_DailyQuests.quests = new List<Quest>
        {
            new() { questType = QuestType.PLAY_A_SPECIFIC_CARD, points = 5, parameter = (int)card },
            new() { questType = QuestType.PLAY_X_CARDS_WITH_Y_COSTS, points = 5, parameter = SCR_Card.GetSpawnCost(card) },
            new() { questType = QuestType.PLAY_X_TYPE_OF_CARDS_Y_TIMES, points = 5, parameter = (int)CardCategory.SPELL },
        };
        TheHand.SetManaIncludeFloat(10);
        kit.Drag(TheHand.GetSpawnButton(card)!, ScreenOf(InZone));

        Assert.Equal(1, SCR_Profile.GetQuestPoints(QuestType.PLAY_A_SPECIFIC_CARD));
        Assert.Equal(1, SCR_Profile.GetQuestPoints(QuestType.PLAY_X_CARDS_WITH_Y_COSTS));
        Assert.Equal(0, SCR_Profile.GetQuestPoints(QuestType.PLAY_X_TYPE_OF_CARDS_Y_TIMES));
    }

    [Fact]
    public void A_row_beyond_the_zone_opens_once_the_zone_has_grown()
    {
        using var kit = Level(1);
        var table = SCR_JsonManager.jsonDeploymentZone.heightOverTime;
        // The row just beyond the starting zone, inside the zone's next depth.
        var row = new Vector3(0.5f, 0, -16 + table[0].height + 0.5f);
        var button = TheHand.GetSpawnButton(CardType.MELEE_BRAWLER)!;
        TheHand.SetManaIncludeFloat(10);
        kit.Drag(button, ScreenOf(row));
        Assert.Empty(TheBattle.soldiers);

        while (TheBattle.nextDeploymentZoneIndex < 2) kit.Engine.Step(0.5f);
        Assert.Equal(table[1].height - 16, TheBattle.spawnZoneTop);
        TheHand.SetManaIncludeFloat(10);
        kit.Drag(button, ScreenOf(row));
        Assert.Single(TheBattle.soldiers);
    }
}
