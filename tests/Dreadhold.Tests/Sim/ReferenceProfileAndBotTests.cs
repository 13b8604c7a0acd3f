/*
 * Checks the reference profile that the simulator prepares for a level, and short and full battles
 * played with it. The profile tests create an engine themselves, while the battle tests leave that
 * to SimProgram.Run and judge the outcome it returns. The bot and the tutorial are switched on by
 * arguments, and the figures that depend on the bot stay null without it.
 */
using Dreadhold.Content;
using Dreadhold.Platform;
using Dreadhold.Sim;
using Dreadhold.Data;
using Dreadhold.Progress;
using Dreadhold.Tutorial;

namespace Dreadhold.Tests.Sim;

[Collection("GameStatics")]
public class ReferenceProfileAndBotTests
{
    /// <summary>
    /// Each call makes and disposes its own engine, so two equal results do not come from a shared
    /// one. Only what ToString prints is compared.
    /// </summary>
    private static string Level3()
    {
        using var engine = SimProgram.NewEngine(1);
        return ReferenceProfile.For(3).ToString();
    }

    [Fact]
    public void Level_3_profile_is_the_same_every_time_and_holds_the_first_two_chests()
    {
        string first = Level3(), second = Level3();
        Assert.Equal(first, second);

        using var engine = SimProgram.NewEngine(1);
        var p = ReferenceProfile.For(3);
        // Starting cards and the cards of the level-1 and level-2 chests.
        foreach (var card in new[] { CardType.MELEE_BRAWLER, CardType.SWAT, CardType.FLAME_THROWER, CardType.MEAT, CardType.LIGHTNING_STRIKES })
            Assert.True(p.Owns(card), card + " owned");
        // Levels 1 and 2 give exactly their listed cards: nothing else is owned yet.
        Assert.Equal(5, Enumerable.Range(0, (int)CardType.NONE).Count(c => p.Owns((CardType)c)));
        Assert.True(p.Coins >= 0);
        Assert.Equal(6, p.Deck.Length);
        // Empty deck slots hold NONE and are left out, because only real cards can be owned.
        Assert.All(p.Deck.Where(c => c != CardType.NONE), c => Assert.True(p.Owns(c)));

        // Written into a store, the game loads the same cards and deck.
        SimProgram.ApplyReferenceProfile(engine, 3);
        // Must follow ApplyReferenceProfile, which fills the engine's store; the static profile
        // compared below is read from there.
        SCR_Profile.LoadFromLocal();
        Assert.Equal(p.Coins, SCR_Profile.GetCoin());
        Assert.Equal(p.Deck, SCR_Profile.battleDeck);
        Assert.Equal(3, SCR_Profile.GetMaxStage());
        Assert.Equal(p.Copies[(int)CardType.FLAME_THROWER], SCR_Profile.GetNumberCards(CardType.FLAME_THROWER));
        Assert.Equal(1, engine.Preferences.GetInt(SCR_Tutorial.KeyOf(TutorialStep.DROP_MEAT), 0));
    }

    [Fact]
    public void Bot_plays_cards_through_the_pointer_in_a_short_level_1_run()
    {
        var outcome = SimProgram.Run(1, 20, 1, out var error, reference: true, bot: true);
        Assert.Null(error);
        Assert.NotNull(outcome);
        Assert.True(outcome!.cardsPlayed >= 1, "cards played: " + outcome.cardsPlayed);
        // Soldiers may all have fallen by the end, so a killed zombie counts as well as a living
        // soldier.
        Assert.True(outcome.soldiersAlive + outcome.zombiesKilled > 0);
    }

    [Fact]
    public void Without_the_bot_no_card_is_counted_and_no_stars_are_reported()
    {
        var outcome = SimProgram.Run(1, 5, 1, out _, reference: true);
        // Null sets a figure that was not reported apart from a real zero.
        Assert.Null(outcome!.stars);
        Assert.Null(outcome.cardsPlayed);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Bot_following_the_tutorial_takes_every_step_in_turn_and_wins(int level)
    {
        // The 600 seconds are an upper limit; the run has to reach victory within it.
        var outcome = SimProgram.Run(level, 600, 1, out var error, reference: true, bot: true, tutorial: true);
        Assert.Null(error);
        Assert.Equal("VICTORY", outcome!.state);
        var steps = ReferenceProfile.BattleSteps(level);
        Assert.Equal(steps.Count, outcome.tutorialSteps);
        // Each step was completed after it came up and before the next one did.
        Assert.Equal(steps.OrderBy(s => s), outcome.TutorialOrder.OrderBy(s => s));
        // The sorted comparison above only shows that the same steps were completed. This one is
        // unsorted, so a step finished out of turn fails here.
        Assert.Equal(outcome.TutorialShown, outcome.TutorialOrder);
    }
}
