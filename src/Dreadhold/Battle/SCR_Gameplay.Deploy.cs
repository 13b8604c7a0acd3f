using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Events;
using Dreadhold.Data;
using Dreadhold.Entities.Obstacles;
using Dreadhold.Entities.Soldiers;
using Dreadhold.Progress;
using Dreadhold.Services;
using Dreadhold.Tutorial;

namespace Dreadhold.Battle;

// Card deployment: choosing a card, dragging it over the map with a green or red mark, and
// playing it on release; the taps on bio barrels and supply houses.
public partial class SCR_Gameplay
{
    /// <summary>Fraction of the screen height the pointer must travel before a mark shows.</summary>
    public const float DISTANCE_ALLOW_SPAWN = 0.025f;

    /// <summary>Spells may land anywhere on the map: the zone drawn for them covers all of it.</summary>
    public const float WHOLE_MAP_DEPTH = 32f;

    public Material? MAT_HIGHLIGHT, MAT_HIGHLIGHT_CIRCLE, MAT_HIGHLIGHT_RED_CIRCLE;

    public bool choosingPosition;
    public CardCategory cardCategory;
    public CardType cardType = CardType.NONE;
    public int spawnSize = 1;
    public SCR_SpawnButton? activeButton;
    public Vector3 touchDownPosition;
    public bool farEnough;

    // ---- Choosing a card ----

    // Each choice comes with the pointer position of its press; without one, the pointer's position now.

    public void ChooseSoldierPosition(CardType type, SCR_SpawnButton button) => ChooseSoldierPosition(type, button, PointerNow);
    public void ChooseSpellPosition(CardType type, SCR_SpawnButton button) => ChooseSpellPosition(type, button, PointerNow);
    public void ChooseBuildingPosition(CardType type, SCR_SpawnButton button) => ChooseBuildingPosition(type, button, PointerNow);

    private static Vector2 PointerNow => Engine.Current.Input.PointerPosition;

    public void ChooseSoldierPosition(CardType type, SCR_SpawnButton button, Vector2 pressedAt)
    {
        Choose(CardCategory.SOLDIER, type, button, SCR_Soldier.GetSpawnSize(type), pressedAt);
        ShowZoneUnlessCooling(button, spawnZoneHeight);
    }

    public void ChooseSpellPosition(CardType type, SCR_SpawnButton button, Vector2 pressedAt)
    {
        int size = spawnSize;
        var spells = SCR_Card.jsonSpells;
        if (spells != null)
        {
            size = type switch
            {
                CardType.LIGHTNING_STRIKES => spells.lightningStrikes.spawnSize,
                CardType.MOLOTOV_COCKTAIL => spells.molotovCocktail.spawnSize,
                CardType.MEAT => spells.meat.spawnSize,
                _ => size,
            };
        }
        Choose(CardCategory.SPELL, type, button, size, pressedAt);
        ShowZoneUnlessCooling(button, WHOLE_MAP_DEPTH);
    }

    public void ChooseBuildingPosition(CardType type, SCR_SpawnButton button, Vector2 pressedAt)
    {
        int size = spawnSize;
        var buildings = SCR_Card.jsonBuildings;
        if (buildings != null)
        {
            size = type switch
            {
                CardType.DRONE_FACTORY => buildings.droneFactory.spawnSize,
                CardType.INFERNO_TOWER => buildings.infernoTower.spawnSize,
                _ => size,
            };
        }
        Choose(CardCategory.BUILDING, type, button, size, pressedAt);
        SetZoneFloat(button.IsCoolingDown() ? 0 : spawnZoneHeight);
        showingDeploymentZone = true;
    }

    private void Choose(CardCategory category, CardType type, SCR_SpawnButton button, int size, Vector2 pressedAt)
    {
        choosingPosition = true;
        cardCategory = category;
        cardType = type;
        spawnSize = Math.Max(1, size);
        activeButton = button;
        touchDownPosition = new Vector3(pressedAt.X, pressedAt.Y, 0);
        farEnough = false;
    }

    private void ShowZoneUnlessCooling(SCR_SpawnButton button, float depth)
    {
        bool cooling = button.IsCoolingDown();
        SetZoneFloat(cooling ? 0 : depth);
        showingDeploymentZone = !cooling;
    }

