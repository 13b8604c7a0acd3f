using Dreadhold.Platform;
using Dreadhold.Data;
using Dreadhold.Menu;

namespace Dreadhold.Services;

/// <summary>
/// The settings popup: music and sound switches and the language. The sound manager saves the
/// switches and localization the language; a language change re-texts every shown label at
/// once. The popup plays no tap sound of its own.
/// </summary>
public partial class SCR_Settings : SCR_Popup
{
    public Sprite? SPR_SETTING_ENABLED, SPR_SETTING_DISABLED;
    public Sprite? SPR_ENGLISH_SELECTED, SPR_ENGLISH_UNSELECTED, SPR_VIETNAMESE_SELECTED, SPR_VIETNAMESE_UNSELECTED;

    /// <summary>The images of the four buttons.</summary>
    public Image? btnMusic, btnSound, btnEnglish, btnVietnamese;

    protected override void OnShown()
    {
        base.OnShown();
        RefreshMusic();
        RefreshSound();
        RefreshLanguage();
    }

    public void OnClickMusic()
    {
        SCR_SoundManager.enableMusic = !SCR_SoundManager.enableMusic;
        ON_MUSIC_SETTING_CHANGED.Raise();
        RefreshMusic();
    }

    public void OnClickSound()
    {
        SCR_SoundManager.enableSound = !SCR_SoundManager.enableSound;
        ON_SOUND_SETTING_CHANGED.Raise();
        RefreshSound();
    }

    public void OnClickEnglish()
    {
        SCR_Localization.ChangeLanguage(Language.EN);
        RefreshLanguage();
    }

    public void OnClickVietnamese()
    {
        SCR_Localization.ChangeLanguage(Language.VI);
        RefreshLanguage();
    }

    public void OnClickClose() => Object.SetActive(false);

    protected override void OnBackKey() => OnClickClose();

    private void RefreshMusic() => Set(btnMusic, SCR_SoundManager.enableMusic ? SPR_SETTING_ENABLED : SPR_SETTING_DISABLED);

    private void RefreshSound() => Set(btnSound, SCR_SoundManager.enableSound ? SPR_SETTING_ENABLED : SPR_SETTING_DISABLED);

    private void RefreshLanguage()
    {
        bool english = SCR_Localization.language == Language.EN;
        bool vietnamese = SCR_Localization.language == Language.VI;
        Set(btnEnglish, english ? SPR_ENGLISH_SELECTED : SPR_ENGLISH_UNSELECTED);
        Set(btnVietnamese, vietnamese ? SPR_VIETNAMESE_SELECTED : SPR_VIETNAMESE_UNSELECTED);
    }

    private static void Set(Image? img, Sprite? sprite)
    {
        if (img != null) img.Sprite = sprite;
    }
}
