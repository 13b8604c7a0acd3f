using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Data;
using Dreadhold.Events;
using Dreadhold.Services;
using Dreadhold.Tutorial;

namespace Dreadhold.Battle;

/// <summary>
/// Draws the battle's tutorial steps on levels 1 and 2: a hand dragging from a card to its target,
/// pointers and highlights over a darkened map, with the battle frozen while most steps are up.
/// The menu's steps are handed over by loading the main menu.
/// </summary>
public partial class SCR_GameplayTutorial : SCR_Tutorial
{
    public const float WAIT_BEFORE_DRAG_CARD_MELEE_BRAWLER = 3.0f;
    public const float DESTROY_GATE_DURATION = 2.0f;
    public static readonly Vector2 DESTROY_OFFSET = Vector2.Zero;
    public static readonly Vector2 BARREL_HAND_OFFSET = new(0, 30);
    public const float DEPLOYMENT_ZONE_FIRST_EXPANSION_DURATION = 3.0f;
    public const float DEPLOYMENT_ZONE_SECOND_EXPANSION_DURATION = 2.0f;
    public const float WAIT_BEFORE_WOOD_BOX = 3.0f;
    public const float WOOD_BOX_DURATION = 2.0f;
    public const float SPAWN_POINT_DURATION = 2.0f;
    public const float WAIT_BEFORE_MEAT = 5.0f;
    public const float MEAT_MARGIN = 2.0f;
    public const float MOVE_UP_DISTANCE = 5.0f;
    public const int MEAT_WALKERS = 10;
    public static readonly Vector3 MEAT_WALKERS_CENTRE = new(-6, 0, 6);
    public const float MEAT_WALKERS_SPREAD = 2f;

    public SceneObject? hand;
    public SceneObject? dragCardTargetMeleeBrawler;
    public SceneObject? dragCardTargetFlameThrower;
    public SceneObject? dragCardTargetMeat;
    public SceneObject? protectBarrier;
    public SceneObject? destroyGate;
    public SceneObject? manaBarHighlight;
    public SceneObject? timerBackgroundHighlight;
    public SceneObject? deploymentZoneHighlightFirst;
    public SceneObject? deploymentZoneHighlightSecond;
    public SceneObject? barrelHand;
    public SceneObject? woodBoxHighlight;
    public SceneObject? woodBoxHighlightTarget;
    public SceneObject? spawnPointHighlight;
    public SceneObject? spawnPointHighlightTarget;
    public SceneObject? meatTargetHighlight;
    public SceneObject? txtLure;
    /// <summary>The words of the full-mana step.</summary>
    public SceneObject? txtFullMana;
    public SceneObject? darkenQuad;

    /// <summary>The card button of the drag steps (the first card on level 1, the flame thrower on level 2).</summary>
    public SCR_SpawnButton? cardToDrag;

    /// <summary>The meat card's button on level 2.</summary>
    public SCR_SpawnButton? cardToDragMeat;

    /// <summary>The barrel whose detection volume fired.</summary>
    public SceneObject? bioBarrel;

    public readonly List<SceneObject> woodBoxes = new();
    public SceneObject? spawnPoint;

    private Vector2 handStartPosition, handEndPosition;
    private RectTransform? rctHand;
    private Vector3 startPosition;
    private float timeDeploymentZone1 = -1, timeDeploymentZone2 = -1;
    private bool begun;
    // The drag hand belongs on screen (a drag step is up); it hides while a finger holds a card.
    private bool handShown;
    private TutorialStep? shownBeforeBegin;

    protected override void OnCreate()
    {
        base.OnCreate();
        rctHand = hand?.GetRect();
        gameplayInstance = this;
        GameEvents.Listen(OnGameEvent);
    }

    protected override void OnRemoved()
    {
        GameEvents.Unlisten(OnGameEvent);
        base.OnRemoved();
    }

    // ---- What the battle announces, and what it means for the lessons of levels 1 and 2 ----

