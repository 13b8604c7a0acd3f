/*
 * Plays each building and spell card in a loaded level and checks that the resulting object has
 * set itself up. Unlike the ArsenalWorld tests it uses the game's own data, so it compares with
 * values looked up from SCR_Upgrade or just asks that they are positive. One body serves all
 * cards: it picks the spawn call by category, runs some frames and then checks by card.
 */
using System.Numerics;
using Dreadhold.Data;
using Dreadhold.Entities.Buildings;
using Dreadhold.Entities.Soldiers;
using Dreadhold.Entities.Spells;

namespace Dreadhold.Tests.Arsenal;

[Collection("GameStatics")]
public class DeploymentSmokeTests
{
    [Theory]
    [InlineData(CardType.INFERNO_TOWER)]
    [InlineData(CardType.DRONE_FACTORY)]
    [InlineData(CardType.MEAT)]
    [InlineData(CardType.MOLOTOV_COCKTAIL)]
    [InlineData(CardType.LIGHTNING_STRIKES)]
    public void A_card_played_in_a_level_sets_itself_up_from_the_shipped_data(CardType card)
    {
        using var kit = BattleFixture.Level(3);
        var battle = BattleFixture.Battle;
        // The spawn calls take only the card, so the spot is set on the highlight beforehand.
        battle.deployment.highlight!.Transform.Position = new Vector3(0.5f, 0, -9.5f);
        if (SCR_Card.GetCardCategory(card) == CardCategory.BUILDING) battle.SpawnBuilding(card);
        else battle.SpawnSpell(card);
        // Long enough for the factory's first drone to appear, while both attack spells must still
        // be in the scene when they are looked up.
        kit.RunFrames(30);

        // There is no default case, so a card added to the rows above needs its own checks here.
        switch (card)
        {
            case CardType.INFERNO_TOWER:
                var tower = Assert.Single(battle.buildings).GetComponent<SCR_InfernoTower>()!;
                Assert.Equal(SCR_Upgrade.GetCardHealth(card), tower.maxHealth);
                Assert.True(tower.attackDamage > 0);
                Assert.True(tower.health > 0);
                break;
            case CardType.DRONE_FACTORY:
                Assert.NotNull(Assert.Single(battle.buildings).GetComponent<SCR_DroneFactory>());
                Assert.Contains(battle.soldiers, s => s.GetComponent<SCR_Drone>() != null);
                break;
            case CardType.MEAT:
                var meat = Assert.Single(battle.meats).GetComponent<SCR_Meat>()!;
                // Equal to the full card health, so nothing may have damaged the meat in these
                // frames.
                Assert.Equal(SCR_Upgrade.GetCardHealth(card), meat.health);
                break;
            case CardType.MOLOTOV_COCKTAIL:
                // The spell is found through the scene by tag and then by component, not through a
                // list on the battle.
                Assert.Contains(kit.Engine.Scenes.FindAllWithTag("Untagged"), o => o.GetComponent<SCR_MolotovCocktail>() != null);
                break;
            case CardType.LIGHTNING_STRIKES:
                Assert.Contains(kit.Engine.Scenes.FindAllWithTag("Untagged"), o => o.GetComponent<SCR_Lightning>() != null);
                break;
        }
    }
}
