using Dreadhold.Platform;
using Dreadhold.Events;
using Dreadhold.Data;
using Dreadhold.Menu;
using Dreadhold.Progress;
using Dreadhold.Services;

namespace Dreadhold.Battle;

// How a battle ends, the chest that follows and the moves to the next scene.
public partial class SCR_Gameplay
{
    public void Victory()
    {
        if (state != GameState.PLAY) return;
        // Stars, the next stage, quest points and what follows are one write: a kill in the middle
        // must not leave the stars saved and the next level locked.
        using var batch = Engine.Current.Preferences.BeginBatch();
        int stars = CalculateStars();
        if (SCR_Profile.GetStars(levelToLoad) < stars) SCR_Profile.SetStars(levelToLoad, stars);

        DisableGateCollider();
        HideBattleCanvases();
        cvsVictory?.SetActive(true);
        state = GameState.VICTORY;

        bool firstWin = false;
        if (!endlessMode)
        {
            // The first win of a level is the one that raises the highest stage.
            if (SCR_Profile.GetMaxStage() < levelToLoad + 1)
            {
                SCR_Profile.SetMaxStage(levelToLoad + 1);
                firstWin = true;
            }
        }
        GameEvents.Announce(GameEventKind.VICTORY, level: levelToLoad, count: stars, detail: firstWin ? GameEvents.FIRST_WIN : null);
        SCR_SoundManager.PlaySound(SoundType.VICTORY_SCREEN);

        DestroyAllUnits();

        SCR_LevelAnalytics.PassLevel(levelToLoad);
        if (endlessMode) SCR_FacebookManager.level_endless(levelToLoad, currentWave);
        else SCR_FacebookManager.level_completed(levelToLoad, stars);

        if (levelToLoad == 3) SCR_MainMenu.shouldShowRatingPopup = true;
    }

    public void Defeat()
    {
        if (endlessMode)
        {
            Victory();
            return;
        }
        if (state != GameState.PLAY) return;
        DisableGateCollider();
        HideBattleCanvases();
        cvsDefeat?.SetActive(true);
        state = GameState.DEFEAT;
        SCR_SoundManager.PlaySound(SoundType.DEFEAT_SCREEN);
        DestroyAllUnits();
        SCR_LevelAnalytics.FailLevel(levelToLoad);
        SCR_FacebookManager.level_failed(levelToLoad);
    }

    /// <summary>Stars from the barrier's health left, by the thresholds of the common table.</summary>
    public int CalculateStars()
    {
        var common = SCR_JsonManager.jsonCommon;
        if (barrier == null || common == null) return 0;
        return StarsFor(barrier.health, barrier.maxHealth, common);
    }

    public static int StarsFor(int health, int maxHealth, SCR_JsonCommon common)
    {
        float x = (maxHealth > 0 ? health / (float)maxHealth : 0f) + 0.001f;
        if (x >= common.healthPercentage3Stars) return 3;
        if (x >= common.healthPercentage2Stars) return 2;
        if (x >= common.healthPercentage1Star) return 1;
        return 0;
    }

    /// <summary>Destroys every listed soldier and zombie; the lists are kept and these are no kills.</summary>
    public void DestroyAllUnits()
    {
        foreach (var s in soldiers) if (s.Exists()) s.Destroy();
        foreach (var z in zombies) if (z.Exists()) z.Destroy();
    }

    private void DisableGateCollider()
    {
        if (!gate.Exists()) return;
        var list = new List<Collider>();
        gate!.GetComponents(list);
        foreach (var c in list) c.Enabled = false;
    }

    private void HideBattleCanvases()
    {
        deployment.HideMarks();
        cvsSpawn?.SetActive(false);
        cvsGameplay?.SetActive(false);
    }

    /// <summary>Offers the chest that follows a won battle; false when there is none.</summary>
    public bool ShowChest(AfterGacha afterGacha)
    {
        var gacha = SCR_JsonManager.jsonGacha;
        var screen = SCR_CanvasGacha.instance;
        if (gacha == null) return false;
        if (endlessMode)
        {
            if (gacha.endlessChests.Length == 0) return false;
            int i = Math.Clamp(currentWave - 1, 0, gacha.endlessChests.Length - 1);
            var entry = gacha.endlessChests[i];
            if (entry.rewards == null || entry.rewards.Length == 0) return false;
            return screen != null && screen.ShowEndlessRewards(entry, afterGacha);
        }

        foreach (var chest in gacha.onboardingChests)
        {
            if (chest.stage != levelToLoad) continue;
            string key = "onboardingReceived_" + levelToLoad.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (SCR_Save.GetInt(key, 0) != 1)
            {
                if (screen == null) return false;
                // The key goes in with the chest's own credit: a kill leaves both or neither.
                using (Engine.Current.Preferences.BeginBatch())
                {
                    if (!screen.ShowOnboardingChest(chest, afterGacha)) return false;
                    SCR_Save.SetInt(key, 1);
                }
                return true;
            }
            break;
        }

        float r = Engine.Current.Random.Battle.NextFloat();
        int s = SCR_Profile.GetStars(levelToLoad);
        int d = SCR_Profile.GetMaxStage() - levelToLoad;
        float[] chances;
        ChestType grade;
        switch (s)
        {
            case 3: chances = gacha.victoryChests.goldChance; grade = ChestType.GOLD; break;
            case 2: chances = gacha.victoryChests.silverChance; grade = ChestType.SILVER; break;
            case 1: chances = gacha.victoryChests.bronzeChance; grade = ChestType.BRONZE; break;
            default: return false;
        }
        if (d >= 0 && d < chances.Length && r < chances[d])
            return screen != null && screen.ShowVictoryChest(grade, afterGacha);
        return false;
    }

    public void NextLevel()
    {
        if (levelToLoad >= NUMBER_LEVELS)
        {
            SCR_SceneManager.LoadScene(SceneState.MAIN_MENU);
            return;
        }
        levelToLoad++;
        SCR_SceneManager.LoadScene(SceneState.GAMEPLAY);
    }

    public void Pause()
    {
        Time.TimeScale = 0;
        pausePopup?.SetActive(true);
        RaisePaused();
    }

    /// <summary>Resumes after a pause (the pause popup calls it).</summary>
    public void Resume()
    {
        Time.TimeScale = 1;
        pausePopup?.SetActive(false);
        RaiseResumed();
    }

    public void NextWave()
    {
        currentWave++;
        ActionExt.Raise(ON_WAVE_CHANGED);
        Log.Debug("current wave " + (currentWave + 1));
    }
}