    // ---- The frame ----

    /// <summary>Zone drawing, taps and the drag of the chosen card; runs only while in play.</summary>
    private void StepDeployment()
    {
        var input = Engine.Current.Input;
        if (ChosenCardZoneDepth() is float depth)
        {
            SetZoneFloat(depth);
            showingDeploymentZone = true;
        }

        if (input.PointerDown)
        {
            var ray = PointerRay();
            bool barrel = ray.HasValue && CheckTapBioBarrel(ray.Value);
            bool house = ray.HasValue && CheckTapSuppleHouseMana(ray.Value);
            allowChoosingPosition = !(barrel || house);
        }

        if (!choosingPosition || !allowChoosingPosition) return;
        if (input.PointerHeld) Drag(input.PointerPosition);
        if (input.PointerUp) Drop();
    }

    private static Ray? PointerRay()
    {
        var cam = Camera.Main;
        return cam == null ? null : cam.ScreenPointToRay(Engine.Current.Input.PointerPosition);
    }

    private void Drag(Vector2 pointer)
    {
        if (!farEnough)
        {
            float min = DISTANCE_ALLOW_SPAWN * Engine.Current.Screen.Height;
            var d = pointer - new Vector2(touchDownPosition.X, touchDownPosition.Y);
            if (d.LengthSquared() < min * min) return;
            farEnough = true;
        }

        var ray = PointerRay();
        if (!ray.HasValue || !Physics.Raycast(ray.Value.Origin, ray.Value.Direction, out var hit, float.PositiveInfinity, LAYER_GRID)
            || UiSystem.Of(Engine.Current).IsPointerOverUi())
        {
            HideMarks();
            return;
        }

        int s = spawnSize;
        var (m, o) = Snap(hit.Point.X, hit.Point.Z, s);
        bool spell = cardCategory == CardCategory.SPELL;
        bool inside = spell || InsideZone(m, o, s);
        bool blocked = false;
        if (cardType != CardType.LIGHTNING_STRIKES && cardType != CardType.MOLOTOV_COCKTAIL)
        {
            var (minX, maxX) = FootprintTiles(m, s);
            var (minZ, maxZ) = FootprintTiles(o, s);
            blocked = SpawnZoneIntersectsWithObstacle(minX, maxX, minZ, maxZ, out _);
        }
        bool tutorialOk = SCR_Tutorial.currentStep != TutorialStep.DROP_MEAT
            || (scrTutorial?.CheckMeatPosition(m, o) ?? true);
        bool round = cardType is CardType.MOLOTOV_COCKTAIL or CardType.LIGHTNING_STRIKES;
        // The marks are planes on the ground: s x s tiles is (s, 1, s).
        var scale = new Vector3(s, 1, s);
        var button = activeButton;

        if (inside && !blocked && tutorialOk && button.Exists() && !button!.IsCoolingDown() && button.EnoughMana())
        {
            PlaceMark(highlight, new Vector3(m, hit.Point.Y + 0.02f, o), scale, round ? MAT_HIGHLIGHT_CIRCLE : MAT_HIGHLIGHT);
            highlightRed?.SetActive(false);
        }
        else
        {
            float y = blocked ? 0.82f : hit.Point.Y + 0.02f;
            PlaceMark(highlightRed, new Vector3(m, y, o), scale, round ? MAT_HIGHLIGHT_RED_CIRCLE : MAT_HIGHLIGHT_RED);
            highlight?.SetActive(false);
        }
    }

    private void Drop()
    {
        bool green = highlight != null && highlight.ActiveSelf;
        bool red = highlightRed != null && highlightRed.ActiveSelf;
        if (!green && !red) return;
        if (green)
        {
            switch (cardCategory)
            {
                case CardCategory.SOLDIER: SpawnSoldier(cardType); break;
                case CardCategory.BUILDING: SpawnBuilding(cardType); break;
                case CardCategory.SPELL: SpawnSpell(cardType); break;
            }
            activeButton?.CoolDown();
            SetZoneFloat(0);
            showingDeploymentZone = false;
            AddCardQuestPoints(cardType);
        }
        HideMarks();
    }

