using System.Globalization;
using Dreadhold.Platform;
using Dreadhold.Data;
using Dreadhold.Services;

namespace Dreadhold.Menu;

/// <summary>The Zombies page: a button per zombie kind; it always opens on the list, the info closed.</summary>
public sealed class SCR_Dictionary : Component
{
    public SceneObject? grpDictionary;
    public SceneObject? grpZombieInfo;

    protected override void OnShown()
    {
        grpDictionary?.SetActive(true);
        grpZombieInfo?.SetActive(false);
    }

    // The info covers the whole screen: it never stays up over another page.
    protected override void OnHidden() => grpZombieInfo?.SetActive(false);
}

/// <summary>One zombie kind of the dictionary, with its portrait.</summary>
public sealed class SCR_ZombieButton : Component
{
    public ZombieType zombieType;
    public SCR_ZombieInfo? scrZombieInfo;

    protected override void OnBegin()
    {
        var img = GetComponent<Image>();
        var sprite = SCR_ZombieInfo.SpriteOf(zombieType);
        if (img != null && sprite != null) img.Sprite = sprite;
    }

    public void OnClick()
    {
        scrZombieInfo?.ShowZombieInfo(zombieType);
        SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
    }
}

/// <summary>
/// A zombie kind's card: its name as the data gives it, its portrait, its base (unscaled)
/// numbers, and its localized attack type, move type and ability.
/// </summary>
public sealed class SCR_ZombieInfo : SCR_Popup
{
    public Text? txtZombieType, txtAttackDamage, txtAttackRate, txtAttackRange, txtMaxHealth;
    public SCR_Localization? txtAttackType, txtMoveType, txtAbility;
    public Image? imgZombieType;

    private ZombieType zombieType;

    public ZombieType Shown => zombieType;

    public void ShowZombieInfo(ZombieType zombie)
    {
        zombieType = zombie;
        var record = RecordOf(zombie);
        // The walker group has no record: the popup shows what it showed before.
        if (record != null) ShowZombie(record);
        Object.SetActive(true);
    }

    private void ShowZombie(ZombieParameters record)
    {
        if (txtZombieType != null) txtZombieType.Value = record.name;
        var sprite = SpriteOf(zombieType);
        if (imgZombieType != null && sprite != null) imgZombieType.Sprite = sprite;
        if (txtAttackDamage != null) txtAttackDamage.Value = record.attackDamage.ToString(CultureInfo.InvariantCulture);
        if (txtAttackRate != null) txtAttackRate.Value = record.attackRate.ToString("G", CultureInfo.InvariantCulture);
        if (txtAttackRange != null) txtAttackRange.Value = record.attackRange.ToString("G", CultureInfo.InvariantCulture);
        if (txtMaxHealth != null) txtMaxHealth.Value = record.maxHealth.ToString(CultureInfo.InvariantCulture);
        LabelText.Set(txtAttackType, record.attackType);
        LabelText.Set(txtMoveType, record.moveType);
        LabelText.Set(txtAbility, record.ability);
    }

    public void Hide() => Object.SetActive(false);

    protected override void OnBackKey() => Hide();

    public static ZombieParameters? RecordOf(ZombieType zombie)
    {
        var z = SCR_JsonManager.jsonZombies;
        if (z == null) return null;
        return zombie switch
        {
            ZombieType.WALKER => z.walker,
            ZombieType.FLYER => z.flyer,
            ZombieType.RUSHER => z.rusher,
            ZombieType.SPITTER => z.spitter,
            ZombieType.TANKER => z.tanker,
            ZombieType.BOOMER => z.boomer,
            ZombieType.SUMMONER => z.summoner,
            ZombieType.REINCARNATOR => z.reincarnator,
            ZombieType.REINCARNATOR_2ND => z.reincarnator2nd,
            _ => null,
        };
    }

    public static Sprite? SpriteOf(ZombieType zombie)
    {
        var sprites = (SCR_MainMenu.templates ?? SCR_Templates.instance)?.ZOMBIE_SPRITES;
        int i = (int)zombie;
        return sprites != null && i >= 0 && i < sprites.Length ? sprites[i] : null;
    }
}
