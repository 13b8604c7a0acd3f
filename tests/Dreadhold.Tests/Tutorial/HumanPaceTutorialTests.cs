/*
 * Plays levels 1 and 2 through simulated pointer input and checks that the listed battle lessons
 * end up completed. The test loads the gameplay scene on a seeded kit, then calls Person.Act until
 * the battle leaves PLAY or the budget is spent. Act advances the frames itself, so the loop has
 * no step of its own. The player and the test both read lesson state from the static SCR_Tutorial.
 */
using System.Numerics;
using Dreadhold.Battle;
using Dreadhold.Content;
using Dreadhold.Content.Battle;
using Dreadhold.Data;
using Dreadhold.Platform;
using Dreadhold.Testing;
using Dreadhold.Tutorial;
using static Dreadhold.Tests.Hand.HandKit;

namespace Dreadhold.Tests.Tutorial;

/// <summary>
/// Levels 1 and 2 from a fresh profile played as a new player does: a card dropped every few
/// seconds at the front of the zone, the pointed card onto its target a moment after the hand
/// shows, the pointed barrel tapped; nothing tapped unasked. Every lesson of the battle must show.
/// </summary>
[Collection("GameStatics")]
public class HumanPaceTutorialTests
{
    /// <summary>
    /// Counted in game time (Time.ElapsedTime), while READ_TIME runs on unscaled time.
    /// </summary>
    private const float CARD_EVERY = 4f;
    private const float READ_TIME = 1.2f;

    private static readonly TutorialStep[] LevelOneSteps =
    [
        TutorialStep.DRAG_CARD_MELEE_BRAWLER, TutorialStep.DESTROY_GATE, TutorialStep.FULL_MANA,
        TutorialStep.DEPLOYMENT_ZONE_FIRST_EXPANSION, TutorialStep.DEPLOYMENT_ZONE_SECOND_EXPANSION, TutorialStep.DESTROY_BIO_BARREL,
    ];

    private static readonly TutorialStep[] LevelTwoSteps =
    [
        TutorialStep.DRAG_CARD_FLAME_THROWER, TutorialStep.WOOD_BOX, TutorialStep.SPAWN_POINT, TutorialStep.DROP_MEAT,
    ];

    [Theory]
    [InlineData(1, 11UL)]
    [InlineData(1, 12UL)]
    [InlineData(1, 13UL)]
    [InlineData(2, 11UL)]
    [InlineData(2, 12UL)]
    [InlineData(2, 13UL)]
    public void Every_battle_lesson_shows_when_played_at_a_persons_pace(int level, ulong seed)
    {
        using var kit = TestKit.Create(seed);
        // Level 2 is reached with level 1's lessons behind.
        if (level == 2)
            foreach (var s in LevelOneSteps) kit.Store.SetInt(SCR_Tutorial.KeyOf(s), 1);
        GameStart.Configure(kit.Engine, new LaunchOptions { Level = level });
        kit.Engine.Scenes.Load(GameplayScene.NAME);
        kit.Step();
        kit.Step();

        var player = new Person(kit);
        var shown = new HashSet<TutorialStep>();
        // The budget of 18000 counts calls to Act, not frames: a call steps at least one frame,
        // and one that drags a card takes 32.
        for (int frame = 0; frame < 60 * 300 && TheBattle.state == GameState.PLAY; frame++)
        {
            if (!SCR_Tutorial.IsCompleted(SCR_Tutorial.currentStep)) shown.Add(SCR_Tutorial.currentStep);
            player.Act();
        }

        var steps = level == 1 ? LevelOneSteps : LevelTwoSteps;
        // Judged by the completed flag, so a lesson that was displayed but never followed is
        // listed here too.
        var missed = steps.Where(s => !SCR_Tutorial.IsCompleted(s)).ToList();
        Assert.True(missed.Count == 0, $"level {level} seed {seed}: {string.Join(", ", missed)} never came ({TheBattle.state}, {Time.ElapsedTime:0} s)");
        // One drag that began with the hand showing and lost it midway is enough to set this flag.
        Assert.True(player.handHiddenWhileHeld, "the pointing hand stayed over the dragged card");
    }

    /// <summary>A person: reads a lesson before following it, drops one card every few seconds otherwise.</summary>
    private sealed class Person(TestKit kit)
    {
        private double nextCard = CARD_EVERY;
        /// <summary>
        /// Unscaled time at which the current lesson was first seen; -1 means none is being read.
        /// </summary>
        private double lessonSeen = -1;
        /// <summary>
        /// Number of free cards dropped so far; it rotates both the first button tried and the
        /// lane.
        /// </summary>
        private int turn;
        public bool handHiddenWhileHeld;

