using System.Numerics;
using Dreadhold.Content.Battle;
using Dreadhold.Content.Deck;
using Dreadhold.Data;
using Dreadhold.Menu;
using Dreadhold.Platform;
using Dreadhold.Tutorial;
using static Dreadhold.Content.Flow.UiKit;
using Color = Dreadhold.Platform.Color;

namespace Dreadhold.Content.Flow;

/// <summary>
/// The menu tutorial's pointers, in the battle tutorial's look: a breathing frame round what to
/// tap, the bobbing hand and a short caption. None of them takes a tap; the blocker of the deck
/// lesson takes every tap but the bottom bar's.
/// </summary>
public static class MenuTutorialPointers
{
    public static void Build(SCR_MainMenuTutorial tutorial, RectTransform root, RectTransform bottomBar, SCR_Stages stages)
    {
        // Under the bottom bar, over everything else: the Deck tab stays tappable.
        var block = RectTransform.Create("IMG_DisableInteraction", root).Stretch();
        Img(block, Dim, new Color(0.02f, 0.04f, 0.07f, 0.55f), raycast: true);
        block.Transform.SetSiblingIndex(bottomBar.Transform.GetSiblingIndex());
        block.Object.SetActive(false);
        tutorial.disableInteraction = block.Object;

        tutorial.deckHighlight = Pointer(Tab(bottomBar, BottomButton.DECK), "Open your deck", above: true);
        tutorial.stagesHighlight = Pointer(Tab(bottomBar, BottomButton.STAGES), "Back to the stages", above: true);

        var first = stages.Chapter(0);
        SceneObject? Level(int level) =>
            first?.scrLevelButtons.FirstOrDefault(b => b.level == level)?.Object;
        // Over the map, not inside the button: the next level's button would cover the caption.
        tutorial.stage1Highlight = Pointer(OverSiblings(Level(1)?.GetRect()), "Tap to play", above: false);
        tutorial.stage2Highlight = Pointer(OverSiblings(Level(2)?.GetRect()), "Tap to play", above: false);
        // The endless button sits at the map's top right, under the chapter header: its caption goes
        // below it, leaning left to stay on screen and clear of the hand.
        tutorial.stageEndlessHighlight = Pointer(OverSiblings(Level(SCR_Stages.FIRST_ENDLESS_LEVEL)?.GetRect()), "Endless mode is open!", above: false, captionShift: -250, captionBelow: true);
    }

    /// <summary>A rectangle on the target's own parent, over the target and drawn after every sibling.</summary>
    private static RectTransform? OverSiblings(RectTransform? target)
    {
        if (target?.Transform.Parent is not { } parent) return target;
        var r = RectTransform.Create("GRP_Over" + target.Object.Name, parent);
        r.Set(target.AnchorMin, target.AnchorMax, target.Pivot, target.AnchoredPosition, target.SizeDelta);
        return r;
    }

    private static RectTransform? Tab(RectTransform bottomBar, BottomButton tab) => bottomBar.Object.Find("BTN_" + tab)?.GetRect();

    /// <summary>A frame round the target with the hand beside it and a caption; hidden until its step.</summary>
    private static SceneObject? Pointer(RectTransform? target, string caption, bool above, float captionShift = 0, bool captionBelow = false)
    {
        if (target == null) return null;
        var group = RectTransform.Create("GRP_TutorialPointer", target).Stretch();
        var frame = RectTransform.Create("IMG_Frame", group).Stretch();
        frame.OffsetMin = new Vector2(-16, -16);
        frame.OffsetMax = new Vector2(16, 16);
        Img(frame, Highlight, Color.White, sliced: true);
        frame.Object.AddComponent<HighlightPulse>();

        // The hand points down at a tab from above, at a map button from its lower right.
        var hand = above
            ? Box("IMG_Hand", group, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(130, 130))
            : Box("IMG_Hand", group, new Vector2(1, 0), new Vector2(1, 0), new Vector2(0.3f, 0.8f), new Vector2(-10, 20), new Vector2(130, 130));
        Img(hand, TutorialCanvas.HandSprite, Color.White);
        var bob = hand.Object.AddComponent<SCR_HandUpDownAnimation>();
        bob.yFrom = 0;
        bob.yTo = above ? 26 : -26;

        var plate = above
            ? Box("IMG_Caption", group, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(560, 76))
            : captionBelow
                ? Box("IMG_Caption", group, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(captionShift, -24), new Vector2(560, 76))
                : Box("IMG_Caption", group, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(captionShift, 24), new Vector2(560, 76));
        Img(plate, Rounded, Ink.WithAlpha(0.88f), sliced: true);
        Fill(Label("TXT_Caption", plate, caption, 40, Gold, bold: true), 14);
        group.Object.SetActive(false);
        return group.Object;
    }
}
