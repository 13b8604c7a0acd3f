using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Content.Deck;
using Dreadhold.Data;
using Dreadhold.Tutorial;
using Dreadhold.Menu;
using Dreadhold.Content.Quests;
using Color = Dreadhold.Platform.Color;

namespace Dreadhold.Content.Flow;

/// <summary>
/// A developer's shortcut to the battle's screens for a look at them: once the battle has run
/// for a moment it opens the named one (pause, victory, defeat, upgrade). Not reachable in play.
/// </summary>
public static class DevScreens
{
    public static readonly string[] Names = ["pause", "victory", "defeat", "upgrade", "wood-box", "spawn-point", "meat", "zone", "barrel", "drag", "gate", "full-mana", "dropped", "gate-fight", "marks", "quests", "daily-rewards", "units",
        .. DeckScreens.Names, .. MenuDevScreens.Names];

    /// <summary>A name the option takes: one of <see cref="Names"/>, or a chest as chest:KIND:N[:TAPS].</summary>
    public static bool IsKnown(string name) => Names.Contains(name) || Chest.ChestDevScreen.TryParse(name, out _, out _, out _);

    /// <summary>The screens that open in the main menu (without --level).</summary>
    public static bool IsMenuScreen(string name) => name is "quests" or "daily-rewards" || DeckScreens.Names.Contains(name) || MenuDevScreens.Names.Contains(name);

    /// <summary>Opens the screen once the battle has played <paramref name="afterSeconds"/>; true once done.</summary>
    public static bool TryOpen(string name, float afterSeconds = 1.5f)
    {
        if (name == "units")
        {
            // The contact sheet replaces whatever scene is up, with the chapter of --level's battle.
            Engine.Current.Scenes.Load(Battle.UnitSheet.NAME);
            return true;
        }
        if (DeckScreens.Names.Contains(name)) return DeckScreens.TryOpen(name);
        if (MenuDevScreens.Names.Contains(name)) return MenuDevScreens.TryOpen(name, afterSeconds);
        if (name.StartsWith(Chest.ChestDevScreen.PREFIX, StringComparison.Ordinal)) return Chest.ChestDevScreen.TryOpen(name, afterSeconds);
        if (IsMenuScreen(name)) return TryOpenMenuScreen(name, afterSeconds);
        var battle = SCR_Gameplay.instance;
        if (battle == null || !battle.Exists() || Time.UnscaledElapsedTime < afterSeconds) return false;
        switch (name)
        {
            case "pause": battle.Pause(); break;
            case "victory": battle.Victory(); break;
            case "defeat": battle.Defeat(); break;
            // Level 2's later tutorial steps, to look at without playing up to them.
            case "wood-box": SCR_Tutorial.gameplayInstance?.TryShowStep(TutorialStep.WOOD_BOX); break;
            case "spawn-point": SCR_Tutorial.gameplayInstance?.TryShowStep(TutorialStep.SPAWN_POINT); break;
            case "meat": SCR_Tutorial.gameplayInstance?.TryShowStep(TutorialStep.DROP_MEAT); break;
            // And level 1's.
            case "drag": SCR_Tutorial.gameplayInstance?.TryShowStep(TutorialStep.DRAG_CARD_MELEE_BRAWLER); break;
            case "gate": SCR_Tutorial.gameplayInstance?.TryShowStep(TutorialStep.DESTROY_GATE); break;
            case "full-mana": SCR_Tutorial.gameplayInstance?.TryShowStep(TutorialStep.FULL_MANA); break;
            // The hand right after a card is played from it.
            case "dropped":
            {
                var hand = battle.scrCanvasSpawn;
                var cam = Camera.Main;
                if (hand == null || cam == null || hand.scrButtons.Count == 0) break;
                var first = hand.scrButtons[0];
                hand.SetManaIncludeFloat(SCR_CanvasSpawn.MANA_MAX);
                var centre = Canvas.CanvasToScreen(Engine.Current.Screen, first.Object.GetRect().GetWorldRect().Center);
                battle.deployment.ChooseFromHand(first, centre);
                var at = cam.WorldToScreenPoint(new System.Numerics.Vector3(0.5f, 0, battle.spawnZoneTop - 2.5f));
                battle.deployment.PlayAt(new System.Numerics.Vector2(at.X, at.Y));
                break;
            }
            // A handful of soldiers already at the gate, to look at the fight there.
            case "gate-fight":
            {
                var templates = SCR_Gameplay.templates;
                CardType[] kinds = [CardType.MELEE_BRAWLER, CardType.SWAT, CardType.FLAME_THROWER, CardType.SNIPER, CardType.MELEE_BRAWLER, CardType.SWAT];
                for (int i = 0; i < kinds.Length; i++)
                {
                    var obj = templates?.SoldierTemplate(kinds[i])?.Instantiate(new System.Numerics.Vector3(-3.5f + 1.4f * i, 0, 10.5f - (i % 2)));
                    obj?.GetComponent<Dreadhold.Entities.Soldiers.SCR_Soldier>()?.SwitchState(Dreadhold.Entities.Soldiers.SoldierState.IDLE);
                }
                break;
            }
            case "zone": SCR_Tutorial.gameplayInstance?.TryShowStep(TutorialStep.DEPLOYMENT_ZONE_FIRST_EXPANSION); break;
            case "barrel":
                if (SCR_Tutorial.gameplayInstance is SCR_GameplayTutorial t)
                {
                    t.bioBarrel = Engine.Current.Scenes.Active?.RootObjects.FirstOrDefault(o => o.Name == "BIO_BARREL");
                    t.TryShowStep(TutorialStep.DESTROY_BIO_BARREL);
                }
                break;
            case "marks": ShowMarks(battle); break;
            case "upgrade":
                var screen = SCR_CanvasGameplay.instance;
                if (battle.scrCanvasSpawn != null)
                    battle.scrCanvasSpawn.deck = [CardType.MELEE_BRAWLER, CardType.SWAT, CardType.SNIPER, CardType.FLAME_THROWER, CardType.MEAT, CardType.INFERNO_TOWER];
                screen?.ShowUpgradeCards();
                break;
        }
        return true;
    }

