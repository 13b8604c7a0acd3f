using Dreadhold.Platform;
using Dreadhold.Data;
using Dreadhold.Progress;

namespace Dreadhold.Services;

public enum LoadingState
{
    VARNEK = 0,
    DREADHOLD = 1,
    FINISH = 2,
}

/// <summary>
/// The loading scene: the studio logo for two seconds, then the title for at least two more
/// while the data, the player's progress and (held back) the main menu load.
/// </summary>
public sealed class SCR_Loading : Component
{
    public const float VARNEK_DURATION = 2.0f;
    public const float DREADHOLD_DURATION = 2.0f;
    public const float FADE_DURATION = 0.25f;

    public FadingGroup? grpVarnek;
    public FadingGroup? grpDreadhold;

    public LoadingState state = LoadingState.VARNEK;
    public float time;
    public SceneLoad? task;

    /// <summary>Set once start-up failed and the error screen took over.</summary>
    public bool failed;

    // At creation, not at begin: a frame can be drawn before the first step, and it must show the logo alone.
    protected override void OnCreate() => UpdateAlphaDreadhold(0);

    protected override void OnBegin()
    {
        failed = !SCR_ErrorScreen.Guard(this, () =>
        {
            SCR_JsonManager.Load();
            // The saved language, so the title's line is shown in it from the start.
            SCR_Localization.Load();
            SCR_Profile.LoadFromCloud();
        });
    }

    protected override void OnTick()
    {
        if (failed) return;
        // The cloud's answer ended in an error: show it rather than wait for a profile that never comes.
        if (SCR_GoogleSave.loadFailure is Exception failure)
        {
            failed = true;
            SCR_GoogleSave.loadFailure = null;
            SCR_ErrorScreen.Show(failure);
            return;
        }
        time += Time.DeltaTime;
        if (SCR_Profile.loaded && task == null)
            task = Engine.Current.Scenes.LoadHeld(SCR_SceneManager.SCN_MAIN_MENU);

        switch (state)
        {
            case LoadingState.VARNEK when time >= VARNEK_DURATION:
                SwitchState(LoadingState.DREADHOLD);
                time = 0;
                break;
            case LoadingState.DREADHOLD when time >= DREADHOLD_DURATION && task != null && task.Progress >= 0.9f:
                SwitchState(LoadingState.FINISH);
                break;
        }
    }

    private void SwitchState(LoadingState next)
    {
        state = next;
        switch (next)
        {
            case LoadingState.DREADHOLD:
                Tweens.Value(this, 1f, 0f, FADE_DURATION, UpdateAlphaVarnek);
                Tweens.Value(this, 0f, 1f, FADE_DURATION, UpdateAlphaDreadhold).SetDelay(FADE_DURATION);
                break;
            case LoadingState.FINISH:
                if (task != null) task.AllowActivation = true;
                break;
        }
    }

    public void UpdateAlphaVarnek(float alpha)
    {
        if (grpVarnek != null) grpVarnek.Alpha = alpha;
    }

    public void UpdateAlphaDreadhold(float alpha)
    {
        if (grpDreadhold != null) grpDreadhold.Alpha = alpha;
    }
}
