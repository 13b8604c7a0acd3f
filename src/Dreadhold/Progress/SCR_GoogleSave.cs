using System.Globalization;
using System.Text;
using System.Text.Json;
using Dreadhold.Platform;
using Dreadhold.Data;

namespace Dreadhold.Progress;

/// <summary>
/// The copy of the progress in the cloud saved game "DreadholdSave": signs in at start, merges
/// the cloud copy into the store before the profile loads, and uploads the write record after
/// local changes, at most once every <see cref="UPLOAD_INTERVAL"/> seconds.
/// </summary>
public static class SCR_GoogleSave
{
    public const string SAVE_NAME = "DreadholdSave";

    /// <summary>Seconds of the monotonic clock between two uploads.</summary>
    public const double UPLOAD_INTERVAL = 20.0;

    /// <summary>A cloud copy above this size is not read: no real profile comes near it.</summary>
    public const int MAX_SAVE_BYTES = 1024 * 1024;

    public const string DESCRIPTION_PREFIX = "Saved at: ";

    /// <summary>The last sign-in attempt succeeded.</summary>
    public static bool signedIn;

    /// <summary>Monotonic seconds at the start of the last upload; none before the first.</summary>
    public static double? lastSaveTime;

    /// <summary>The saved game last opened with success; none until the first successful open of the run.</summary>
    public static SavedGameMetadata? googleSaveState;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    static SCR_GoogleSave() => StaticResets.Register("Dreadhold.Progress.SCR_GoogleSave", () =>
    {
        signedIn = false;
        lastSaveTime = null;
        googleSaveState = null;
    });

    private static bool Enabled => SCR_Config.ENABLE_GOOGLE_SAVE;

    private static ICloudSaves Cloud => Engine.Current.Outside.CloudSaves;

    /// <summary>Start of the run: sign in, then read and merge the cloud copy; every outcome ends by loading the profile.</summary>
    public static void LoadFromCloud()
    {
        if (!Enabled)
        {
            SCR_Profile.LoadFromLocal();
            return;
        }
        SignInGooglePlay();
    }

    public static void SignInGooglePlay()
    {
        // Already signed in (a host may have done it first): go on as after a sign-in, so the
        // profile still gets loaded.
        if (Cloud.IsAuthenticated)
        {
            SignInGooglePlayCallBack(true);
            return;
        }
        Cloud.Authenticate(SignInGooglePlayCallBack);
    }

    public static void SignInGooglePlayCallBack(bool success)
    {
        signedIn = success;
        if (success)
        {
            LoadGoogle();
        }
        else
        {
            SCR_Profile.LoadFromLocal();
        }
    }

    /// <summary>Opens the saved game and merges what it holds.</summary>
    public static void LoadGoogle()
    {
        Cloud.Open(SAVE_NAME, (status, game) =>
        {
            if (status != CloudStatus.Success || game is null)
            {
                SCR_Profile.LoadFromLocal();
                return;
            }
            googleSaveState = game;
            Cloud.Read(game, (readStatus, bytes) =>
            {
                try
                {
                    if (readStatus == CloudStatus.Success && bytes is not null) Merge(bytes);
                }
                finally
                {
                    SCR_Profile.LoadFromLocal();
                }
            });
        });
    }

    /// <summary>
    /// Uploads the write record, unless the last upload started no more than 20 seconds ago or the
    /// saved game was never opened in this run.
    /// </summary>
    public static void SaveGoogle()
    {
        if (!Enabled || googleSaveState is null) return;
        var now = Engine.Current.MonotonicClock.Seconds;
        if (lastSaveTime is double last && now - last <= UPLOAD_INTERVAL) return;
        lastSaveTime = now;

        Cloud.Open(SAVE_NAME, (status, game) =>
        {
            if (status != CloudStatus.Success || game is null) return;
            googleSaveState = game;
            var data = Encoding.UTF8.GetBytes(SCR_Save.profileData.ToJson());
            var description = DESCRIPTION_PREFIX + Engine.Current.LocalClock.Now.ToString(CultureInfo.CurrentCulture);
            Cloud.Commit(game, game.TotalPlayedTime + TimeSpan.FromMinutes(1), description, data);
        });
    }

    /// <summary>
    /// The cloud's record becomes the write record; its values go into the store unless the device
    /// has reached a higher stage. A copy that is not a whole record changes nothing.
    /// </summary>
    private static void Merge(byte[] bytes)
    {
        if (bytes.Length > MAX_SAVE_BYTES)
        {
            Log.Debug("Cannot decode json: a save of " + bytes.Length.ToString(CultureInfo.InvariantCulture)
                + " bytes is over the limit of " + MAX_SAVE_BYTES.ToString(CultureInfo.InvariantCulture));
            return;
        }

        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            Log.Debug("Cannot decode json: " + Encoding.UTF8.GetString(bytes));
            return;
        }

        Log.Debug("saved json: " + text);
        if (text.Length == 0)
        {
            Log.Debug("Empty save file");
            return;
        }

        var record = Decode(text);
        if (record is null)
        {
            Log.Debug("Cannot decode json: " + text);
            return;
        }
        SCR_Save.profileData = record;

        var store = Engine.Current.Preferences;
        var cloudStage = CloudMaxStage(record);
        var localStage = store.GetInt(SCR_Profile.KEY_MAX_STAGE, 0);
        if (cloudStage < localStage) return;

        // Straight into the store, not through the save path, so nothing is uploaded back; in one
        // batch so a crash never leaves half a merge.
        using var batch = store.BeginBatch();
        for (var i = 0; i < record.keyString.Count; i++)
        {
            var key = record.keyString[i];
            var value = record.valueString[i];
            if (!string.IsNullOrEmpty(key) && !string.IsNullOrEmpty(value)) store.SetString(key, value);
        }
        for (var i = 0; i < record.keyInt.Count; i++)
        {
            var key = record.keyInt[i];
            if (!string.IsNullOrEmpty(key)) store.SetInt(key, record.valueInt[i]);
        }
    }

    // A record has the four lists, with keys and values paired one to one; anything else (another
    // JSON shape, missing or null lists, lists of different lengths) is not merged at all.
    private static ProfileData? Decode(string text)
    {
        try
        {
            using (var document = JsonDocument.Parse(text))
            {
                var root = document.RootElement;
                if (root.ValueKind != JsonValueKind.Object) return null;
                foreach (var member in new[] { "keyString", "valueString", "keyInt", "valueInt" })
                {
                    if (!root.TryGetProperty(member, out var list) || list.ValueKind != JsonValueKind.Array) return null;
                }
            }
            var record = ProfileData.FromJson(text, SAVE_NAME);
            if (record.keyString.Count != record.valueString.Count || record.keyInt.Count != record.valueInt.Count) return null;
            return record;
        }
        catch (Exception e) when (e is JsonException or DataError)
        {
            return null;
        }
    }

    private static int CloudMaxStage(ProfileData record)
    {
        var index = record.keyInt.IndexOf(SCR_Profile.KEY_MAX_STAGE);
        return index >= 0 ? record.valueInt[index] : 0;
    }
}
