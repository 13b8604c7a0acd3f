/*
 * Covers what happens when the pointer meets something on the map: obstacles that react to a tap,
 * obstacles that block a card, and the marks and zone tint shown while a card is held. The tests
 * place an obstacle in an open battle, press or drag over it, and read the result from the
 * battle's lists, the button and the grid's material. A press taken by an obstacle must not also
 * move the chosen card. Soldiers and spells follow different rules for place, mark shape and tint,
 * so most of the tests use a mixed deck.
 */
using System.Numerics;
using Dreadhold.Platform;
using static Dreadhold.Tests.Hand.HandKit;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities.Soldiers;

namespace Dreadhold.Tests.Hand;

[Collection("GameStatics")]
public class TapAndObstacleTests
{
    /// <summary>
    /// Holds soldiers and spells together, so both sets of rules can be tried with one hand.
    /// </summary>
    private static readonly CardType[] SpellDeck =
    {
        CardType.MELEE_BRAWLER, CardType.MEAT, CardType.MOLOTOV_COCKTAIL,
        CardType.LIGHTNING_STRIKES, CardType.SWAT, CardType.SNIPER,
    };

    private static SceneObject Place(Dreadhold.Testing.TestKit kit, ObstacleType type, Vector3 at)
    {
        // The enum's number is the index into the templates, so the two orders must match. The
        // templates are static, and a level has to be open before this is called.
        var o = SCR_Gameplay.templates!.PFB_OBSTACLES[(int)type]!.Instantiate(at);
        kit.Step();
        return o;
    }

    [Fact]
    public void A_bio_barrel_tap_bursts_it_and_does_not_drag_the_chosen_card()
    {
        using var kit = Level(1);
        TheHand.SetManaIncludeFloat(10);
        var barrel = Place(kit, ObstacleType.BIO_BARREL, new Vector3(2.5f, 0, -10.5f));
        var button = TheHand.GetSpawnButton(CardType.MELEE_BRAWLER)!;
        // A press and release on the button only chooses the card; the presses on the map come
        // later.
        kit.Input.Press(Centre(button)).Release();
        kit.Step();
        kit.Step();

        // Aims half a unit above the ground, at the barrel's body and not its foot.
        var at = ScreenOf(new Vector3(2.5f, 0.5f, -10.5f));
        kit.Input.Press(at);
        kit.Step();
        Assert.False(barrel.Exists());
        // The press that burst the barrel also bars choosing a position, and this is what keeps
        // the following move from dragging the card.
        Assert.False(TheBattle.deployment.allowChoosingPosition);
        // A travel of 80 pixels is beyond the 48 that start a drag, so without the bar this would
        // have played the card.
        kit.Input.Move(at + new Vector2(0, 80));
        kit.Step();
        kit.Input.Release();
        kit.Step();
        Assert.Empty(TheBattle.soldiers);
        Assert.False(TheBattle.deployment.highlight!.ActiveSelf);

        // The next press elsewhere drags the card again.
        var elsewhere = ScreenOf(new Vector3(-2.5f, 0, -12.5f));
        kit.Input.Press(elsewhere);
        kit.Step();
        kit.Input.Move(elsewhere + new Vector2(0, 60));
        kit.Step();
        kit.Input.Release();
        kit.Step();
        Assert.Single(TheBattle.soldiers);
    }

    [Fact]
    public void A_supply_house_tap_gives_its_mana_and_goes()
    {
        using var kit = Level(1);
        TheHand.SetManaIncludeFloat(2);
        var house = Place(kit, ObstacleType.SUPPLY_HOUSE_MANA, new Vector3(0, 0, -4));
        // Read from the loaded data, so the test still holds when the amount is retuned.
        int mana = SCR_JsonManager.jsonObstacles.supplyHouseMana.mana;
        kit.Input.Press(ScreenOf(new Vector3(0, 0.8f, -4))).Release();
        kit.Step();
        kit.Step();
        Assert.False(house.Exists());
        // Mana stops at 10, so a large gift is cut off there.
        Assert.Equal(Math.Min(10, 2 + mana), TheHand.GetMana());
    }