        public void Act()
        {
            var t = (SCR_GameplayTutorial)SCR_Tutorial.gameplayInstance!;
            var step = SCR_Tutorial.currentStep;
            // Lessons that don't freeze the battle are left to ordinary play, which has to
            // complete them unprompted.
            bool lesson = !SCR_Tutorial.IsCompleted(step) && SCR_GameplayTutorial.FreezesBattle(step);
            if (lesson)
            {
                if (lessonSeen < 0) lessonSeen = Time.UnscaledElapsedTime;
                // A lesson first seen at 10.0 s is acted on by the first call at or after 11.2 s;
                // until then each call only steps a frame.
                if (Time.UnscaledElapsedTime - lessonSeen < READ_TIME) { kit.Step(); return; }
                // Cleared before acting, so a lesson that still stands afterwards is read again
                // before the next attempt.
                lessonSeen = -1;
                switch (step)
                {
                    case TutorialStep.DRAG_CARD_MELEE_BRAWLER:
                    case TutorialStep.FULL_MANA:
                        Drag(t.cardToDrag!, t.dragCardTargetMeleeBrawler!.Transform.Position, t);
                        return;
                    case TutorialStep.DRAG_CARD_FLAME_THROWER:
                        Drag(t.cardToDrag!, t.dragCardTargetFlameThrower!.Transform.Position, t);
                        return;
                    case TutorialStep.DROP_MEAT:
                        Drag(t.cardToDragMeat!, t.dragCardTargetMeat!.Transform.Position, t);
                        return;
                    case TutorialStep.DESTROY_BIO_BARREL:
                        // Aims half a unit above the barrel's origin.
                        var at = ScreenOf(t.bioBarrel!.Transform.Position + new Vector3(0, 0.5f, 0));
                        kit.Input.Press(at);
                        kit.RunFrames(6);
                        kit.Input.Release(at);
                        kit.Step();
                        return;
                }
                // A freezing lesson without a case above still needs its frame, or the battle
                // would never advance.
                kit.Step();
                return;
            }
            lessonSeen = -1;
            // When no card can be played, nextCard stays put and the attempt is repeated on the
            // next frame.
            if (Time.ElapsedTime >= nextCard && TryCard(t)) nextCard = Time.ElapsedTime + CARD_EVERY;
            else kit.Step();
        }

        private bool TryCard(SCR_GameplayTutorial t)
        {
            var buttons = Buttons();
            for (int i = 0; i < buttons.Count; i++)
            {
                // Starts at a different button after each drop: with four buttons and turn 5 the
                // order is 1, 2, 3, 0.
                var b = buttons[(turn + i) % buttons.Count];
                if (!b.EnoughMana() || b.IsCoolingDown()) continue;
                var category = SCR_Card.GetCardCategory(b.cardType);
                // Non-spell cards land 1.5 units short of the zone's top edge, at x = -2.5, 0.5 or
                // 3.5 as turn % 3 goes 0, 1, 2.
                Vector3 to;
                if (category == CardCategory.SPELL)
                {
                    // Spells on the nearest zombie; none in sight, keep the card.
                    var z = TheBattle.zombies.Where(o => o.Exists()).OrderBy(o => o.Transform.Position.Z).FirstOrDefault();
                    if (z == null || b.cardType == CardType.MEAT) continue;
                    to = z.Transform.Position;
                }
                else to = new Vector3(((turn % 3) - 1) * 3f + 0.5f, 0, TheBattle.spawnZoneTop - 1.5f);
                turn++;
                Drag(b, to, t);
                return true;
            }
            return false;
        }

        private static List<SCR_SpawnButton> Buttons() =>
            Engine.Current.Scenes.Active!.RootObjects.SelectMany(o => o.GetComponentsInChildren<SCR_SpawnButton>(true))
                .Where(b => b.Object.ActiveInHierarchy).ToList();

        /// <summary>A drag over half a second, as a finger moves.</summary>
        private void Drag(SCR_SpawnButton button, Vector3 world, SCR_GameplayTutorial t)
        {
            var from = Centre(button);
            var to = ScreenOf(world);
            // Read before the press, because the hand is expected to vanish once the card is held.
            bool lessonHand = t.hand != null && t.hand.ActiveSelf;
            kit.Input.Press(from);
            kit.Step();
            // Fifteen moves of two frames each; the last lerp factor is 1, so the pointer ends
            // exactly on the target before release.
            for (int i = 1; i <= 15; i++)
            {
                kit.Input.Move(Vector2.Lerp(from, to, i / 15f));
                kit.RunFrames(2);
                // Checked just past halfway (i = 8), and only for drags that began with the hand
                // visible.
                if (lessonHand && i == 8 && !t.hand!.ActiveSelf) handHiddenWhileHeld = true;
            }
            kit.Input.Release(to);
            kit.Step();
        }
    }
}
