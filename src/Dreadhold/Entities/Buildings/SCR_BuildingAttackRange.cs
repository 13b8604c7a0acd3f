/*
 * Chooses what the inferno tower burns from the bodies touching its range. Each stay callback
 * offers one body, and its tag together with the tower's current state decides whether a Target
 * method is called. That call changes the state, which in turn decides how the next body is
 * treated.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Data;
using Dreadhold.Entities;

namespace Dreadhold.Entities.Buildings;

/// <summary>The inferno tower's range: a sphere trigger on its child "AttackRange".</summary>
public partial class SCR_BuildingAttackRange : Component
{
    /// <summary>The tower; its template wires it.</summary>
    public SCR_InfernoTower? scrBuilding;

    protected override void OnBodyStay(Collider other)
    {
        var tower = scrBuilding;
        if (tower == null || tower.IsDying()) return;
        var body = other.Object;
        var s = tower.state;
        switch (body.Tag)
        {
            case Tags.WOOD_WALL:
                // Walls concern a red tower only, and the wall already targeted is not targeted
                // again.
                if (tower.attackColor != AttackColor.RED || body == tower.attackTarget) return;
                if (s == BuildingState.IDLE) tower.TargetWoodWall(body);
                else if (s == BuildingState.ATTACK_WOOD_WALL && Nearer(tower, body, tower.attackTarget)) tower.TargetWoodWall(body);
                break;
            case Tags.ZOMBIE:
                // A zombie draws the fire from a spawn point or the gate, not from a wall or another zombie.
                if (SCR_InfernoTower.ZombieIsDying(body)) return;
                if (s is BuildingState.IDLE or BuildingState.ATTACK_SPAWN_POINT or BuildingState.ATTACK_GATE) tower.TargetZombie(body);
                break;
            case Tags.DESTRUCTIBLE_SPAWN_POINT:
                if (s == BuildingState.IDLE) tower.TargetSpawnPoint(body);
                break;
            case Tags.GATE:
                // The body only signals contact; the tower takes the gate object from
                // SCR_Gameplay.
                if (s == BuildingState.IDLE) tower.TargetGate();
                break;
        }
    }

    protected override void OnBodyExit(Collider other)
    {
        var tower = scrBuilding;
        if (tower == null || tower.IsDying()) return;
        if (other.Object == tower.attackTarget) tower.SwitchState(BuildingState.IDLE);
    }

    /// <summary>
    /// Squared distances order the same as real ones: a wall 3 away beats one 4 away, as 9 &lt; 16.
    /// A tie keeps the current wall, and a lost one loses to any candidate.
    /// </summary>
    private static bool Nearer(SCR_InfernoTower tower, SceneObject candidate, SceneObject? current)
    {
        if (!current.Exists()) return true;
        var p = tower.Transform.Position;
        return Vector3.DistanceSquared(candidate.Transform.Position, p) < Vector3.DistanceSquared(current!.Transform.Position, p);
    }
}
