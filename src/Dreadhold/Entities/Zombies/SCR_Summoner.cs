using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Services;

namespace Dreadhold.Entities.Zombies;

/// <summary>Raises more zombies at intervals; which ones depends on how hurt it is.</summary>
public class SCR_Summoner : SCR_Zombie
{
    public const float SEARCH_RANGE = 2f;

    public float summonTime;

    protected override void OnBegin()
    {
        type = ZombieType.SUMMONER;
        LoadParameters(SCR_JsonManager.jsonZombies.summoner);
        sndAttack = SoundType.SUMMONER_ATTACK;
        base.OnBegin();
    }

    protected override void OnTick()
    {
        base.OnTick();
        if (!SCR_Gameplay.IsPlaying || state == ZombieState.DIE || !Object.Exists()) return;
        // Runs in every other state, spawning and attacking included.
        summonTime += Time.DeltaTime;
        if (summonTime >= SCR_JsonManager.jsonZombies.additionalParameters.summonerRaiseInterval)
        {
            Summon();
            summonTime = 0;
        }
    }

    /// <summary>Raises the first entry, in listed order, whose health percentage the summoner still has.</summary>
    public void Summon()
    {
        var entry = ChooseRaise(SCR_JsonManager.jsonZombies.additionalParameters.summonerRaiseTypes, health * 100f / maxHealth);
        if (entry != null) Raise(entry);
    }

    /// <summary>The first entry with percentage at or below p; null when none is.</summary>
    public static SummonerRaiseType? ChooseRaise(SummonerRaiseType[] entries, float percentage)
    {
        foreach (var e in entries)
            if (percentage >= e.healthPercentage) return e;
        return null;
    }

    private void Raise(SummonerRaiseType entry)
    {
        var extra = SCR_JsonManager.jsonZombies.additionalParameters;
        var offset = extra.summonerRaiseOffset;
        var centre = Transform.Position + new Vector3(offset.x, offset.y, offset.z);
        var rng = Engine.Current.Random.Battle;
        for (int i = 0; i < entry.zombieTypes.Length; i++)
        {
            var kind = EnumNames.Parse<ZombieType>(entry.zombieTypes[i], SCR_JsonManager.ZOMBIES, "additionalParameters.summonerRaiseTypes");
            var template = GetTemplate(kind);
            if (template == null) continue;
            var u = rng.InsideUnitCircle();
            var q = centre + new Vector3(u.X, 0, u.Y);
            SCR_Zombie.Raise(template, SCR_SpawnZombie.FindNearestValidPosition(q, SEARCH_RANGE, true));
        }
    }
}