    // Both placement marks, square in the zone and round further up, to compare them side by side.
    private static void ShowMarks(SCR_Gameplay battle)
    {
        static void Put(SceneObject? mark, Material? look, float x, float z, int size)
        {
            if (mark == null) return;
            mark.Transform.Position = new System.Numerics.Vector3(x, 0.02f, z);
            mark.Transform.LocalScale = new System.Numerics.Vector3(size, 1, size);
            var r = mark.GetComponentInChildren<MeshRenderer>(true);
            if (r != null && look != null) r.SharedMaterial = look;
            mark.SetActive(true);
        }
        var t = SCR_Gameplay.templates;
        var d = battle.deployment;
        Put(d.highlight, d.MAT_HIGHLIGHT, -3, -13, 2);
        Put(d.highlightRed, d.MAT_HIGHLIGHT_RED, 3, -13, 2);
        Put(t?.PFB_HIGHLIGHT?.Instantiate(System.Numerics.Vector3.Zero), d.MAT_HIGHLIGHT_CIRCLE, -3.5f, -7.5f, 3);
        Put(t?.PFB_HIGHLIGHT_RED?.Instantiate(System.Numerics.Vector3.Zero), d.MAT_HIGHLIGHT_RED_CIRCLE, 3.5f, -7.5f, 3);
    }

    // The menu's pages: once the main menu has run a moment, its quest page or daily reward popup.
    private static bool TryOpenMenuScreen(string name, float afterSeconds)
    {
        var menu = SCR_MainMenu.instance;
        // After the menu's first frame, which opens a page of its own.
        if (menu == null || !menu.Exists() || menu.midnight == default || Time.UnscaledElapsedTime < afterSeconds) return false;
        switch (name)
        {
            case "quests":
                menu.OnClickQuest();
                break;
            case "daily-rewards":
                var popup = menu.scrDailyRewards;
                if (popup == null) return true;
                popup.Load();
                // A look at the popup even on a day it would not come.
                if (!popup.Object.ActiveSelf)
                {
                    popup.Object.SetActive(true);
                    popup.RefreshDays();
                }
                break;
        }
        return true;
    }
}