    public void OnGameEvent(GameEvent e)
    {
        switch (e.kind)
        {
            case GameEventKind.CARD_PLAYED:
                var category = SCR_Card.GetCardCategory(e.card);
                if (category == CardCategory.SOLDIER && e.level == 1)
                {
                    TryCompleteStep(TutorialStep.DRAG_CARD_MELEE_BRAWLER);
                    if (currentStep == TutorialStep.FULL_MANA) TryCompleteStep(TutorialStep.FULL_MANA);
                }
                else if (category == CardCategory.SOLDIER && e.level == 2 && currentStep == TutorialStep.DRAG_CARD_FLAME_THROWER)
                    TryCompleteStep(TutorialStep.DRAG_CARD_FLAME_THROWER);
                else if (category == CardCategory.SPELL && e.level == 2 && currentStep == TutorialStep.DROP_MEAT)
                    TryCompleteStep(TutorialStep.DROP_MEAT);
                break;
            case GameEventKind.BIO_BARREL_TAPPED when e.level == 1:
                TryCompleteStep(TutorialStep.DESTROY_BIO_BARREL);
                break;
            // The first wall to fall opens the way to the spawn point: a player rarely burns them all.
            case GameEventKind.WOOD_WALL_DESTROYED when e.level == 2 && (e.count == 0 || IsCompleted(TutorialStep.WOOD_BOX)):
                TryShowStep(TutorialStep.SPAWN_POINT);
                break;
            case GameEventKind.SPAWN_POINT_DESTROYED when e.level == 2 && e.count == 0:
                OnDestroySpawnPoint();
                break;
            case GameEventKind.MANA_FULL when e.level == 1:
                TryShowStep(TutorialStep.FULL_MANA);
                break;
            case GameEventKind.HAND_DEALT when e.level == 2:
                TryShowStep(TutorialStep.DRAG_CARD_FLAME_THROWER);
                break;
            case GameEventKind.DEPLOYMENT_ZONE_GROWN when e.level == 1:
                if (e.count == 1) TryShowStep(TutorialStep.DEPLOYMENT_ZONE_FIRST_EXPANSION);
                else if (e.count == 2) TryShowStep(TutorialStep.DEPLOYMENT_ZONE_SECOND_EXPANSION);
                break;
        }
    }

    /// <summary>Level 1 holds the hand still (no card faces, no cool-down) until the first card is dragged.</summary>
    public static bool HoldsHand(int level) => level == 1 && !IsCompleted(TutorialStep.DRAG_CARD_MELEE_BRAWLER);

    /// <summary>
    /// The chest after lesson level 1 or 2 leads on to the next lesson (the deck, the upgrade),
    /// or to the next level when that lesson does not show; true when it did, whatever the chest offered.
    /// </summary>
    public static bool LeadOnAfterChest(int level, Action nextLevel)
    {
        if (level != 1 && level != 2) return false;
        var step = level == 1 ? TutorialStep.SELECT_DECK : TutorialStep.SELECT_CARD_TO_UPGRADE;
        var tutorial = instance;
        if (tutorial == null || !tutorial.TryShowStep(step)) nextLevel();
        return true;
    }

    /// <summary>Level 1 starts with a zombie standing in the field for the first card to meet.</summary>
    public static bool WantsStandingWalker(int level) => HoldsHand(level);

    /// <summary>Only level 1 points at the barrel when a zombie comes near it.</summary>
    public static bool WatchesBioBarrels(int level) => level == 1;

    /// <summary>A soldier past the middle of level 1's map: time to show the gate.</summary>
    public static void NoteSoldierAt(Vector3 position, int level)
    {
        if (level != 1 || position.Z < 0) return;
        if (IsCompleted(TutorialStep.DESTROY_GATE) || currentStep == TutorialStep.DESTROY_GATE) return;
        instance?.TryShowStep(TutorialStep.DESTROY_GATE);
    }

    /// <summary>The hand is dealt: level 1's lesson drags its first card.</summary>
    public void NoteHand(IReadOnlyList<SCR_SpawnButton> buttons, int level)
    {
        if (level == 1 && buttons.Count > 0) cardToDrag = buttons[0];
    }

    /// <summary>A card of the hand: level 2's lessons drag the flame thrower and the meat.</summary>
    public void NoteCard(SCR_SpawnButton button, CardType card, int level)
    {
        if (level != 2) return;
        if (card == CardType.MEAT) cardToDragMeat = button;
        else if (card == CardType.FLAME_THROWER) cardToDrag = button;
    }

