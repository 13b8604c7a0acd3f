/*
 * Pins down the rules of the tutorial base class without any menu or battle: when a step may be
 * shown, how it is completed and saved, and how a reset works. RecordingTutorial overrides the two
 * drawing hooks and logs their calls, so a test can tell an accepted request from a refused one.
 * Step flags and the current step are static, and flags are read from the store once, so tests
 * write the store before anything queries SCR_Tutorial. The last tests cover the mapping from
 * world points to the tutorial's rectangle.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Testing;
using Dreadhold.Data;
using Dreadhold.Tutorial;

namespace Dreadhold.Tests.Tutorial;

[Collection("GameStatics")]
public class TutorialTests
{
    /// <summary>Records what it was asked to draw; completing a step may show a follow-up.</summary>
    private sealed class RecordingTutorial : SCR_Tutorial
    {
        /// <summary>
        /// Filled only through the hooks, so a request that the base class refuses leaves no entry
        /// here or in Completed.
        /// </summary>
        public readonly List<TutorialStep> Shown = new();
        public readonly List<TutorialStep> Completed = new();
        /// <summary>
        /// Follow-up to request when the key step completes; empty unless a test fills it.
        /// </summary>
        public readonly Dictionary<TutorialStep, TutorialStep> Next = new();

        protected override void ShowStep(TutorialStep step) => Shown.Add(step);

        /// <summary>
        /// Opens the inherited conversion to the tests.
        /// </summary>
        public Vector2 CanvasPosition(Vector3 world) => ConvertToCanvasPosition(world);

        /// <summary>
        /// Runs inside the completion call. For a follow-up shown here to stay current, the base
        /// class must save the flag and clear the current step before calling this hook.
        /// </summary>
        protected override void CompleteStep(TutorialStep step)
        {
            Completed.Add(step);
            if (Next.TryGetValue(step, out var next)) TryShowStep(next);
        }
    }

    /// <summary>
    /// A plain scene object without a RectTransform, which the last test depends on.
    /// </summary>
    private static RecordingTutorial Create() => new SceneObject("Tutorial").AddComponent<RecordingTutorial>();

    [Fact]
    public void Completed_steps_are_read_once_per_run_even_before_any_component()
    {
        using var kit = TestKit.Create();
        kit.Store.SetInt("completedSteps_SELECT_DECK", 1);
        kit.Store.SetInt("completedSteps_SELECT_STAGE_1", 2); // only 1 means completed

        // This first query loads the flags, so the store has to be filled before it and later
        // writes go unseen.
        Assert.True(SCR_Tutorial.IsCompleted(TutorialStep.SELECT_DECK));
        Assert.False(SCR_Tutorial.IsCompleted(TutorialStep.SELECT_STAGE_1));

        // A later change of the store is not read again, not even by a component's creation.
        kit.Store.SetInt("completedSteps_DROP_MEAT", 1);
        var tutorial = Create();
        Assert.Same(tutorial, SCR_Tutorial.instance);
        Assert.False(SCR_Tutorial.IsCompleted(TutorialStep.DROP_MEAT));
        // FINISHED stands for "no step" and does not count as completed.
        Assert.False(SCR_Tutorial.IsCompleted(TutorialStep.FINISHED));
    }

    /// <summary>
    /// Columns are a label for the test name, the steps completed beforehand, the requested step
    /// and whether it should be shown. The two flame thrower rows differ only in SELECT_DECK, which
    /// is its prerequisite.
    /// </summary>
    public static TheoryData<string, TutorialStep[], TutorialStep, bool> ShowCases => new()
    {
        { "a fresh step", [], TutorialStep.FULL_MANA, true },
        { "a completed step", [TutorialStep.FULL_MANA], TutorialStep.FULL_MANA, false },
        { "flame thrower before the deck", [], TutorialStep.SELECT_CARD_FLAME_THROWER, false },
        { "flame thrower after the deck", [TutorialStep.SELECT_DECK], TutorialStep.SELECT_CARD_FLAME_THROWER, true },
        { "no step at all", [], TutorialStep.FINISHED, false },
    };

    [Theory]
    [MemberData(nameof(ShowCases))]
    public void TryShowStep_refuses_completed_and_unreachable_steps(string _, TutorialStep[] completed, TutorialStep step, bool shown)
    {
        using var kit = TestKit.Create();
        // Written before the component exists, because the flags are read only once.
        foreach (var c in completed) kit.Store.SetInt(SCR_Tutorial.KeyOf(c), 1);
        var tutorial = Create();

        Assert.Equal(shown, tutorial.TryShowStep(step));
        Assert.Equal(shown ? [step] : [], tutorial.Shown);
        // A refused request leaves currentStep at FINISHED, its value when nothing is shown.
        Assert.Equal(shown ? step : TutorialStep.FINISHED, SCR_Tutorial.currentStep);
    }

    [Fact]
    public void Showing_the_current_step_again_is_refused_without_drawing_it_again()
    {
        using var kit = TestKit.Create();
        var tutorial = Create();
        Assert.True(tutorial.TryShowStep(TutorialStep.DESTROY_GATE));
        // The step was never completed, so being current is the only reason for this refusal.
        Assert.False(tutorial.TryShowStep(TutorialStep.DESTROY_GATE));
        Assert.Equal([TutorialStep.DESTROY_GATE], tutorial.Shown);
    }

    [Fact]
    public void A_step_that_is_not_current_completes_saves_and_clears_the_current_step_once()
    {
        using var kit = TestKit.Create();
        var tutorial = Create();
        tutorial.TryShowStep(TutorialStep.DESTROY_GATE);

        // DESTROY_GATE is current while another step completes; the current step is cleared all
        // the same. The second call must do nothing, hence the single entry in Completed.
        tutorial.TryCompleteStep(TutorialStep.SELECT_STAGE_1);
        tutorial.TryCompleteStep(TutorialStep.SELECT_STAGE_1);

        // The flag must reach the store, the save layer and the save's list of integer keys.
        Assert.Equal(1, kit.Store.GetInt("completedSteps_SELECT_STAGE_1", 0));
        Assert.Equal(1, SCR_Save.GetInt("completedSteps_SELECT_STAGE_1", 0));
        Assert.Contains("completedSteps_SELECT_STAGE_1", SCR_Save.profileData.keyInt);
        Assert.Equal(TutorialStep.FINISHED, SCR_Tutorial.currentStep);
        Assert.Equal([TutorialStep.SELECT_STAGE_1], tutorial.Completed);
    }

    [Fact]
    public void Keep_current_variant_leaves_the_current_step_so_showing_it_again_is_still_refused()
    {
        using var kit = TestKit.Create();
        var tutorial = Create();
        tutorial.TryShowStep(TutorialStep.DEPLOYMENT_ZONE_FIRST_EXPANSION);

        tutorial.TryCompleteStepKeepCurrentStep(TutorialStep.DEPLOYMENT_ZONE_FIRST_EXPANSION);

        // TryCompleteStep would have reset this to FINISHED; the flag, the save and the hook call
        // are otherwise the same.
        Assert.Equal(TutorialStep.DEPLOYMENT_ZONE_FIRST_EXPANSION, SCR_Tutorial.currentStep);
        Assert.True(SCR_Tutorial.IsCompleted(TutorialStep.DEPLOYMENT_ZONE_FIRST_EXPANSION));
        Assert.Equal(1, kit.Store.GetInt("completedSteps_DEPLOYMENT_ZONE_FIRST_EXPANSION", 0));
        Assert.Equal([TutorialStep.DEPLOYMENT_ZONE_FIRST_EXPANSION], tutorial.Completed);
        Assert.False(tutorial.TryShowStep(TutorialStep.DEPLOYMENT_ZONE_FIRST_EXPANSION));
    }

    [Fact]
    public void Completing_a_step_may_show_the_next_which_becomes_current()
    {
        using var kit = TestKit.Create();
        var tutorial = Create();
        // The follow-up needs SELECT_DECK completed, so this also shows that the flag is set
        // before the hook runs.
        tutorial.Next[TutorialStep.SELECT_DECK] = TutorialStep.SELECT_CARD_FLAME_THROWER;
        tutorial.TryShowStep(TutorialStep.SELECT_DECK);

        tutorial.TryCompleteStep(TutorialStep.SELECT_DECK);

        Assert.Equal(TutorialStep.SELECT_CARD_FLAME_THROWER, SCR_Tutorial.currentStep);
        Assert.Equal([TutorialStep.SELECT_DECK, TutorialStep.SELECT_CARD_FLAME_THROWER], tutorial.Shown);
    }

    [Fact]
    public void Reset_forgets_every_step_and_keeps_the_current_one()
    {
        using var kit = TestKit.Create();
        var tutorial = Create();
        // Complete first, then show: the other way round, completing would clear the current step
        // that the reset is meant to keep.
        tutorial.TryCompleteStep(TutorialStep.SELECT_STAGE_1);
        tutorial.TryShowStep(TutorialStep.SELECT_STAGES);

        SCR_Tutorial.ResetTutorial();

        Assert.Equal(TutorialStep.SELECT_STAGES, SCR_Tutorial.currentStep);
        for (int i = 0; i < SCR_Tutorial.NUMBER_STEPS; i++)
        {
            var step = (TutorialStep)i;
            Assert.False(SCR_Tutorial.IsCompleted(step));
            Assert.True(kit.Store.HasKey(SCR_Tutorial.KeyOf(step)));
            // The default of -1 tells a stored 0 from a missing key: a reset writes zeros and does
            // not delete the keys.
            Assert.Equal(0, kit.Store.GetInt(SCR_Tutorial.KeyOf(step), -1));
        }
        // The step completed above can be shown again, so the reset also reached the flags in
        // memory.
        Assert.True(tutorial.TryShowStep(TutorialStep.SELECT_STAGE_1));
    }

    [Fact]
    public void Every_request_writes_its_log_line_with_or_without_effect()
    {
        using var kit = TestKit.Create();
        var tutorial = Create();
        tutorial.TryShowStep(TutorialStep.WOOD_BOX);
        tutorial.TryShowStep(TutorialStep.WOOD_BOX);
        tutorial.TryCompleteStep(TutorialStep.WOOD_BOX);
        tutorial.TryCompleteStep(TutorialStep.WOOD_BOX);
        tutorial.TryCompleteStepKeepCurrentStep(TutorialStep.SPAWN_POINT);

        // Five calls give five lines, although the second show and the second completion of
        // WOOD_BOX change nothing.
        Assert.Equal(
            ["TryShowStep WOOD_BOX", "TryShowStep WOOD_BOX", "TryCompleteStep WOOD_BOX", "TryCompleteStep WOOD_BOX", "TryCompleteStepKeepCurrentStep SPAWN_POINT"],
            kit.LogLines);
    }

    [Theory]
    [InlineData(0f, 0f, 300f, 600f)]          // under the camera: the rectangle's centre
    [InlineData(4.5f, 8f, 600f, 1200f)]       // the view's upper-right corner
    [InlineData(-2.25f, -4f, 150f, 300f)]
    public void World_points_map_onto_the_tutorials_own_rectangle_from_its_lower_left(float x, float z, float canvasX, float canvasY)
    {
        using var kit = TestKit.Create();
        // Looking straight down: +x to the right, +z up the screen; 8 units to the top edge.
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 30, 0);
        camera.Transform.EulerAngles = new Vector3(90, 0, 0);
        // The size is half the view's height, so z runs from -8 to 8 and x from -4.5 to 4.5. For
        // the third case, x = -2.25 gives (-2.25 + 4.5) / 9 * 600 = 150, and z = -4 gives (-4 + 8)
        // / 16 * 1200 = 300.
        camera.AddComponent<Camera>().OrthographicSize = 8f;
        var rect = RectTransform.Create("Tutorial");
        // Its proportions differ from the view's 9 by 16, so each axis has to be scaled on its
        // own.
        rect.SizeDelta = new Vector2(600, 1200);
        var tutorial = rect.Object.AddComponent<RecordingTutorial>();

        var at = tutorial.CanvasPosition(new Vector3(x, 0, z));

        Assert.Equal(canvasX, at.X, 2);
        Assert.Equal(canvasY, at.Y, 2);
    }

    [Fact]
    public void Without_a_camera_or_a_rectangle_the_position_is_zero()
    {
        using var kit = TestKit.Create();
        // The kit is given no camera and the component sits on a plain object, so the conversion
        // has to return zero and not throw.
        Assert.Equal(Vector2.Zero, Create().CanvasPosition(Vector3.One));
    }
}
