/*
 * Checks the spawn size, cost and cool-down lookups against small hand-written tables instead of
 * the shipped files. A test creates the kit, lets LoadFixture assign the static tables of
 * SCR_Card, then queries one card. Those tables are process-wide, so the class joins the
 * GameStatics collection, whose tests xUnit does not run in parallel with one another.
 */
using Dreadhold.Testing;
using Dreadhold.Data;
using Dreadhold.Entities.Soldiers;
namespace Dreadhold.Tests.Data;

[Collection("GameStatics")]
public class CardTests
{
    private static void LoadFixture()
    {
        // The nested initializers set members on records that the SCR_JsonSoldiers constructor
        // must already have created; a null record would throw here.
        SCR_Card.jsonSoldiers = new SCR_JsonSoldiers
        {
            meleeBrawler = { spawnSize = 1, spawnCost = 2, spawnCoolDown = 2f },
            swat = { spawnSize = 2 },
            siegeTank = { spawnSize = 3 },
            sniper = { spawnSize = 2, spawnCost = 4, spawnCoolDown = 3.5f },
            flameThrower = { spawnSize = 2 },
            teslaCoil = { spawnSize = 3 },
        };
        SCR_Card.jsonBuildings = new SCR_JsonBuildings { infernoTower = { spawnSize = 2, spawnCost = 5 } };
        SCR_Card.jsonSpells = new SCR_JsonSpells { molotovCocktail = { spawnSize = 3, spawnCost = 3, spawnCoolDown = 4f } };
    }

    [Theory]
    [InlineData(CardType.MELEE_BRAWLER, 1)]
    [InlineData(CardType.SWAT, 2)]
    [InlineData(CardType.SIEGE_TANK, 3)]
    [InlineData(CardType.FLAME_THROWER, 2)]
    [InlineData(CardType.TESLA_COIL, 3)]
    [InlineData(CardType.SNIPER, 1)]            // always one tile, whatever its record says
    [InlineData(CardType.INFERNO_TOWER, 1)]     // buildings and spells read their own records
    [InlineData(CardType.MOLOTOV_COCKTAIL, 1)]
    [InlineData(CardType.NONE, 1)]
    public void Spawn_size_of_a_card(CardType card, int size)
    {
        using var kit = TestKit.Create();
        LoadFixture();
        Assert.Equal(size, SCR_Soldier.GetSpawnSize(card));
    }

    /// <summary>
    /// The inferno tower's record sets no cool-down, so 0 is the untouched default, while NONE has
    /// no record and must still answer 0 for both.
    /// </summary>
    [Theory]
    [InlineData(CardType.SNIPER, 4, 3.5f)]
    [InlineData(CardType.MOLOTOV_COCKTAIL, 3, 4f)]
    [InlineData(CardType.INFERNO_TOWER, 5, 0f)]
    [InlineData(CardType.NONE, 0, 0f)]
    public void Cost_and_cool_down_come_from_the_card_record(CardType card, int cost, float coolDown)
    {
        using var kit = TestKit.Create();
        LoadFixture();
        Assert.Equal(cost, SCR_Card.GetSpawnCost(card));
        Assert.Equal(coolDown, SCR_Card.GetSpawnCoolDown(card));
    }
}