    /// <summary>
    /// The last value says whether the card plays. The plant row shows that not every obstacle
    /// blocks a soldier, and the wall and water rows are split between the cards that are stopped
    /// and those that are not.
    /// </summary>
    public static TheoryData<CardType, ObstacleType, bool> Drops => new()
    {
        { CardType.MELEE_BRAWLER, ObstacleType.STONE_WALL_SINGLE, false },
        { CardType.MELEE_BRAWLER, ObstacleType.WATER_SINGLE, false },
        { CardType.MELEE_BRAWLER, ObstacleType.DECORATION_PLANT, true },
        { CardType.MEAT, ObstacleType.STONE_WALL_SINGLE, false },
        { CardType.MEAT, ObstacleType.WATER_SINGLE, false },
        { CardType.MOLOTOV_COCKTAIL, ObstacleType.STONE_WALL_SINGLE, true },
        { CardType.LIGHTNING_STRIKES, ObstacleType.WATER_SINGLE, true },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void Obstacles_block_soldiers_and_meat_but_not_fire_or_lightning(CardType card, ObstacleType obstacle, bool plays)
    {
        using var kit = Level(1, SpellDeck);
        TheHand.SetManaIncludeFloat(10);
        // Obstacle and drop share one tile inside the zone, so a refusal can only come from the
        // obstacle.
        var at = new Vector3(-3.5f, 0, -11.5f);
        Place(kit, obstacle, at);
        var button = TheHand.GetSpawnButton(card)!;
        kit.Drag(button, ScreenOf(at));

        Assert.Equal(plays, button.IsCoolingDown());
        Assert.Equal(plays ? 10 - SCR_Card.GetSpawnCost(card) : 10, TheHand.GetMana());
        // Only meat and soldiers are counted in lists here; for fire and lightning the cool-down
        // and the mana paid are the evidence.
        if (card == CardType.MEAT) Assert.Equal(plays ? 1 : 0, TheBattle.meats.Count);
        if (card == CardType.MELEE_BRAWLER) Assert.Equal(plays ? 1 : 0, TheBattle.soldiers.Count);
    }

    [Fact]
    public void Spells_land_outside_the_zone_and_show_the_whole_map()
    {
        using var kit = Level(1, SpellDeck);
        TheHand.SetManaIncludeFloat(10);
        var button = TheHand.GetSpawnButton(CardType.MEAT)!;
        // This row lies far beyond the starting zone, where a soldier would be refused.
        kit.Drag(button, ScreenOf(new Vector3(0.5f, 0, 6.5f)));
        Assert.Single(TheBattle.meats);
        Assert.InRange(TheBattle.meats[0].Transform.Position.Z, 5f, 8f);

        var zone = TheBattle.gridRenderer!.Material.GetFloat(SCR_Gameplay.DEPLOYMENT_ZONE_PROPERTY);
        Assert.Equal(0, zone);
        // A spell held shows the whole map; let go, the map is clear again.
        var strike = Centre(TheHand.GetSpawnButton(CardType.LIGHTNING_STRIKES)!);
        kit.Input.Press(strike);
        kit.Step();
        Assert.Equal(SCR_Deployment.WHOLE_MAP_DEPTH, TheBattle.gridRenderer.Material.GetFloat(SCR_Gameplay.DEPLOYMENT_ZONE_PROPERTY));
        // Released over its own button, the card is not played, yet the tint must still go.
        kit.Input.Release(strike);
        kit.Step();
        Assert.Equal(0, TheBattle.gridRenderer.Material.GetFloat(SCR_Gameplay.DEPLOYMENT_ZONE_PROPERTY));
    }

    [Fact]
    public void A_played_card_stays_chosen_but_settles_back_and_the_zone_shows_only_while_held()
    {
        using var kit = Level(3);
        TheHand.SetManaIncludeFloat(10);
        var button = TheHand.scrButtons[0];
        // The button's resting height, against which the rise and the return are both measured.
        float restY = button.startY;
        // Reads the material afresh at each call, so it gives the tint at that moment; 0 means no
        // zone is shown.
        float Zone() => TheBattle.gridRenderer!.Material.GetFloat(SCR_Gameplay.DEPLOYMENT_ZONE_PROPERTY);

        var from = Centre(button);
        kit.Input.Press(from);
        kit.Step();
        // Held: raised with its frame, the zone tinted.
        Assert.True(button.Object.GetRect().AnchoredPosition.Y > restY);
        Assert.True(button.selectedFrame!.ActiveSelf);
        Assert.Equal(TheBattle.spawnZoneHeight, Zone());
        // Measured down from the zone's top, so the drop stays inside whatever depth this level
        // starts with.
        var to = ScreenOf(new Vector3(0.5f, 0, TheBattle.spawnZoneTop - 2.5f));
        // The kit's Drag cannot be used, since the pointer is already down and the held state had
        // to be checked first.
        for (int i = 1; i <= 4; i++) { kit.Input.Move(System.Numerics.Vector2.Lerp(from, to, i / 4f)); kit.Step(); }
        kit.Input.Release(to);
        kit.Step();
        Assert.Single(TheBattle.soldiers);

        // Played: still chosen, back in the row with a thin mark; the map clear, also once cooled down.
        Assert.Equal(ButtonState.DOWN, button.state);
        Assert.Equal(restY, button.Object.GetRect().AnchoredPosition.Y);
        Assert.False(button.selectedFrame!.ActiveSelf);
        Assert.True(button.chosenMark!.ActiveSelf);
        Assert.Equal(0, Zone());
        kit.RunSeconds(button.coolDownDuration + 0.1f);
        Assert.False(button.IsCoolingDown());
        Assert.Equal(0, Zone());

        // A press on the map plays it again, the zone tinted while the finger is down.
        var again = ScreenOf(new Vector3(-2.5f, 0, TheBattle.spawnZoneTop - 2.5f));
        kit.Input.Press(again);
        kit.Step();
        Assert.Equal(TheBattle.spawnZoneHeight, Zone());
        kit.Input.Release(again);
        kit.Step();
        // Mana is not topped up between the plays, so both are paid from the first ten points and
        // what refilled during the cool-down.
        Assert.Equal(2, TheBattle.soldiers.Count);
        Assert.Equal(0, Zone());
    }

    /// <summary>
    /// Mana decides the colour and the card decides the shape: with 0 mana a Molotov cocktail must
    /// show a red circle and SWAT a red square.
    /// </summary>
    [Theory]
    [InlineData(CardType.MOLOTOV_COCKTAIL, true, 10)]
    [InlineData(CardType.LIGHTNING_STRIKES, true, 10)]
    [InlineData(CardType.MEAT, false, 10)]
    [InlineData(CardType.SWAT, false, 10)]
    [InlineData(CardType.SWAT, false, 0)]
    [InlineData(CardType.MOLOTOV_COCKTAIL, true, 0)]
    public void Fire_and_lightning_show_round_marks_the_rest_square(CardType card, bool round, int mana)
    {
        using var kit = Level(1, SpellDeck);
        TheHand.SetManaIncludeFloat(mana);
        var button = TheHand.GetSpawnButton(card)!;
        var from = Centre(button);
        var to = ScreenOf(new Vector3(0.3f, 0, -12.6f));
        kit.Input.Press(from);
        kit.Step();
        // The pointer is left down, because the marks are shown only while the card is held.
        kit.Input.Move(to);
        kit.Step();

        var battle = TheBattle;
        bool green = mana > 0;
        var mark = green ? battle.deployment.highlight! : battle.deployment.highlightRed!;
        Assert.True(mark.ActiveSelf);
        var expected = (green, round) switch
        {
            (true, true) => battle.deployment.MAT_HIGHLIGHT_CIRCLE,
            (true, false) => battle.deployment.MAT_HIGHLIGHT,
            (false, true) => battle.deployment.MAT_HIGHLIGHT_RED_CIRCLE,
            _ => battle.deployment.MAT_HIGHLIGHT_RED,
        };
        // Compares by reference: the mark must use that very material, not one that merely looks
        // alike.
        Assert.Same(expected, mark.GetComponentInChildren<MeshRenderer>(true)!.SharedMaterial);
        int s = card == CardType.SWAT ? SCR_Soldier.GetSpawnSize(card) : battle.deployment.chosen!.Size;
        // A tile is one unit wide, so a footprint of side 3 scales the mark to 3 by 3 and leaves
        // its height at 1.
        Assert.Equal(new Vector3(s, 1, s), mark.Transform.LocalScale);
    }
}
