using System.Globalization;
using Dreadhold.Platform;
using Dreadhold.Progress;

namespace Dreadhold.Menu;

/// <summary>
/// The menu's top bar: coins, energy with the time to the next point (beside a clock, so it
/// reads "next energy in"), and the settings button. The chest screen keeps only the coins.
/// </summary>
public partial class SCR_TopUI : Component
{
    public static SCR_TopUI? instance;

    public SceneObject? energyBar;
    public SceneObject? btnSettings;
    public Text? txtCoin, txtCoinLayout, txtEnergy, txtEnergyLayout, txtRegenTime;
    public SceneObject? settingsPopup;

    private static readonly bool registered = Register();

    private static bool Register()
    {
        StaticResets.Register("Dreadhold.Menu.SCR_TopUI", () => instance = null);
        return true;
    }

    protected override void OnCreate() => instance = this;

    protected override void OnBegin()
    {
        settingsPopup?.SetActive(false);
        OnCoinChanged();
        OnEnergyChanged();
        SCR_Profile.ON_COIN_CHANGED += OnCoinChanged;
        SCR_Energy.ON_ENERGY_CHANGED += OnEnergyChanged;
    }

    protected override void OnRemoved()
    {
        SCR_Profile.ON_COIN_CHANGED -= OnCoinChanged;
        SCR_Energy.ON_ENERGY_CHANGED -= OnEnergyChanged;
        if (instance == this) instance = null;
    }

    protected override void OnTick()
    {
        if (txtRegenTime != null && txtRegenTime.Object.ActiveSelf) txtRegenTime.Value = SCR_Energy.GetCurrentRegenTime();
    }

    private void OnCoinChanged()
    {
        string text = SCR_Profile.GetCoin().ToString(CultureInfo.InvariantCulture);
        if (txtCoin != null) txtCoin.Value = text;
        if (txtCoinLayout != null) txtCoinLayout.Value = text;
    }

    private void OnEnergyChanged()
    {
        string text = SCR_Energy.GetEnergy().ToString(CultureInfo.InvariantCulture);
        if (txtEnergy != null) txtEnergy.Value = text;
        if (txtEnergyLayout != null) txtEnergyLayout.Value = text;
        // The countdown and its clock sit together under one object.
        txtRegenTime?.Object.SetActive(!SCR_Energy.EnergyIsFull());
    }

    public void ShowOnlyCoinBar()
    {
        energyBar?.SetActive(false);
        btnSettings?.SetActive(false);
    }

    public void ShowAll()
    {
        energyBar?.SetActive(true);
        btnSettings?.SetActive(true);
    }

    public void OnClickSettings() => settingsPopup?.SetActive(true);
}
