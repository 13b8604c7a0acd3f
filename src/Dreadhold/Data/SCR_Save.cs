using Dreadhold.Platform;
using Dreadhold.Progress;

namespace Dreadhold.Data;

/// <summary>
/// The write path of every persistent value: a write goes to the preference store, into
/// <see cref="profileData"/> and asks the cloud copy for an upload. Reads go straight to the store.
/// </summary>
public static class SCR_Save
{
    /// <summary>The values written so far; the cloud load may replace it with the cloud's record.</summary>
    public static ProfileData profileData = new();

    static SCR_Save() => StaticResets.Register(typeof(SCR_Save).FullName!, () => profileData = new ProfileData());

    public static void SetInt(string key, int value)
    {
        var index = profileData.keyInt.IndexOf(key);
        if (index >= 0)
        {
            profileData.valueInt[index] = value;
        }
        else
        {
            profileData.keyInt.Add(key);
            profileData.valueInt.Add(value);
        }
        Engine.Current.Preferences.SetInt(key, value);
        SCR_GoogleSave.SaveGoogle();
    }

    public static void SetString(string key, string value)
    {
        var index = profileData.keyString.IndexOf(key);
        if (index >= 0)
        {
            profileData.valueString[index] = value;
        }
        else
        {
            profileData.keyString.Add(key);
            profileData.valueString.Add(value);
        }
        Engine.Current.Preferences.SetString(key, value);
        SCR_GoogleSave.SaveGoogle();
    }

    public static int GetInt(string key, int defaultValue) => Engine.Current.Preferences.GetInt(key, defaultValue);

    public static string GetString(string key, string defaultValue) => Engine.Current.Preferences.GetString(key, defaultValue);

    /// <summary>Signs in to the cloud and merges its copy into the store; ends by loading the profile.</summary>
    public static void LoadFromCloud() => SCR_GoogleSave.LoadFromCloud();
}
