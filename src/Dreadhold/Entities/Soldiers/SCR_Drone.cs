/*
 * Sets up a flying soldier from the drone factory's card and lifts its model into place while it
 * spawns. The agent carries the drone forward as OnTick raises only the child "Model", and attacks
 * on zombies, spawn points and the gate go through DirectShot instead of the base damage methods.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;

namespace Dreadhold.Entities.Soldiers;

/// <summary>The drone a drone factory launches: rises out of the factory, flies and shoots directly.</summary>
public partial class SCR_Drone : SCR_Soldier
{
    public static readonly Vector3 SPAWN_OFFSET = new(0, 0, 2);
    public const float SPAWNING_DURATION = 1.6f;
    public const float LOW_HEIGHT = -2f;
    public const float LOW_DURATION = 0.8f;

    private Transform? model;
    private float spawningTime;

    public Transform? Model => model;

    protected override void OnBegin()
    {
        var record = SCR_Card.jsonSoldiers.drone;
        // Set before LoadParameters, which derives the damage to buildings from it; maxHealth must
        // be ready before base.OnBegin copies it into health.
        attackDamage = (int)MathF.Round(SCR_Upgrade.GetCardDamageCoeff(CardType.DRONE_FACTORY) * record.attackDamage);
        maxHealth = (int)MathF.Round(SCR_Upgrade.GetCardHealthCoeff(CardType.DRONE_FACTORY) * record.maxHealth);
        LoadParameters(record);
        sndMove = SoundType.DRONE_FLY;
        sndAttack = SoundType.DRONE_ATTACK;
        ignoreTeleporter = true;
        base.OnBegin();
        // Follows base.OnBegin, which gives the agent its speed.
        agent?.SetDestination(Transform.Position + SPAWN_OFFSET);
        model = Transform.Find("Model");
        if (model != null) model.LocalPosition = new Vector3(0, HeightAt(0), 0);
    }

    /// <summary>The model's height below the drone's origin after <paramref name="t"/> seconds of spawning.</summary>
    public static float HeightAt(float t) =>
        t < LOW_DURATION ? LOW_HEIGHT : MathUtil.Lerp(LOW_HEIGHT, 0, (t - LOW_DURATION) / (SPAWNING_DURATION - LOW_DURATION));

    protected override void OnTick()
    {
        base.OnTick();
        var gameplay = SCR_Gameplay.instance;
        if (gameplay == null || gameplay.state != GameState.PLAY || state != SoldierState.SPAWNING) return;
        spawningTime += Time.DeltaTime;
        // HeightAt holds the model at -2 for 0.8 s and then raises it evenly: at 1.2 s it is
        // halfway, at -1, and at 1.6 s it reaches 0.
        if (model != null) model.LocalPosition = new Vector3(0, HeightAt(spawningTime), 0);
    }

    protected override void AttackZombie()
    {
        if (attackTarget.Exists() && !ZombieIsDying(attackTarget!)) DirectShot.Fire(this);
        else SwitchState(SoldierState.MOVE);
    }

    protected override void AttackSpawnPoint()
    {
        if (attackTarget.Exists()) DirectShot.Fire(this);
        else SwitchState(SoldierState.MOVE);
    }

    protected override void AttackGate() => DirectShot.Fire(this);
}