    /// <summary>Level 2's wood boxes are lifted above the darkening while their lesson is up.</summary>
    public void NoteWoodBox(SceneObject box, int level)
    {
        if (level == 2) woodBoxes.Add(box);
    }

    /// <summary>Level 2's destructible spawn point is lifted while its lesson is up.</summary>
    public void NoteSpawnPoint(SceneObject point, int level)
    {
        if (level == 2) spawnPoint = point;
    }

    protected override void OnBegin()
    {
        rctHand ??= hand?.GetRect();
        foreach (var o in new[]
                 {
                     hand, barrelHand, protectBarrier, destroyGate, manaBarHighlight, timerBackgroundHighlight,
                     deploymentZoneHighlightFirst, deploymentZoneHighlightSecond, woodBoxHighlight, spawnPointHighlight,
                     meatTargetHighlight, txtLure, txtFullMana, darkenQuad,
                 })
            o?.SetActive(false);
        begun = true;
        // The hand may have shown a step while the scene was still being set up.
        if (shownBeforeBegin is { } early && currentStep == early) ShowStep(early);
        if (SCR_Gameplay.levelToLoad == 1) Invoke(ShowDragCardMeleeBrawler, WAIT_BEFORE_DRAG_CARD_MELEE_BRAWLER);
    }

    /// <summary>The steps that hold the battle still while they are up.</summary>
    public static bool FreezesBattle(TutorialStep step) => step is TutorialStep.DRAG_CARD_MELEE_BRAWLER or TutorialStep.FULL_MANA
        or TutorialStep.DESTROY_GATE or TutorialStep.DESTROY_BIO_BARREL or TutorialStep.DRAG_CARD_FLAME_THROWER
        or TutorialStep.WOOD_BOX or TutorialStep.SPAWN_POINT or TutorialStep.DROP_MEAT;

    public void ShowDragCardMeleeBrawler() => TryShowStep(TutorialStep.DRAG_CARD_MELEE_BRAWLER);
    public void ShowWoodBox() => TryShowStep(TutorialStep.WOOD_BOX);
    public void ShowMeat() => TryShowStep(TutorialStep.DROP_MEAT);

    /// <summary>The last destructible spawn point of level 2 is gone: the meat lesson follows.</summary>
    public void OnDestroySpawnPoint() => Invoke(ShowMeat, WAIT_BEFORE_MEAT);

    /// <summary>While the meat step is up, meat lands only in the square around its target.</summary>
    public bool CheckMeatPosition(float x, float z)
    {
        if (dragCardTargetMeat == null) return true;
        var t = dragCardTargetMeat.Transform.Position;
        return t.X - MEAT_MARGIN <= x && x <= t.X + MEAT_MARGIN && t.Z - MEAT_MARGIN <= z && z <= t.Z + MEAT_MARGIN;
    }

    public void UpdateHandPosition(float t)
    {
        if (rctHand.Exists()) rctHand!.AnchoredPosition = Vector2.Lerp(handStartPosition, handEndPosition, t);
    }

