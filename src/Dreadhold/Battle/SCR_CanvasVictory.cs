/*
 * Fills the victory screen from the saved stars and the running battle, and sends the player
 * onward. OnBegin sets up the buttons and subscribes to the armature, OnShown writes the figures,
 * and OnRemoved ends the subscription. Both button handlers offer a chest through the battle first
 * and change scene or level themselves only when ShowChest returns false.
 */
using System.Numerics;
using Dreadhold.Platform;
using Image = Dreadhold.Platform.Image;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Progress;
using Dreadhold.Services;

namespace Dreadhold.Battle;

/// <summary>The victory screen: stars, barrier health left (or waves in the endless mode), kills.</summary>
public partial class SCR_CanvasVictory : Component
{
    public const string ANIMATION_VICTORY_START = "Victory_Start";
    public const string ANIMATION_VICTORY_IDLE = "Victory_Idle";

    public Image[] imgFullStars = Array.Empty<Image>();
    public Text? txtHPLeft;
    public Text? txtZombiesKilled;
    public Button? btnMainMenu;
    public Button? btnNext;
    public Armature? armature;

    /// <summary>
    /// Holds the armature subscribed to in OnBegin, so OnRemoved unsubscribes from that same one
    /// even if the public field is reassigned.
    /// </summary>
    private Armature? player;

    protected override void OnBegin()
    {
        if (btnMainMenu != null)
        {
            var r = btnMainMenu.Object.GetRect();
            // Both X anchors meet at the parent's middle and the X offset becomes zero; the Y
            // values keep the layout's height.
            r.AnchorMin = new Vector2(0.5f, r.AnchorMin.Y);
            r.AnchorMax = new Vector2(0.5f, r.AnchorMax.Y);
            r.AnchoredPosition = new Vector2(0, r.AnchoredPosition.Y);
        }
        btnNext?.Object.SetActive(false);
        player = armature;
        if (player != null) player.Complete += OnArmatureComplete;
    }

    protected override void OnShown()
    {
        int stars = SCR_Profile.GetStars(SCR_Gameplay.levelToLoad);
        // With 2 stars, images 0 and 1 show and the rest hide.
        for (int i = 0; i < imgFullStars.Length; i++) imgFullStars[i]?.Object.SetActive(i < stars);

        var battle = SCR_Gameplay.instance;
        if (SCR_Gameplay.endlessMode) LabelText.Set(txtHPLeft, "Waves Cleared: {0}", battle?.currentWave ?? 0);
        else LabelText.Set(txtHPLeft, "HP Left: {0}%", HealthLeftPercent(battle?.barrier));
        LabelText.Set(txtZombiesKilled, "Zombies Killed: {0}", battle?.zombiesKilled ?? 0);
    }

    protected override void OnRemoved()
    {
        if (player != null) player.Complete -= OnArmatureComplete;
    }

    /// <summary>round(health / maximum × 100), halves to even.</summary>
    public static int HealthLeftPercent(SCR_AliveObject? barrier) =>
        barrier == null ? 0 : HealthLeftPercent(barrier.health, barrier.maxHealth);

    /// <summary>
    /// The float cast avoids integer division, which would give 0 for any health below the maximum.
    /// 1 of 8 is 12.5, which rounds to 12; 3 of 8 is 37.5, which rounds to 38.
    /// </summary>
    public static int HealthLeftPercent(int health, int maxHealth) =>
        maxHealth <= 0 ? 0 : (int)MathF.Round(health / (float)maxHealth * 100f, MidpointRounding.ToEven);

    internal static void FollowStartWithIdle(Armature? armature, string name)
    {
        // The name check keeps other animations' completions, the idle's included, from starting
        // the idle again.
        if (armature != null && name == ANIMATION_VICTORY_START) armature.Play(ANIMATION_VICTORY_IDLE);
    }

    private void OnArmatureComplete(string name) => FollowStartWithIdle(player, name);

    public void OnMainMenu()
    {
        SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
        var battle = SCR_Gameplay.instance;
        if (battle == null || !battle.ShowChest(AfterGacha.MAIN_MENU)) SCR_SceneManager.LoadScene(SceneState.MAIN_MENU);
    }

    public void OnNext()
    {
        SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
        var battle = SCR_Gameplay.instance;
        // Without a battle there is no level to advance, so the main menu is the fallback.
        if (battle == null) { SCR_SceneManager.LoadScene(SceneState.MAIN_MENU); return; }
        if (!battle.ShowChest(AfterGacha.NEXT_STAGE)) battle.NextLevel();
    }
}