    private static void AddCardQuestPoints(CardType card)
    {
        if (!endlessMode && SCR_DailyQuests.IsQuestInProgress(QuestType.PLAY_A_LEVEL_X_CARD)
            && SCR_Upgrade.GetCardLevel(card) == SCR_DailyQuests.GetQuestParameter(QuestType.PLAY_A_LEVEL_X_CARD))
            SCR_Profile.IncreaseQuestPoints(QuestType.PLAY_A_LEVEL_X_CARD);
        if (SCR_DailyQuests.IsQuestInProgress(QuestType.PLAY_X_CARDS_WITH_Y_COSTS)
            && SCR_Card.GetSpawnCost(card) == SCR_DailyQuests.GetQuestParameter(QuestType.PLAY_X_CARDS_WITH_Y_COSTS))
            SCR_Profile.IncreaseQuestPoints(QuestType.PLAY_X_CARDS_WITH_Y_COSTS);
        if (SCR_DailyQuests.IsQuestInProgress(QuestType.PLAY_X_TYPE_OF_CARDS_Y_TIMES)
            && (int)SCR_Card.GetCardCategory(card) == SCR_DailyQuests.GetQuestParameter(QuestType.PLAY_X_TYPE_OF_CARDS_Y_TIMES))
            SCR_Profile.IncreaseQuestPoints(QuestType.PLAY_X_TYPE_OF_CARDS_Y_TIMES);
        if (SCR_DailyQuests.IsQuestInProgress(QuestType.PLAY_A_SPECIFIC_CARD)
            && (int)card == SCR_DailyQuests.GetQuestParameter(QuestType.PLAY_A_SPECIFIC_CARD))
            SCR_Profile.IncreaseQuestPoints(QuestType.PLAY_A_SPECIFIC_CARD);
    }

    private static void PlaceMark(SceneObject? mark, Vector3 position, Vector3 scale, Material? material)
    {
        if (mark == null) return;
        mark.Transform.Position = position;
        mark.Transform.LocalScale = scale;
        var renderer = material != null ? mark.GetComponentInChildren<MeshRenderer>(true) : null;
        if (renderer != null && renderer.SharedMaterial != material) renderer.SharedMaterial = material;
        mark.SetActive(true);
    }

    private void HideMarks()
    {
        highlight?.SetActive(false);
        highlightRed?.SetActive(false);
    }

    // ---- Geometry ----

    private static float RoundEven(float v) => MathF.Round(v, MidpointRounding.ToEven);

    /// <summary>Footprint centre: a tile centre for odd sides, a tile corner for even ones.</summary>
    public static (float m, float o) Snap(float x, float z, int size) => size % 2 == 1
        ? (RoundEven(x + 0.5f) - 0.5f, RoundEven(z + 0.5f) - 0.5f)
        : (RoundEven(x), RoundEven(z));

    /// <summary>The tile numbers a footprint of side <paramref name="size"/> centred at <paramref name="centre"/> covers on one axis.</summary>
    public static (int min, int max) FootprintTiles(float centre, int size)
    {
        float half = (size - 1) / 2f;
        return ((int)RoundEven(centre - half + 0.5f), (int)RoundEven(centre + half + 0.5f));
    }

    /// <summary>The whole footprint lies in the zone.</summary>
    public bool InsideZone(float m, float o, int size)
    {
        float half = size / 2f;
        return o >= spawnZoneBottom + half && o <= spawnZoneTop - half && m >= -8 + half && m <= 8 - half;
    }

    /// <summary>Casts up under each tile of the footprint; any obstacle above blocks it.</summary>
    public bool SpawnZoneIntersectsWithObstacle(int minX, int maxX, int minZ, int maxZ, out RaycastHit hit)
    {
        for (int x = minX; x <= maxX; x++)
            for (int z = minZ; z <= maxZ; z++)
                if (Physics.Raycast(new Vector3(x - 0.5f, -10, z - 0.5f), Vector3.UnitY, out hit, float.PositiveInfinity, MASK_OBSTACLES))
                    return true;
        hit = default;
        return false;
    }

    // ---- Playing the card ----

