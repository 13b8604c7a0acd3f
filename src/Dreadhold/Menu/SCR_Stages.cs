using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Events;
using Dreadhold.Progress;
using Dreadhold.Services;

namespace Dreadhold.Menu;

/// <summary>
/// The Stages page: one chapter of the map at a time, paged with wrap-around, opening on the
/// chapter of the level last chosen. A tap on a level opens its stage info, except the first
/// tap on level 4 while a deck card can be upgraded, which warns about it once.
/// </summary>
public partial class SCR_Stages : Component
{
    public const string KEY_SHOWED_UPGRADE_WARNING_POPUP = "showedUpgradeWarningPopup";

    /// <summary>The name a level tap is announced by (the level in the event's level).</summary>
    public const string BUTTON_LEVEL = "Level";

    public const int LEVELS_PER_CHAPTER = 10;

    /// <summary>The first chapter's endless level; a chapter's is this plus its offset.</summary>
    public const int FIRST_ENDLESS_LEVEL = SCR_Gameplay.LEVEL_ENDLESS + 1;

    public static SCR_Stages? instance;

    /// <summary>Its children are the chapters, child i being chapter i.</summary>
    public SceneObject? chapters;
    public SCR_StageInfo? scrStageInfo;
    public Button? btnPrev, btnNext;

    private int levelOffset;

    /// <summary>Every chapter object is a chapter (three: levels 1-10, 11-20, 21-30).</summary>
    private int numberChapters;

    private static readonly bool registered = Register();

    private static bool Register()
    {
        StaticResets.Register("Dreadhold.Menu.SCR_Stages", () => instance = null);
        return true;
    }

    public int LevelOffset => levelOffset;
    public int NumberChapters => numberChapters;
    public int ChapterIndex => levelOffset / LEVELS_PER_CHAPTER;

    protected override void OnCreate()
    {
        instance = this;
        numberChapters = chapters?.Transform.ChildCount ?? 0;
    }

    protected override void OnRemoved()
    {
        if (instance == this) instance = null;
    }

    protected override void OnBegin()
    {
        for (int i = 1; i < numberChapters; i++) Chapter(i)?.Object.SetActive(false);
        Chapter(0)?.Object.SetActive(true);
        Chapter(0)?.SetLevelOffset(0);
        // A level with no chapter here (the balance level) opens the first chapter.
        int c = SCR_Gameplay.GetChapterIndex();
        if (c > 0 && c < numberChapters) SetChapterIndex(c);
    }

    public void OnClickLevel(int level)
    {
        GameEvents.Announce(GameEventKind.BUTTON_TAPPED, level: level, detail: BUTTON_LEVEL);
        if (level == 4 && WarnAboutUpgrades()) return;
        scrStageInfo?.Show(level);
        SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
    }

    // The deck's first upgradable card decides: warned before, go on; else warn now, once.
    private bool WarnAboutUpgrades()
    {
        foreach (var card in SCR_Profile.battleDeck)
        {
            if (card == CardType.NONE || !SCR_Upgrade.CanUpgradeCard(card)) continue;
            if (SCR_Save.GetInt(KEY_SHOWED_UPGRADE_WARNING_POPUP, 0) == 1) return false;
            var popup = SCR_MainMenu.instance?.scrUpgradeWarningPopup;
            if (popup == null) return false;
            popup.Show(4);
            SCR_Save.SetInt(KEY_SHOWED_UPGRADE_WARNING_POPUP, 1);
            SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
            return true;
        }
        return false;
    }

    public void OnClickPrev()
    {
        Chapter(ChapterIndex)?.Object.SetActive(false);
        levelOffset -= LEVELS_PER_CHAPTER;
        if (levelOffset < 0) levelOffset = (numberChapters - 1) * LEVELS_PER_CHAPTER;
        ShowCurrent();
        SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
    }

    public void OnClickNext()
    {
        Chapter(ChapterIndex)?.Object.SetActive(false);
        if (levelOffset + LEVELS_PER_CHAPTER > (numberChapters - 1) * LEVELS_PER_CHAPTER) levelOffset = 0;
        else levelOffset += LEVELS_PER_CHAPTER;
        ShowCurrent();
        SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
    }

    private void SetChapterIndex(int chapterIndex)
    {
        Chapter(ChapterIndex)?.Object.SetActive(false);
        levelOffset = LEVELS_PER_CHAPTER * chapterIndex;
        ShowCurrent();
    }

    private void ShowCurrent()
    {
        var chapter = Chapter(ChapterIndex);
        if (chapter == null) return;
        chapter.Object.SetActive(true);
        chapter.SetLevelOffset(levelOffset);
    }

    public SCR_Chapter? Chapter(int index)
    {
        if (chapters == null || index < 0 || index >= chapters.Transform.ChildCount) return null;
        return chapters.Transform.GetChild(index).Object.GetComponent<SCR_Chapter>();
    }
}
