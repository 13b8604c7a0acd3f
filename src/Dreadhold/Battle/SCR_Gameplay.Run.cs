/*
 * Sets a battle up from its level records and then steps it frame by frame. OnCreate publishes the
 * shared statics and loads the tables, the player's data and the level record; OnBegin relies on
 * them when it resets the canvases and the deployment zone, builds the level and fits the camera.
 * Level building goes from obstacles to the nav mesh, then soldiers, then spawn points. While the
 * state is PLAY, OnTick grows the deployment zone, feeds input to the deployment object and runs
 * the endless timers. The methods share levelToLoad, jsonLevel and the zone fields, so the level
 * must not change halfway through.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Events;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Entities.Soldiers;
using Dreadhold.Menu;
using Dreadhold.Progress;
using Dreadhold.Services;
using Dreadhold.Tutorial;

namespace Dreadhold.Battle;

// Creation, start, level loading and the per-frame step of the battle.
public partial class SCR_Gameplay
{
    public const string DEPLOYMENT_ZONE_PROPERTY = MaterialProps.ZoneDepth;

    /// <summary>
    /// The zone's rectangle in map units, with the map centred on the origin: x runs from -8 to 8,
    /// and the Y, top and bottom values lie along the world's z axis from -16 to 16. X and Y are
    /// the centre. SetDeploymentZone rewrites the whole set together, so a change to one value has
    /// to keep the others in step.
    /// </summary>
    public float spawnZoneX, spawnZoneY, spawnZoneWidth = MAP_WIDTH;
    public float spawnZoneLeft = -8, spawnZoneRight = 8, spawnZoneTop, spawnZoneBottom = -16;

    /// <summary>SWAT soldiers placed from the level file so far; picks each one's look.</summary>
    public int swatLookCount;

    protected override void OnCreate()
    {
        instance = this;
        var catalogue = PFB_TEMPLATES?.GetComponent<SCR_Templates>();
        templates = catalogue;
        SCR_Templates.instance = catalogue;
        SCR_CanvasGacha.instance = scrCanvasGacha;

        // The balance canvas is made whatever the level is; OnBegin then shows it only on
        // LEVEL_BALANCE.
        if (templates?.PFB_CANVAS_BALANCE != null) balanceCanvas = templates.PFB_CANVAS_BALANCE.Instantiate(Vector3.Zero);
        deployment.CreateMarks(templates);
        scrCanvasSpawn = cvsSpawn?.GetComponent<SCR_CanvasSpawn>();
        if (scrCanvasSpawn != null) scrCanvasSpawn.deployment = deployment;
        gate = Engine.Current.Scenes.FindWithTag(Tags.GATE);

        SCR_Pool.Flush();
        SCR_JsonManager.Load();
        SCR_Card.Load();
        jsonLevel = SCR_JsonManager.LoadLevel(levelToLoad);

        SCR_Profile.LoadFromLocal();
        SCR_Upgrade.Load();
        SCR_SoundManager.Load();
        SCR_Energy.Load();
        SCR_DailyQuests.Load();
        SCR_Localization.Load();

        // The comparison is strict: 100000 itself is an ordinary level and 100001 is the first
        // endless one. Victory, Defeat, ShowChest and OnTick branch on this flag, so it is settled
        // before the battle begins.
        endlessMode = levelToLoad > LEVEL_ENDLESS;
        if (endlessMode)
        {
            SCR_Upgrade.LoadEndless();
            SCR_FacebookManager.on_endless();
        }
    }

    protected override void OnBegin()
    {
        cvsSpawn?.SetActive(true);
        cvsGameplay?.SetActive(true);
        cvsVictory?.SetActive(false);
        cvsDefeat?.SetActive(false);
        pausePopup?.SetActive(false);
        scrCanvasGacha?.Object.SetActive(false);
        balanceCanvas?.SetActive(levelToLoad == LEVEL_BALANCE);

        // The tint is cleared and showingDeploymentZone switched off before SetDeploymentZone(0),
        // so that call sets the starting bounds without drawing them on the grid.
        SetZoneFloat(0);
        showingDeploymentZone = false;
        deployment.HideMarks();
        SetDeploymentZone(0);
        // Entry 0 of the table has just been applied, so growth waits for entry 1.
        nextDeploymentZoneIndex = 1;

        LoadLevel(levelToLoad);

        // The hand deals its own cards when it starts.
        scrCanvasSpawn?.SetManaIncludeFloat(jsonLevel?.startingMana ?? 0);

        var screen = Engine.Current.Screen;
        // A screen with no height yet would divide by zero, so it is treated as 9:16.
        float ratio = screen.Height > 0 ? screen.Width / (float)screen.Height : RATIO_9_16;
        var cam = Camera.Main;
        float handOffset = GetCanvasSpawnOffsetFromScreenRatio(ratio);
        if (cam != null)
        {
            // The ratio's size is the smallest the camera gets; FrameMap may only widen it. A 1080
            // by 1920 screen gives 0.5625, so size 16 and hand offset 0. A 1080 by 2400 screen
            // gives 0.45, below the tall limit, so size 19 and offset 60.
            cam.OrthographicSize = GetCameraSizeFromScreenRatio(ratio);
            FrameMap(cam, ratio, cam.OrthographicSize, handOffset);
        }
        if (scrCanvasSpawn != null) scrCanvasSpawn.rctOffsetY = handOffset;

        deployment.allowChoosingPosition = true;

        if (gridBorder != null) SCR_Grid.ApplyChapterLook(gridBorder.Transform, GetChapterIndex(), false);

        SCR_LevelAnalytics.StartLevel(levelToLoad);
        SCR_FacebookManager.level_start(levelToLoad);
    }

    // ---- Level loading ----

    public void LoadLevel(int level)
    {
        // The order matters: the obstacles stand in the scene when the nav mesh is built, and the
        // level's soldiers are placed only afterwards.
        LoadLevelObstacles(level);
        navMeshBuilder?.BuildNavMesh();
        LoadLevelSoldiers(level);

        if (SCR_GameplayTutorial.WantsStandingWalker(level) && templates?.PFB_ZOMBIE_WALKER != null)
        {
            var walker = templates.PFB_ZOMBIE_WALKER.Instantiate(new Vector3(0, 0, -5));
            AddZombie(walker);
        }

        // This record was read in OnCreate for levelToLoad, not for the level argument. The two
        // numbers must agree, or the spawn points would belong to a different level than the
        // obstacles and soldiers.
        var record = jsonLevel;
        if (record != null)
        {
            foreach (var point in record.zombieSpawnPoints ?? Array.Empty<ZombieSpawnPoint>()) LoadSpawnPoint(point, false);
            foreach (var point in record.idleZombieSpawnPoints ?? Array.Empty<ZombieSpawnPoint>()) LoadSpawnPoint(point, true);
        }
        barrier?.LoadTurretParameters();
        // Made now, so the battle's first hit does not build the numbers' tables mid-fight.
        Entities.Effects.DamageNumbers.Prepare(Engine.Current);
    }

    public void LoadLevelObstacles(int level)
    {
        jsonLevelObstacles = SCR_JsonManager.LoadLevelObstacles(level);
        var teleporters = new List<SCR_Teleporter>();
        var ends = new List<SceneObject>();
        int c = GetChapterIndex();
        var obstacles = SCR_JsonManager.jsonObstacles;
        foreach (var record in jsonLevelObstacles.obstacles)
        {
            var type = EnumNames.Parse<ObstacleType>(record.obstacleType, "Levels/Level" + level + "_obstacles", "obstacleType");
            // The enum's number is the index into the array, so the templates must stay in the
            // order of ObstacleType. A record whose slot is empty is skipped.
            var template = templates?.PFB_OBSTACLES[(int)type];
            if (template == null) continue;
            var obj = template.Instantiate(record.position);
            obj.Transform.Position = record.position;
            // Stays true for pieces that take the chapter's look; engine bridges and teleporters
            // clear it and keep their own.
            bool look = true;
            switch (type)
            {
                case ObstacleType.ENGINE_BRIDGE_HORIZONTAL:
                case ObstacleType.ENGINE_BRIDGE_VERTICAL:
                    obj.GetComponent<SCR_WorkingObstacle>()?.LoadParameters(obstacles.engineBridge);
                    AddWorkingObstacle(obj);
                    look = false;
                    break;
                case ObstacleType.TELEPORTER:
                    var teleporter = obj.GetComponent<SCR_Teleporter>();
                    teleporter?.LoadParameters(obstacles.teleporter);
                    AddWorkingObstacle(obj);
                    if (teleporter != null) teleporters.Add(teleporter);
                    look = false;
                    break;
                case ObstacleType.WOOD_BOX:
                case ObstacleType.WOOD_WALL:
                    // Wood takes the enemies' health coefficient, so it toughens along with them.
                    // Scale rounds halves to even: a coefficient of 1.25 on 50 health gives 62.5,
                    // which becomes 62.
                    obj.GetComponent<SCR_WoodWall>()?.SetMaxHealth(Scale(SCR_Upgrade.GetEnemyHealthCoeff(levelToLoad), obstacles.woodWall.maxHealth));
                    AddWoodWall(obj);
                    scrTutorial?.NoteWoodBox(obj, level);
                    break;
                case ObstacleType.TELEPORTER_END:
                    ends.Add(obj);
                    break;
            }
            if (!look) continue;
            // A piece that can be damaged has only its Model child restyled, leaving its other
            // children alone. If it has no such child, it gets no chapter look.
            var root = obj.GetComponent<SCR_AliveObject>() != null ? obj.Transform.Find("Model") : obj.Transform;
            if (root != null) SCR_Grid.ApplyChapterLook(root, c, IsWater(type));
        }
        // Pairing waits until the loop is over because an end may be listed before its teleporter.
        // The order within each list decides which belong together.
        PairTeleporters(teleporters, ends);
    }

    /// <summary>The k-th teleporter leads to the k-th end; extra teleporters keep none.</summary>
    public static void PairTeleporters(IReadOnlyList<SCR_Teleporter> teleporters, IReadOnlyList<SceneObject> ends)
    {
        // The shorter list sets the limit: with three teleporters and two ends, the first two are
        // linked and the third is left as it was.
        for (int k = 0; k < teleporters.Count && k < ends.Count; k++) teleporters[k].SetEndPoint(ends[k]);
    }

    public void LoadLevelSoldiers(int level)
    {
        jsonLevelSoldiers = SCR_JsonManager.LoadLevelSoldiers(level);
        swatLookCount = 0;
        foreach (var record in jsonLevelSoldiers.soldiers)
        {
            var card = EnumNames.Parse<CardType>(record.soldierType, "Levels/Level" + level + "_soldiers", "soldierType");
            var template = templates?.SoldierTemplate(card);
            if (template == null) continue;
            var obj = template.Instantiate(record.position);
            if (card == CardType.SWAT)
            {
                // The remainder cycles the looks 0, 1, 2, 0 in file order, so neighbouring SWAT
                // records differ. The counter restarts with each load, which gives a replayed
                // level the same looks.
                obj.GetComponent<SCR_Swat>()?.SetAnimatorController(swatLookCount % 3);
                swatLookCount++;
            }
            obj.GetComponent<SCR_Soldier>()?.SwitchState(SoldierState.IDLE);
        }
    }

    public void LoadSpawnPoint(ZombieSpawnPoint record, bool idle)
    {
        var type = EnumNames.Parse<SpawnPointType>(record.spawnPointType, "Levels/Level" + levelToLoad, "spawnPointType");
        SceneObject? obj = null;
        switch (type)
        {
            case SpawnPointType.DESTRUCTIBLE:
                obj = templates?.PFB_DESTRUCTIBLE_SPAWN_POINT?.Instantiate(record.position);
                if (obj == null) return;
                var destructible = obj.GetComponent<SCR_DestructibleSpawnPoint>()!;
                destructible.SetMaxHealth(record.health);
                // An idle point is kept off destructibleSpawnPoints, so it does not add to the
                // remaining count that RemoveSpawnPoint announces.
                if (idle) destructible.SwitchState(SpawnPointState.IDLE);
                else AddDestructibleSpawnPoint(obj);
                scrTutorial?.NoteSpawnPoint(obj, levelToLoad);
                obj.Transform.Position = record.position;
                break;
            case SpawnPointType.INDESTRUCTIBLE:
                obj = templates?.PFB_INDESTRUCTIBLE_SPAWN_POINT?.Instantiate(record.position);
                if (obj == null) return;
                if (idle) obj.GetComponent<SCR_SpawnPoint>()!.SwitchState(SpawnPointState.IDLE);
                obj.Transform.Position = record.position;
                break;
            case SpawnPointType.GATE:
                // The gate already stands in the scene and was found by its tag in OnCreate, so it
                // is only configured here, never instantiated or moved. Without a gate the record
                // is dropped, its zombies included.
                obj = gate;
                if (obj == null) return;
                var g = obj.GetComponent<SCR_Gate>()!;
                g.SetMaxHealth(record.health);
                if (idle) g.SwitchState(SpawnPointState.IDLE);
                break;
        }
        // From here on the three kinds are handled alike, which requires an SCR_SpawnPoint on the
        // object.
        var point = obj!.GetComponent<SCR_SpawnPoint>()!;
        point.gateHealthPercentage = record.gateHealthPercentage;
        var spawner = templates?.PFB_SPAWN_ZOMBIE;
        if (spawner == null) return;
        // Each entry gets its own spawner as a child of the point, so several entries on one point
        // run side by side. A missing list counts as empty.
        foreach (var info in record.zombies ?? Array.Empty<ZombieSpawnInfo>())
            spawner.Instantiate(obj.Transform).GetComponent<SCR_SpawnZombie>()?.SetSpawnInfo(info);
        foreach (var burst in record.zombiesByHealth ?? Array.Empty<ZombiesByHealth>())
            spawner.Instantiate(obj.Transform).GetComponent<SCR_SpawnZombie>()?.SetZombiesByHealth(burst);
        if (record.endlessWaves != null && record.endlessWaves.Length > 0) point.SetEndlessWaves(record.endlessWaves);
    }

    /// <summary>The level's fixed hand when it has one, otherwise the player's battle deck.</summary>
    public static CardType[] HandOf(SCR_JsonLevel? level)
    {
        var cards = level?.cards;
        // The deck is cloned so that a caller who reorders or replaces cards in the hand does not
        // alter the player's own deck.
        if (cards == null || cards.Length == 0) return (CardType[])SCR_Profile.battleDeck.Clone();
        return cards.Select(c => EnumNames.Parse<CardType>(c, "Levels/Level" + levelToLoad, "cards")).ToArray();
    }

    // ---- Deployment zone ----

    /// <summary>The level's own zone growth when it has one (the first level grows it while its lessons last), else the common one.</summary>
    public HeightOverTime[]? ZoneTable =>
        jsonLevel is { heightOverTime.Length: > 0 } own ? own.heightOverTime : SCR_JsonManager.jsonDeploymentZone?.heightOverTime;

    public void SetDeploymentZone(int index)
    {
        // An index outside the table, or no table at all, leaves the present zone untouched.
        var table = ZoneTable;
        if (table == null || index < 0 || index >= table.Length) return;
        float h = table[index].height;
        spawnZoneWidth = MAP_WIDTH;
        spawnZoneHeight = h;
        spawnZoneLeft = -8;
        spawnZoneRight = 8;
        spawnZoneX = 0;
        // The zone starts at the map's near edge, z = -16, and deepens from there. With h = 10 the
        // top is -6 and the centre is 10 / 2 - 16 = -11.
        spawnZoneY = h / 2 - 16;
        spawnZoneBottom = -16;
        spawnZoneTop = h - 16;
        // The bounds change in any case, but the grid is redrawn only if the zone is on show;
        // otherwise growth would light it up unasked.
        if (showingDeploymentZone) SetZoneFloat(h);
    }

    internal void SetZoneFloat(float depth)
    {
        if (gridRenderer != null) gridRenderer.Material.SetFloat(DEPLOYMENT_ZONE_PROPERTY, depth);
    }

    /// <summary>The zone lessons show the grown zone even with no card chosen; afterwards it is drawn as the chosen card wants.</summary>
    public void ShowZoneForLesson(bool shown)
    {
        zoneLessonShown = shown;
        // A depth from the chosen card wins, even if it is zero; only null falls back to the
        // lesson's choice.
        SetZoneFloat(deployment.ChosenCardZoneDepth() ?? (shown ? spawnZoneHeight : 0));
    }

    /// <summary>A zone lesson is up: the zone stays tinted with no card held.</summary>
    public bool zoneLessonShown;

    private void GrowDeploymentZone()
    {
        var table = ZoneTable;
        if (table == null || nextDeploymentZoneIndex >= table.Length) return;
        // This clock is not reset when the zone grows, so table times count from the start of play
        // and must ascend. With times 0, 30 and 60 the zone grows at 30 and 60 seconds, not at 30
        // and 90. One step at most is taken per frame, so a second entry already due waits for the
        // next.
        deploymentZoneTime += Time.DeltaTime;
        if (deploymentZoneTime < table[nextDeploymentZoneIndex].time) return;
        SetDeploymentZone(nextDeploymentZoneIndex);
        GameEvents.Announce(GameEventKind.DEPLOYMENT_ZONE_GROWN, level: levelToLoad, count: nextDeploymentZoneIndex);
        nextDeploymentZoneIndex++;
    }

    // ---- Per frame ----

    protected override void OnTick()
    {
        if (state == GameState.PLAY)
        {
            GrowDeploymentZone();
            var input = Engine.Current.Input;
            // The back key lets go of a chosen card before it opens the pause popup.
            bool backUsed = deployment.StepKeys(input);
            // StepKeys has to come first: its answer tells the pause check below whether the back
            // key has already been spent on a chosen card.
            deployment.Step(input);
            if (endlessMode) TickEndless();
            // With the popup already open the key is ignored here, so ON_PAUSED is not raised a
            // second time.
            if (input.BackPressed && !backUsed && !(pausePopup?.ActiveSelf ?? false)) Pause();
            // Space is a tap on the pause button, where a tap would reach it.
            if (input.GetKeyDown(Key.Space) && SCR_CanvasGameplay.instance?.btnPause is { } pause
                && UiSystem.Of(Engine.Current).WouldReach(pause, out _))
                SCR_CanvasGameplay.instance.OnPause();
        }
        // Stands outside the PLAY check, so energy is still updated on the victory and defeat
        // screens.
        SCR_Energy.Update();
    }

    private void TickEndless()
    {
        var e = SCR_JsonManager.jsonEndless;
        if (e == null) return;
        float dt = Time.DeltaTime;
        // The three clocks run independently, and each fires at most once per frame. An interval
        // of zero or less turns its action off.
        zombieWavesTime += dt;
        upgradeZombiesTime += dt;
        upgradeCardsTime += dt;
        if (e.zombieWavesInterval > 0 && zombieWavesTime >= e.zombieWavesInterval)
        {
            // Subtracting the interval instead of clearing the clock carries the overshoot
            // forward: at 20.3 seconds with an interval of 20, the next wave starts from 0.3, so
            // long frames do not make the waves drift.
            zombieWavesTime -= e.zombieWavesInterval;
            NextWave();
        }
        if (e.upgradeZombiesInterval > 0 && upgradeZombiesTime >= e.upgradeZombiesInterval)
        {
            upgradeZombiesTime -= e.upgradeZombiesInterval;
            SCR_Upgrade.EndlessUpgradeEnemies();
            // Follows the enemy upgrade because turrets already standing have to be told to
            // refresh their damage.
            foreach (var turret in scrZombieTurrets) if (turret.Exists()) turret.RefreshDamage();
        }
        if (e.upgradeCardsInterval > 0 && upgradeCardsTime >= e.upgradeCardsInterval)
        {
            upgradeCardsTime -= e.upgradeCardsInterval;
            cvsGameplay?.GetComponent<SCR_CanvasGameplay>()?.ShowUpgradeCards();
        }
    }

    protected override void OnAppPause(bool paused)
    {
        // Energy is checked again only on the return to the app, while the notification manager
        // hears of both leaving and returning.
        if (!paused) SCR_Energy.ReCheckEnergy();
        SCR_NotificationManager.OnApplicationPause(paused);
    }
}