    protected override void ShowStep(TutorialStep step)
    {
        if (!begun) shownBeforeBegin = step;
        switch (step)
        {
            case TutorialStep.DRAG_CARD_MELEE_BRAWLER:
            case TutorialStep.FULL_MANA:
                ShowHand();
                DragHand(cardToDrag, dragCardTargetMeleeBrawler);
                if (step == TutorialStep.FULL_MANA) ShowAboveHand(txtFullMana);
                break;
            case TutorialStep.DESTROY_GATE:
            {
                var gate = SCR_Gameplay.instance?.gate;
                if (gate != null) PlaceAt(destroyGate, gate.Transform.Position, DESTROY_OFFSET);
                destroyGate?.SetActive(true);
                darkenQuad?.SetActive(true);
                SCR_CanvasGameplay.instance?.ShowTopPanel(false);
                if (gate != null)
                {
                    startPosition = gate.Transform.Position;
                    MoveUp(gate);
                }
                Freeze();
                time = 0;
                break;
            }
            case TutorialStep.DEPLOYMENT_ZONE_FIRST_EXPANSION:
                timerBackgroundHighlight?.SetActive(true);
                ShowAboveHand(deploymentZoneHighlightFirst);
                SCR_Gameplay.instance?.ShowZoneForLesson(true);
                timeDeploymentZone1 = 0;
                break;
            case TutorialStep.DEPLOYMENT_ZONE_SECOND_EXPANSION:
                timerBackgroundHighlight?.SetActive(true);
                ShowAboveHand(deploymentZoneHighlightSecond);
                SCR_Gameplay.instance?.ShowZoneForLesson(true);
                timeDeploymentZone2 = 0;
                break;
            case TutorialStep.DESTROY_BIO_BARREL:
                if (bioBarrel.Exists()) PlaceAt(barrelHand, bioBarrel!.Transform.Position, BARREL_HAND_OFFSET);
                barrelHand?.SetActive(true);
                Freeze();
                break;
            case TutorialStep.SELECT_DECK:
            case TutorialStep.SELECT_CARD_TO_UPGRADE:
                // The menu takes the step up when it starts.
                SCR_SceneManager.LoadScene(SceneState.MAIN_MENU);
                break;
            case TutorialStep.DRAG_CARD_FLAME_THROWER:
                DragHand(cardToDrag, dragCardTargetFlameThrower);
                ShowHand();
                break;
            case TutorialStep.WOOD_BOX:
                if (woodBoxHighlightTarget != null) PlaceAt(woodBoxHighlight, woodBoxHighlightTarget.Transform.Position, Vector2.Zero);
                woodBoxHighlight?.SetActive(true);
                darkenQuad?.SetActive(true);
                foreach (var box in woodBoxes) if (box.Exists()) MoveUp(box);
                Freeze();
                time = 0;
                break;
            case TutorialStep.SPAWN_POINT:
                if (spawnPointHighlightTarget != null) PlaceAt(spawnPointHighlight, spawnPointHighlightTarget.Transform.Position, Vector2.Zero);
                spawnPointHighlight?.SetActive(true);
                darkenQuad?.SetActive(true);
                if (spawnPoint.Exists())
                {
                    startPosition = spawnPoint!.Transform.Position;
                    MoveUp(spawnPoint);
                }
                Freeze();
                time = 0;
                break;
            case TutorialStep.DROP_MEAT:
            {
                ShowHand();
                meatTargetHighlight?.SetActive(true);
                txtLure?.SetActive(true);
                DragHand(cardToDragMeat, dragCardTargetMeat);
                var canvasSpawn = SCR_CanvasSpawn.instance;
                int cost = SCR_Card.jsonSpells.meat.spawnCost;
                if (canvasSpawn != null && canvasSpawn.GetMana() < cost) canvasSpawn.SetManaIncludeFloat(cost);
                cardToDragMeat?.StopCoolingDown();
                darkenQuad?.SetActive(true);
                if (meatTargetHighlight != null) MoveUp(meatTargetHighlight);
                Freeze();
                SetPauseInteractable(false);
                break;
            }
        }
    }

    protected override void OnTick()
    {
        float dt = Time.UnscaledDeltaTime;
        var step = currentStep;
        if (handShown && hand != null) hand.SetActive(!HoldingACard());
        if (step is TutorialStep.DESTROY_GATE or TutorialStep.WOOD_BOX or TutorialStep.SPAWN_POINT)
        {
            time += dt;
            // The three timed steps last the same.
            if (time >= DESTROY_GATE_DURATION) TryCompleteStep(step);
        }
        if (timeDeploymentZone1 >= 0)
        {
            timeDeploymentZone1 += dt;
            if (timeDeploymentZone1 >= DEPLOYMENT_ZONE_FIRST_EXPANSION_DURATION)
            {
                timeDeploymentZone1 = -1;
                TryCompleteStepKeepCurrentStep(TutorialStep.DEPLOYMENT_ZONE_FIRST_EXPANSION);
            }
        }
        if (timeDeploymentZone2 >= 0)
        {
            timeDeploymentZone2 += dt;
            if (timeDeploymentZone2 >= DEPLOYMENT_ZONE_SECOND_EXPANSION_DURATION)
            {
                timeDeploymentZone2 = -1;
                TryCompleteStepKeepCurrentStep(TutorialStep.DEPLOYMENT_ZONE_SECOND_EXPANSION);
            }
        }
    }

