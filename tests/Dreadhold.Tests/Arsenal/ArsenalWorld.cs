/*
 * Sets up a battle where buildings and spells can be placed with numbers that are easy to reckon
 * with. The constructor takes the kit and battle from SoldierWorld, writes the static card
 * records, publishes the template catalogue and then loads the sound manager. Tests place things
 * with Building and Zombie, advance with Run and count sounds with Sounds. The records and
 * catalogue are static, so two worlds must not be alive at once.
 */
using System.Numerics;
using Dreadhold.Content.Arsenal;
using Dreadhold.Content;
using Dreadhold.Platform;
using Dreadhold.Tests.Soldiers;
using Dreadhold.Battle;
using Dreadhold.Content.Soldiers;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Services;

namespace Dreadhold.Tests.Arsenal;

/// <summary>
/// The soldiers' tiny battle with round building and spell records, the catalogue published
/// (for the drone), and a sound manager whose one-shots the audio system records.
/// </summary>
public sealed class ArsenalWorld : IDisposable
{
    public readonly SoldierWorld World;
    public Dreadhold.Testing.TestKit Kit => World.Kit;
    public SCR_Gameplay Gameplay => World.Gameplay;

    public ArsenalWorld()
    {
        // Comes first because it supplies the kit and the battle, and creating a kit runs the
        // static resets.
        World = new SoldierWorld();
        // selfDamage is 0, so health falls only through hits; a test of wear replaces these
        // records before placing its building.
        SCR_Card.jsonBuildings = new SCR_JsonBuildings
        {
            infernoTower = new InfernoTowerParameters
            {
                attackColor = "RED", attackRange = 4f, attackDamage = 10, attackRate = 4f, maxHealth = 1000,
                selfDamage = 0, selfDamageInterval = 1f, spawnSize = 2,
            },
            droneFactory = new DroneFactoryParameters { spawnInterval = 10f, maxHealth = 1000, selfDamage = 0, selfDamageInterval = 1f, spawnSize = 2 },
        };
        SCR_Card.jsonSpells = new SCR_JsonSpells
        {
            meat = new MeatParameters { maxHealth = 100, spawnSize = 1 },
            molotovCocktail = new MolotovCocktailParameters
            {
                duration = 3f, interval = 1f, attackDamage = 10, buildingCoeff = 0.5f, burnCoeff = 0.5f,
                burnDuration = 2f, burnInterval = 0.5f, spawnSize = 4,
            },
            lightningStrikes = new LightningStrikesParameters
            {
                numberStrikes = 3, interval = 0.5f, attackDamage = 100, buildingCoeff = 0.5f, strikeRadius = 1.5f,
                shockCoeff = 0.2f, shockRange = 2f, spawnSize = 4,
            },
        };
        var holder = new Dreadhold.Platform.SceneObject("Templates");
        var catalogue = holder.AddComponent<SCR_Templates>();
        catalogue.PFB_SOUND_MANAGER = SoundManagerTemplate.Template;
        SoldierTemplates.Fill(catalogue);
        ArsenalTemplates.Fill(catalogue);
        SCR_Gameplay.templates = catalogue;
        SCR_Templates.instance = catalogue;
        // Load takes no argument, so the catalogue with the sound manager's template is published
        // before it.
        SCR_SoundManager.Load();
        Kit.Step();
    }

    /// <summary>
    /// Counts since recording began, not since the last call, and matches clips by the enum
    /// member's name.
    /// </summary>
    public int Sounds(SoundType type) =>
        AudioSystem.Current.Recording!.Asked.Count(r => r.Kind == AudioRequestKind.OneShot && r.Clip == type.ToString());

    /// <summary>A building from the catalogue, on the battle's list as the deployment puts it, started.</summary>
    public T Building<T>(Template template, Vector3 at) where T : SCR_Building
    {
        var o = template.Instantiate(at);
        Gameplay.AddBuilding(o);
        // The building has already lived one frame when a test receives it, which matters when
        // counting time to the frame.
        Kit.Step();
        return o.GetComponent<T>()!;
    }

    public TestZombie Zombie(Vector3 at, bool flies = false, int health = 1000) => World.Zombie(at, flies, health);

    public void Run(float seconds) => Kit.RunSeconds(seconds);

    public void Dispose() => World.Dispose();
}