    public void SpawnSoldier(CardType type)
    {
        var p = highlight != null ? highlight.Transform.Position : Vector3.Zero;
        p.Y = 0;
        int cost = 0;
        var t = templates;
        if (type == CardType.SWAT)
        {
            var offsets = new[] { new Vector3(-0.5f, 0, 0), new Vector3(0.5f, 0, 0), new Vector3(0, 0, -1) };
            for (int k = 0; k < offsets.Length; k++)
            {
                var at = p + offsets[k];
                var soldier = t?.PFB_SOLDIER_SWAT?.Instantiate(at);
                if (soldier == null) continue;
                soldier.GetComponent<SCR_Swat>()?.SetAnimatorController(k);
                AddSoldier(soldier);
                SpawnEffect(at);
            }
            cost = SCR_Card.jsonSoldiers.swat.spawnCost;
        }
        else
        {
            SpawnEffect(p);
            var template = t?.SoldierTemplate(type);
            if (template != null)
            {
                AddSoldier(template.Instantiate(p));
                cost = SCR_Card.GetSpawnCost(type);
            }
        }
        scrCanvasSpawn?.DecreaseMana(cost);
        GameEvents.Announce(GameEventKind.CARD_PLAYED, type, levelToLoad);
    }

    public void SpawnSpell(CardType type)
    {
        var at = highlight != null ? highlight.Transform.Position : Vector3.Zero;
        var t = templates;
        var spells = SCR_Card.jsonSpells;
        int cost = 0;
        switch (type)
        {
            case CardType.LIGHTNING_STRIKES:
                t?.PFB_SPELL_LIGHTNING_STRIKES?.Instantiate(at);
                cost = spells.lightningStrikes.spawnCost;
                break;
            case CardType.MOLOTOV_COCKTAIL:
                t?.PFB_SPELL_MOLOTOV_COCKTAIL?.Instantiate(new Vector3(at.X, 0, at.Z));
                cost = spells.molotovCocktail.spawnCost;
                break;
            case CardType.MEAT:
                var meat = t?.PFB_SPELL_MEAT?.Instantiate(at);
                if (meat != null) AddMeat(meat);
                cost = spells.meat.spawnCost;
                SpawnEffect(at);
                break;
        }
        scrCanvasSpawn?.DecreaseMana(cost);
        GameEvents.Announce(GameEventKind.CARD_PLAYED, type, levelToLoad);
    }

    public void SpawnBuilding(CardType type)
    {
        var at = highlight != null ? highlight.Transform.Position : Vector3.Zero;
        var template = type switch
        {
            CardType.DRONE_FACTORY => templates?.PFB_BUILDING_DRONE_FACTORY,
            CardType.INFERNO_TOWER => templates?.PFB_BUILDING_INFERNO_TOWER,
            _ => null,
        };
        if (template == null) return;
        AddBuilding(template.Instantiate(at));
        scrCanvasSpawn?.DecreaseMana(SCR_Card.GetSpawnCost(type));
        GameEvents.Announce(GameEventKind.CARD_PLAYED, type, levelToLoad);
    }

    private void SpawnEffect(Vector3 at)
    {
        if (PFB_SPAWN_EFFECT == null) return;
        PFB_SPAWN_EFFECT.Instantiate(at + spawnEffectOffset);
    }

    // ---- Taps ----

    public bool CheckTapBioBarrel(Ray ray)
    {
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, float.PositiveInfinity, LAYER_BIO_BARREL)) return false;
        var barrel = hit.Object;
        var p = barrel.Transform.Position;
        templates?.PFB_BIO_BARREL_EFFECT?.Instantiate(new Vector3(p.X, 0, p.Z));
        barrel.Destroy();
        GameEvents.Announce(GameEventKind.BIO_BARREL_TAPPED, level: levelToLoad);
        return true;
    }

    public bool CheckTapSuppleHouseMana(Ray ray)
    {
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, float.PositiveInfinity, LAYER_SUPPLY_HOUSE)) return false;
        int mana = SCR_JsonManager.jsonObstacles?.supplyHouseMana.mana ?? 0;
        var house = hit.Object;
        SCR_BonusMana.Show(house.Transform.Position, mana);
        scrCanvasSpawn?.IncreaseMana(mana);
        house.Destroy();
        GameEvents.Announce(GameEventKind.SUPPLY_HOUSE_TAPPED, level: levelToLoad, count: mana);
        return true;
    }
}
