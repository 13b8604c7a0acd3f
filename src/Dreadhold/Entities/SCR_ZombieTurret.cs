using Dreadhold.Platform;

namespace Dreadhold;

/// <summary>
/// A zombie turret of the endless mode. It only stands on the map and refuses hits yet; outside
/// the endless mode its object is switched off.
/// </summary>
public partial class SCR_ZombieTurret : SCR_AliveObject
{
    public int attackDamage;

    protected override void OnBegin()
    {
        BeginAlive();
        if (!SCR_Gameplay.endlessMode) Object.SetActive(false);
    }

    public void RefreshDamage()
    {
        if (!SCR_Gameplay.endlessMode) { Object.SetActive(false); return; }
        var endless = SCR_JsonManager.jsonEndless;
        if (endless != null)
            attackDamage = SCR_Gameplay.Scale(SCR_Upgrade.GetEnemyDamageCoeff(SCR_Gameplay.levelToLoad), endless.zombieTurretDamage);
    }

    public override int Damage(int damage, AttackType attackType, bool critical) => 1;
}
