using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Events;
using Dreadhold.Data;
using Dreadhold.Entities.Obstacles;
using Dreadhold.Entities.Soldiers;
using Dreadhold.Services;
using Dreadhold.Tutorial;

namespace Dreadhold.Battle;

/// <summary>
/// The card picked from the hand: what it is, the button it came from, the side of its footprint
/// in tiles, and where the press that chose it began (screen pixels).
/// </summary>
public sealed record ChosenCard(CardType Type, CardCategory Category, SCR_SpawnButton Button, int Size, Vector2 PressedAt);

/// <summary>
/// Card deployment for one battle: choosing a card, dragging it over the map with a green or red
/// mark, and playing it on release; the taps on bio barrels and supply houses.
/// </summary>
public sealed class SCR_Deployment
{
    /// <summary>Fraction of the screen height the pointer must travel before a mark shows.</summary>
    public const float DISTANCE_ALLOW_SPAWN = 0.025f;

    /// <summary>Spells may land anywhere on the map: the zone drawn for them covers all of it.</summary>
    public const float WHOLE_MAP_DEPTH = 32f;

    /// <summary>Seconds the red mark stays after a click on the map that could not play the card.</summary>
    public const float RED_MARK_FLASH = 0.4f;

    /// <summary>The number keys that choose the hand's slots, the first slot first.</summary>
    public static readonly Key[] SLOT_KEYS = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6];

    private readonly SCR_Gameplay battle;

    public Material? MAT_HIGHLIGHT, MAT_HIGHLIGHT_RED, MAT_HIGHLIGHT_CIRCLE, MAT_HIGHLIGHT_RED_CIRCLE;

    /// <summary>The green and the red mark; made by the battle from its templates.</summary>
    public SceneObject? highlight, highlightRed;

    /// <summary>The chosen card; it stays chosen after it is played.</summary>
    public ChosenCard? chosen;

    /// <summary>False for the rest of a press that began on a bio barrel or a supply house.</summary>
    public bool allowChoosingPosition;

    /// <summary>The pointer has moved far enough from where the card was chosen.</summary>
    public bool farEnough;

    // Where the last press began, and how long a refused click's red mark has left.
    private Vector2 pressAt;
    private float redFlash;

    public SCR_Deployment(SCR_Gameplay battle) => this.battle = battle;

    public bool choosingPosition => chosen != null;

    // ---- Choosing a card ----

    /// <summary>
    /// A press on a card of the hand at <paramref name="pressedAt"/>: the other cards drop back,
    /// this one rises and is chosen. A card already raised ignores the press.
    /// </summary>
    public bool ChooseFromHand(SCR_SpawnButton button, Vector2 pressedAt)
    {
        if (button.state != ButtonState.UP) return false;
        battle.scrCanvasSpawn?.ResetPlayerChoice();
        button.Raise();
        Choose(button, pressedAt);
        SCR_SoundManager.PlaySound(SoundType.CARD_TAP);
        return true;
    }

    /// <summary>The same press for the card in hand slot <paramref name="slot"/> (0 is the leftmost); false without one.</summary>
    public bool ChooseFromHand(int slot, Vector2 pressedAt)
    {
        var buttons = battle.scrCanvasSpawn?.scrButtons;
        if (buttons == null || slot < 0 || slot >= buttons.Count || !buttons[slot].Exists()) return false;
        return ChooseFromHand(buttons[slot], pressedAt);
    }

    /// <summary>
    /// A number key: the card in that slot, as a press at its button's centre would choose it,
    /// and only where such a press would reach the button (not under a popup).
    /// </summary>
    public bool ChooseBySlotKey(int slot)
    {
        var buttons = battle.scrCanvasSpawn?.scrButtons;
        if (buttons == null || slot < 0 || slot >= buttons.Count) return false;
        var button = buttons[slot];
        if (!button.Exists() || !Reachable(button, out var centre)) return false;
        return ChooseFromHand(button, centre);
    }

    /// <summary>Lets go of the chosen card: the hand drops back, the marks and the zone go.</summary>
    public void ClearChoice()
    {
        if (chosen == null) return;
        chosen = null;
        farEnough = false;
        redFlash = 0;
        HideMarks();
        battle.scrCanvasSpawn?.ResetPlayerChoice();
        battle.SetZoneFloat(0);
        battle.showingDeploymentZone = false;
    }

    /// <summary>
    /// The keys of a step: 1-6 choose a card, the secondary button or the back key let go of the
    /// chosen one (while its card could be pressed). True when the back key was used up so.
    /// </summary>
    public bool StepKeys(InputState input)
    {
        bool backUsed = false;
        if ((input.SecondaryDown || input.BackPressed) && chosen is { } c && c.Button.Exists() && Reachable(c.Button, out _))
        {
            backUsed = input.BackPressed;
            ClearChoice();
        }
        for (int k = 0; k < SLOT_KEYS.Length; k++)
            if (input.GetKeyDown(SLOT_KEYS[k])) ChooseBySlotKey(k);
        return backUsed;
    }

    private static bool Reachable(SCR_SpawnButton button, out Vector2 centre)
    {
        centre = default;
        var b = button.Object.GetComponent<Button>();
        return b != null && UiSystem.Of(Engine.Current).WouldReach(b, out centre);
    }

    /// <summary>Chooses the button's card by its kind, without touching the hand.</summary>
    public void Choose(SCR_SpawnButton button, Vector2 pressedAt)
    {
        var type = button.cardType;
        switch (type)
        {
            case CardType.LIGHTNING_STRIKES:
            case CardType.MEAT:
            case CardType.MOLOTOV_COCKTAIL:
                ChooseSpellPosition(type, button, pressedAt);
                break;
            case CardType.DRONE_FACTORY:
            case CardType.INFERNO_TOWER:
                ChooseBuildingPosition(type, button, pressedAt);
                break;
            default:
                ChooseSoldierPosition(type, button, pressedAt);
                break;
        }
    }

    public void ChooseSoldierPosition(CardType type, SCR_SpawnButton button, Vector2 pressedAt)
    {
        Choose(CardCategory.SOLDIER, type, button, SCR_Soldier.GetSpawnSize(type), pressedAt);
        ShowZoneUnlessCooling(button, battle.spawnZoneHeight);
    }

    public void ChooseSpellPosition(CardType type, SCR_SpawnButton button, Vector2 pressedAt)
    {
        int size = chosen?.Size ?? 1;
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
        int size = chosen?.Size ?? 1;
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
        battle.SetZoneFloat(button.IsCoolingDown() ? 0 : battle.spawnZoneHeight);
        battle.showingDeploymentZone = true;
    }

    private void Choose(CardCategory category, CardType type, SCR_SpawnButton button, int size, Vector2 pressedAt)
    {
        chosen = new ChosenCard(type, category, button, Math.Max(1, size), pressedAt);
        farEnough = false;
    }

    private void ShowZoneUnlessCooling(SCR_SpawnButton button, float depth)
    {
        bool cooling = button.IsCoolingDown();
        battle.SetZoneFloat(cooling ? 0 : depth);
        battle.showingDeploymentZone = !cooling;
    }

    /// <summary>How deep the zone is drawn for the chosen card (the whole map for spells); null with none chosen or it cooling down.</summary>
    public float? ChosenCardZoneDepth() =>
        chosen is { } c && c.Button.Exists() && !c.Button.IsCoolingDown()
            ? c.Category == CardCategory.SPELL ? WHOLE_MAP_DEPTH : battle.spawnZoneHeight
            : null;

    // ---- The frame ----

    /// <summary>Zone drawing, taps and the drag of the chosen card; the battle runs it only while in play.</summary>
    public void Step(InputState input)
    {

        var pointer = input.PointerPosition;
        if (redFlash > 0)
        {
            redFlash -= Time.UnscaledDeltaTime;
            if (redFlash <= 0 && !input.PointerHeld) highlightRed?.SetActive(false);
        }
        if (input.PointerDown)
        {
            pressAt = pointer;
            // A new press ends a refused click's mark; its own drag shows what it needs.
            if (redFlash > 0) highlightRed?.SetActive(false);
            redFlash = 0;
            var ray = RayThrough(pointer);
            bool barrel = ray.HasValue && CheckTapBioBarrel(ray.Value);
            bool house = ray.HasValue && CheckTapSuppleHouseMana(ray.Value);
            allowChoosingPosition = !(barrel || house);
        }
        ShowZone(input.PointerHeld && allowChoosingPosition);

        if (chosen == null || !allowChoosingPosition) return;
        if (input.PointerHeld) Drag(pointer);
        if (input.PointerUp)
        {
            bool red = highlightRed != null && highlightRed.ActiveSelf;
            bool click = Vector2.DistanceSquared(pointer, pressAt) < Threshold * Threshold;
            // A click is over before a mark could be seen: a refused one leaves the red mark a moment.
            if (!Drop() && red && click)
            {
                highlightRed!.SetActive(true);
                redFlash = RED_MARK_FLASH;
            }
        }
    }

    /// <summary>
    /// The zone is tinted only while a finger holds the chosen card (on its button or on the map)
    /// and while a zone lesson is up; a chosen card at rest leaves the map clear.
    /// </summary>
    private void ShowZone(bool held)
    {
        float? depth = held ? ChosenCardZoneDepth() : null;
        if (depth is null && battle.zoneLessonShown) depth = battle.spawnZoneHeight;
        battle.SetZoneFloat(depth ?? 0);
        battle.showingDeploymentZone = depth != null;
    }

    private static float Threshold => DISTANCE_ALLOW_SPAWN * Engine.Current.Screen.Height;

    /// <summary>Plays the chosen card at a screen position at once, without a drag; true when it was played.</summary>
    public bool PlayAt(Vector2 screen)
    {
        if (chosen == null) return false;
        Aim(screen);
        return Drop();
    }

    private static Ray? RayThrough(Vector2 screen)
    {
        var cam = Camera.Main;
        return cam == null ? null : cam.ScreenPointToRay(screen);
    }

    private void Drag(Vector2 pointer)
    {
        if (!farEnough)
        {
            float min = Threshold;
            var d = pointer - chosen!.PressedAt;
            if (d.LengthSquared() < min * min) return;
            farEnough = true;
        }
        Aim(pointer);
    }

    /// <summary>Shows the green mark where the card can land under the pointer, the red one where it cannot.</summary>
    private void Aim(Vector2 pointer)
    {
        var card = chosen!;
        var ray = RayThrough(pointer);
        if (!ray.HasValue || !Physics.Raycast(ray.Value.Origin, ray.Value.Direction, out var hit, float.PositiveInfinity, SCR_Gameplay.LAYER_GRID)
            || UiSystem.Of(Engine.Current).IsPointerOverUi())
        {
            HideMarks();
            return;
        }

        int s = card.Size;
        var type = card.Type;
        var (m, o) = Snap(hit.Point.X, hit.Point.Z, s);
        bool spell = card.Category == CardCategory.SPELL;
        bool inside = spell || InsideZone(m, o, s);
        bool blocked = false;
        if (type != CardType.LIGHTNING_STRIKES && type != CardType.MOLOTOV_COCKTAIL)
        {
            var (minX, maxX) = FootprintTiles(m, s);
            var (minZ, maxZ) = FootprintTiles(o, s);
            blocked = SpawnZoneIntersectsWithObstacle(minX, maxX, minZ, maxZ, out _);
        }
        bool tutorialOk = SCR_Tutorial.currentStep != TutorialStep.DROP_MEAT
            || (battle.scrTutorial?.CheckMeatPosition(m, o) ?? true);
        bool round = type is CardType.MOLOTOV_COCKTAIL or CardType.LIGHTNING_STRIKES;
        // The marks are planes on the ground: s x s tiles is (s, 1, s).
        var scale = new Vector3(s, 1, s);
        var button = card.Button;

        if (inside && !blocked && tutorialOk && button.Exists() && !button.IsCoolingDown() && button.EnoughMana())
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

    /// <summary>The release: a green mark plays the card there; either mark goes away. True when a card was played.</summary>
    private bool Drop()
    {
        bool green = highlight != null && highlight.ActiveSelf;
        bool red = highlightRed != null && highlightRed.ActiveSelf;
        if (!green && !red) return false;
        var card = chosen!;
        if (green)
        {
            switch (card.Category)
            {
                case CardCategory.SOLDIER: SpawnSoldier(card.Type); break;
                case CardCategory.BUILDING: SpawnBuilding(card.Type); break;
                case CardCategory.SPELL: SpawnSpell(card.Type); break;
            }
            card.Button.CoolDown();
            card.Button.Settle();
            battle.SetZoneFloat(0);
            battle.showingDeploymentZone = false;
        }
        HideMarks();
        return green;
    }

    // ---- The marks ----

    /// <summary>Makes both marks from the templates, hidden.</summary>
    public void CreateMarks(SCR_Templates? templates)
    {
        if (templates?.PFB_HIGHLIGHT != null) highlight = templates.PFB_HIGHLIGHT.Instantiate(Vector3.Zero);
        if (templates?.PFB_HIGHLIGHT_RED != null) highlightRed = templates.PFB_HIGHLIGHT_RED.Instantiate(Vector3.Zero);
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

    public void HideMarks()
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
        return o >= battle.spawnZoneBottom + half && o <= battle.spawnZoneTop - half && m >= -8 + half && m <= 8 - half;
    }

    /// <summary>Casts up under each tile of the footprint; any obstacle above blocks it.</summary>
    public static bool SpawnZoneIntersectsWithObstacle(int minX, int maxX, int minZ, int maxZ, out RaycastHit hit)
    {
        for (int x = minX; x <= maxX; x++)
            for (int z = minZ; z <= maxZ; z++)
                if (Physics.Raycast(new Vector3(x - 0.5f, -10, z - 0.5f), Vector3.UnitY, out hit, float.PositiveInfinity, SCR_Gameplay.MASK_OBSTACLES))
                    return true;
        hit = default;
        return false;
    }

    // ---- Playing the card ----

    private Vector3 MarkPosition => highlight != null ? highlight.Transform.Position : Vector3.Zero;

    // Where the three SWAT soldiers of one card stand around the mark.
    private static readonly Vector3[] SwatOffsets = [new(-0.5f, 0, 0), new(0.5f, 0, 0), new(0, 0, -1)];

    public void SpawnSoldier(CardType type)
    {
        var p = MarkPosition;
        p.Y = 0;
        int cost = 0;
        var t = SCR_Gameplay.templates;
        if (type == CardType.SWAT)
        {
            var template = t?.PFB_SOLDIER_SWAT;
            for (int k = 0; k < SwatOffsets.Length && template != null; k++)
            {
                var at = p + SwatOffsets[k];
                // Its look and its place in the battle's lists are part of what the new soldier costs.
                using (template.Spawning())
                {
                    var soldier = template.Instantiate(at);
                    soldier.GetComponent<SCR_Swat>()?.SetAnimatorController(k);
                    battle.AddSoldier(soldier);
                }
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
                using (template.Spawning()) battle.AddSoldier(template.Instantiate(p));
                cost = SCR_Card.GetSpawnCost(type);
            }
        }
        battle.scrCanvasSpawn?.DecreaseMana(cost);
        GameEvents.Announce(GameEventKind.CARD_PLAYED, type, SCR_Gameplay.levelToLoad);
    }

    public void SpawnSpell(CardType type)
    {
        var at = MarkPosition;
        var t = SCR_Gameplay.templates;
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
                if (meat != null) battle.AddMeat(meat);
                cost = spells.meat.spawnCost;
                SpawnEffect(at);
                break;
        }
        battle.scrCanvasSpawn?.DecreaseMana(cost);
        GameEvents.Announce(GameEventKind.CARD_PLAYED, type, SCR_Gameplay.levelToLoad);
    }

    public void SpawnBuilding(CardType type)
    {
        var t = SCR_Gameplay.templates;
        var template = type switch
        {
            CardType.DRONE_FACTORY => t?.PFB_BUILDING_DRONE_FACTORY,
            CardType.INFERNO_TOWER => t?.PFB_BUILDING_INFERNO_TOWER,
            _ => null,
        };
        if (template == null) return;
        battle.AddBuilding(template.Instantiate(MarkPosition));
        battle.scrCanvasSpawn?.DecreaseMana(SCR_Card.GetSpawnCost(type));
        GameEvents.Announce(GameEventKind.CARD_PLAYED, type, SCR_Gameplay.levelToLoad);
    }

    private void SpawnEffect(Vector3 at) => battle.PFB_SPAWN_EFFECT?.Instantiate(at + SCR_Gameplay.spawnEffectOffset);

    // ---- Taps ----

    public bool CheckTapBioBarrel(Ray ray)
    {
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, float.PositiveInfinity, SCR_Gameplay.LAYER_BIO_BARREL)) return false;
        var barrel = hit.Object;
        var p = barrel.Transform.Position;
        SCR_Gameplay.templates?.PFB_BIO_BARREL_EFFECT?.Instantiate(new Vector3(p.X, 0, p.Z));
        barrel.Destroy();
        GameEvents.Announce(GameEventKind.BIO_BARREL_TAPPED, level: SCR_Gameplay.levelToLoad);
        return true;
    }

    public bool CheckTapSuppleHouseMana(Ray ray)
    {
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, float.PositiveInfinity, SCR_Gameplay.LAYER_SUPPLY_HOUSE)) return false;
        int mana = SCR_JsonManager.jsonObstacles?.supplyHouseMana.mana ?? 0;
        var house = hit.Object;
        SCR_BonusMana.Show(house.Transform.Position, mana);
        battle.scrCanvasSpawn?.IncreaseMana(mana);
        house.Destroy();
        GameEvents.Announce(GameEventKind.SUPPLY_HOUSE_TAPPED, level: SCR_Gameplay.levelToLoad, count: mana);
        return true;
    }
}
