/*
 * Gives the rest of the program one place on the battle to ask for deployment. The constructor
 * makes one SCR_Deployment and hands it the battle, and the methods here forward their arguments
 * to it unchanged, so they keep no state of their own. The Choose methods come in two forms, which
 * differ only in where the press position comes from.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Data;

namespace Dreadhold.Battle;

// The battle's own names for deployment; the work is done by its SCR_Deployment.
public partial class SCR_Gameplay
{
    /// <summary>Choosing, dragging and playing cards in this battle.</summary>
    public readonly SCR_Deployment deployment;

    /// <summary>
    /// The constructor runs before outside code can fill in the scene references, so only the
    /// battle itself is passed here. OnCreate later calls CreateMarks with the templates and gives
    /// this same object to the spawn canvas.
    /// </summary>
    public SCR_Gameplay() => deployment = new SCR_Deployment(this);

    // Without a press position the choice takes the pointer's position now.
    private static Vector2 PointerNow => Engine.Current.Input.PointerPosition;

    public void ChooseSoldierPosition(CardType type, SCR_SpawnButton button) => deployment.ChooseSoldierPosition(type, button, PointerNow);
    public void ChooseSpellPosition(CardType type, SCR_SpawnButton button) => deployment.ChooseSpellPosition(type, button, PointerNow);
    public void ChooseBuildingPosition(CardType type, SCR_SpawnButton button) => deployment.ChooseBuildingPosition(type, button, PointerNow);

    public void ChooseSoldierPosition(CardType type, SCR_SpawnButton button, Vector2 pressedAt) => deployment.ChooseSoldierPosition(type, button, pressedAt);
    public void ChooseSpellPosition(CardType type, SCR_SpawnButton button, Vector2 pressedAt) => deployment.ChooseSpellPosition(type, button, pressedAt);
    public void ChooseBuildingPosition(CardType type, SCR_SpawnButton button, Vector2 pressedAt) => deployment.ChooseBuildingPosition(type, button, pressedAt);

    public void SpawnSoldier(CardType type) => deployment.SpawnSoldier(type);
    public void SpawnSpell(CardType type) => deployment.SpawnSpell(type);
    public void SpawnBuilding(CardType type) => deployment.SpawnBuilding(type);

    /// <summary>
    /// Forwards to a static method, so the answer depends on the four bounds passed in and not on
    /// the card chosen in this battle.
    /// </summary>
    public bool SpawnZoneIntersectsWithObstacle(int minX, int maxX, int minZ, int maxZ, out RaycastHit hit) =>
        SCR_Deployment.SpawnZoneIntersectsWithObstacle(minX, maxX, minZ, maxZ, out hit);

    public bool CheckTapBioBarrel(Ray ray) => deployment.CheckTapBioBarrel(ray);
    public bool CheckTapSuppleHouseMana(Ray ray) => deployment.CheckTapSuppleHouseMana(ray);
}