    protected override void CompleteStep(TutorialStep step)
    {
        switch (step)
        {
            case TutorialStep.DRAG_CARD_MELEE_BRAWLER:
                StopHand();
                Resume();
                SCR_FacebookManager.on_summonUnit_level1();
                break;
            case TutorialStep.DESTROY_GATE:
                protectBarrier?.SetActive(false);
                destroyGate?.SetActive(false);
                darkenQuad?.SetActive(false);
                SCR_CanvasGameplay.instance?.ShowTopPanel(true);
                var gate = SCR_Gameplay.instance?.gate;
                if (gate.Exists()) gate!.Transform.Position = startPosition;
                Resume();
                FillBarForLesson();
                break;
            case TutorialStep.FULL_MANA:
                StopHand();
                manaBarHighlight?.SetActive(false);
                txtFullMana?.SetActive(false);
                Resume();
                break;
            case TutorialStep.DEPLOYMENT_ZONE_FIRST_EXPANSION:
                timerBackgroundHighlight?.SetActive(false);
                deploymentZoneHighlightFirst?.SetActive(false);
                SCR_Gameplay.instance?.ShowZoneForLesson(false);
                break;
            case TutorialStep.DEPLOYMENT_ZONE_SECOND_EXPANSION:
                timerBackgroundHighlight?.SetActive(false);
                deploymentZoneHighlightSecond?.SetActive(false);
                SCR_Gameplay.instance?.ShowZoneForLesson(false);
                break;
            case TutorialStep.DESTROY_BIO_BARREL:
                barrelHand?.SetActive(false);
                Resume();
                SCR_FacebookManager.on_bioBarrel_level1();
                break;
            case TutorialStep.DRAG_CARD_FLAME_THROWER:
                StopHand();
                Resume();
                Invoke(ShowWoodBox, WAIT_BEFORE_WOOD_BOX);
                SCR_FacebookManager.on_summonClown_level2();
                break;
            case TutorialStep.WOOD_BOX:
                woodBoxHighlight?.SetActive(false);
                darkenQuad?.SetActive(false);
                foreach (var box in woodBoxes) if (box.Exists()) MoveBack(box);
                Resume();
                break;
            case TutorialStep.SPAWN_POINT:
                spawnPointHighlight?.SetActive(false);
                darkenQuad?.SetActive(false);
                if (spawnPoint.Exists()) spawnPoint!.Transform.Position = startPosition;
                Resume();
                break;
            case TutorialStep.DROP_MEAT:
                SendMeatWalkers();
                StopHand();
                meatTargetHighlight?.SetActive(false);
                txtLure?.SetActive(false);
                darkenQuad?.SetActive(false);
                if (meatTargetHighlight != null) MoveBack(meatTargetHighlight);
                Resume();
                SetPauseInteractable(true);
                SCR_FacebookManager.on_summonMeat_level2();
                break;
        }
    }

    // ---- helpers ----

    /// <summary>Loops the hand from the card to the target on real time; only that card keeps its face.</summary>
    private void DragHand(SCR_SpawnButton? card, SceneObject? target)
    {
        var own = GetComponent<RectTransform>();
        if (card.Exists())
        {
            // The card's centre on this rectangle; both canvases span the screen from its lower-left corner.
            var r = card!.Object.GetRect().GetWorldRect();
            handStartPosition = own != null ? own.CanvasToLocal(r.Center) - own.Rect.Min : r.Center;
        }
        if (target != null) handEndPosition = ConvertToCanvasPosition(target.Transform.Position);
        Engine.Current.Tweens.StopAll(Object);
        Engine.Current.Tweens.Value(Object, 0, 1, 1f, UpdateHandPosition)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Restart)
            .SetUnscaled();
        UpdateHandPosition(0);
        if (card.Exists())
        {
            SCR_CanvasSpawn.instance?.DisableAllButtonsExcept(card!);
            // A card still cooling down from an earlier play could never be dropped while time stands still.
            card!.StopCoolingDown();
        }
        Freeze();
    }

    private readonly Dictionary<SceneObject, float> noteHeights = new();

    /// <summary>A note built to sit over the hand's panel goes up with the hand where tall screens raise it.</summary>
    private void ShowAboveHand(SceneObject? note)
    {
        if (note == null) return;
        var rect = note.GetRect();
        if (!noteHeights.TryGetValue(note, out float y)) noteHeights[note] = y = rect.AnchoredPosition.Y;
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y + (SCR_CanvasSpawn.instance?.rctOffsetY ?? 0));
        note.SetActive(true);
    }

    private void ShowHand()
    {
        handShown = true;
        hand?.SetActive(true);
    }

    /// <summary>A finger is down on a card of the hand, or on the map with a card chosen: a drag is on.</summary>
    private static bool HoldingACard()
    {
        if (!GameInput.PointerHeld) return false;
        var spawn = SCR_CanvasSpawn.instance;
        return spawn != null && spawn.scrButtons.Any(b => b.Exists() && b.state == ButtonState.DOWN);
    }

    /// <summary>
    /// A player who spends as mana comes never sees the bar full: on level 1 the tutorial fills it
    /// once the gate has been shown, and the full-mana step follows from the bar.
    /// </summary>
    private static void FillBarForLesson()
    {
        if (SCR_Gameplay.levelToLoad != 1 || IsCompleted(TutorialStep.FULL_MANA)) return;
        var spawn = SCR_CanvasSpawn.instance;
        if (spawn != null) spawn.IncreaseMana(SCR_CanvasSpawn.MANA_MAX - spawn.GetMana());
    }

    private void StopHand()
    {
        handShown = false;
        hand?.SetActive(false);
        Engine.Current.Tweens.StopAll(Object);
    }

    private void PlaceAt(SceneObject? pointer, Vector3 world, Vector2 offset)
    {
        if (pointer == null) return;
        var at = ConvertToCanvasPosition(world) + offset;
        pointer.GetRect().AnchoredPosition = at;
        KeepCaptionOnScreen(pointer, at.X);
    }

    public const float CAPTION_MARGIN = 20f;

    /// <summary>A subject near the side of the map would push its caption off the screen: the caption slides back in.</summary>
    private void KeepCaptionOnScreen(SceneObject pointer, float x)
    {
        var caption = pointer.Find("TXT_Caption")?.GetComponent<RectTransform>();
        var own = GetComponent<RectTransform>();
        if (caption == null || own == null) return;
        float half = caption.SizeDelta.X / 2, width = own.Rect.Width;
        float left = x - half, right = x + half;
        float shift = left < CAPTION_MARGIN ? CAPTION_MARGIN - left
            : right > width - CAPTION_MARGIN ? width - CAPTION_MARGIN - right : 0;
        caption.AnchoredPosition = new Vector2(shift, caption.AnchoredPosition.Y);
    }

    private static Vector3 TowardsCamera => -(Camera.Main?.Transform.Forward ?? Vector3.UnitZ) * MOVE_UP_DISTANCE;

    /// <summary>Lifts the object towards the camera, in front of the dark quad, without moving it on screen.</summary>
    private static void MoveUp(SceneObject obj) => obj.Transform.Position += TowardsCamera;

    private static void MoveBack(SceneObject obj) => obj.Transform.Position -= TowardsCamera;

    private static void Freeze() => Time.TimeScale = 0;
    private static void Resume() => Time.TimeScale = 1;

    private static void SetPauseInteractable(bool on)
    {
        var pause = SCR_CanvasGameplay.instance?.btnPause;
        if (pause != null) pause.Interactable = on;
    }

    private void SendMeatWalkers()
    {
        var battle = SCR_Gameplay.instance;
        var walker = SCR_Templates.instance?.PFB_ZOMBIE_WALKER;
        if (battle == null || walker == null) return;
        var rng = Engine.Current.Random.Battle;
        for (int i = 0; i < MEAT_WALKERS; i++)
        {
            var u = rng.InsideUnitCircle();
            var at = MEAT_WALKERS_CENTRE + new Vector3(u.X, 0, u.Y) * MEAT_WALKERS_SPREAD;
            battle.AddZombie(walker.Instantiate(at, walker.Rotation));
        }
    }
}
