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
    public const string REFUSED_TITLE = "A cloud copy could not be used and was left as it is; the progress on this device is kept:";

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
        loadFailure = null;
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
            FinishLoad();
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
            FinishLoad();
        }
    }

    /// <summary>Why the profile could not be loaded at start (a data file the game needs); null while all is well.</summary>
    public static Exception? loadFailure;

    /// <summary>
    /// Opens the saved game, then reads the copies in winning order until one is sound and merges
    /// it; a refused copy is skipped with one log line, so a hostile winner falls through.
    /// </summary>
    public static void LoadGoogle()
    {
        Cloud.Open(SAVE_NAME, (status, game) =>
        {
            if (status != CloudStatus.Success || game is null)
            {
                FinishLoad();
                return;
            }
            googleSaveState = game;
            Cloud.List(SAVE_NAME, (listStatus, copies) =>
            {
                if (listStatus != CloudStatus.Success || copies.Count == 0)
                {
                    FinishLoad();
                    return;
                }
                ReadCopy(copies, 0);
            });
        });
    }

    private static void ReadCopy(IReadOnlyList<SavedGameMetadata> copies, int index)
    {
        if (index >= copies.Count)
        {
            FinishLoad();
            return;
        }
        var copy = copies[index];
        Cloud.Read(copy, (readStatus, bytes) =>
        {
            bool done = true;
            try
            {
                if (readStatus == CloudStatus.Success && bytes is not null) done = Merge(bytes, copy.Origin);
            }
            catch (Exception e) when (e is DataError or IOException)
            {
                Log.Debug("Cloud copy from \"" + Log.Clip(copy.Origin, 64) + "\" could not be merged: " + Log.Clip(e.Message));
                TellRefused(copy.Origin, Log.Clip(e.Message, 120));
            }
            if (done) FinishLoad();
            else ReadCopy(copies, index + 1);
        });
    }

    /// <summary>Every way the start-up load ends: the profile from the device, and a failure kept for the loading screen.</summary>
    private static void FinishLoad()
    {
        try
        {
            SCR_Profile.LoadFromLocal();
        }
        catch (Exception e) when (e is DataError or IOException or InvalidOperationException)
        {
            loadFailure = e;
            Log.Debug("The profile could not be loaded: " + Log.Clip(e.Message));
        }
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
            // A copy's played time can be anything: adding a minute must not overflow.
            var played = game.TotalPlayedTime < TimeSpan.MaxValue - TimeSpan.FromMinutes(1) ? game.TotalPlayedTime + TimeSpan.FromMinutes(1) : game.TotalPlayedTime;
            Cloud.Commit(game, played, description, data);
        });
    }

    /// <summary>
    /// A refused copy is left where it is and the device's progress kept; the player is told which
    /// copy and why, so a sync that never seems to arrive has an explanation.
    /// </summary>
    private static void TellRefused(string origin, string reason)
    {
        SCR_SaveRepair.Notify(SCR_SaveRepair.LocalizedTitle(REFUSED_TITLE) + "\n- \"" + Log.Clip(origin, 64) + "\": " + reason);
    }

    /// <summary>
    /// Checks one copy and merges it when it is sound: its record becomes the write record and its
    /// values, laid over the local store and repaired as a whole, go into the store in one batch
    /// unless the device has reached a higher stage. False when the copy is refused (the next
    /// copy is tried); true when it was taken or there is nothing to take.
    /// </summary>
    private static bool Merge(byte[] bytes, string origin)
    {
        var from = "Cloud copy from \"" + Log.Clip(origin, 64) + "\"";
        if (bytes.Length > MAX_SAVE_BYTES)
        {
            Log.Debug("Cannot decode json: a save of " + bytes.Length.ToString(CultureInfo.InvariantCulture)
                + " bytes is over the limit of " + MAX_SAVE_BYTES.ToString(CultureInfo.InvariantCulture) + " (copy from \"" + Log.Clip(origin, 64) + "\" skipped)");
            TellRefused(origin, "it is larger than a save can be");
            return false;
        }

        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            Log.Debug("Cannot decode json: " + Log.Clip(Encoding.UTF8.GetString(bytes)) + " (copy from \"" + Log.Clip(origin, 64) + "\" skipped: not UTF-8)");
            TellRefused(origin, "it is not text");
            return false;
        }

        Log.Debug("saved json: " + Log.Clip(text));
        if (text.Length == 0)
        {
            Log.Debug("Empty save file");
            return true;
        }

        var record = Decode(text, out var problem);
        if (record == null)
        {
            Log.Debug("Cannot decode json: " + Log.Clip(text) + " (copy from \"" + Log.Clip(origin, 64) + "\" skipped"
                + (problem == null ? ")" : ": " + problem + ")"));
            TellRefused(origin, problem ?? "it is not a saved game");
            return false;
        }
        problem = SCR_SaveRepair.CheckCopy(record);
        if (problem != null)
        {
            Log.Debug(from + " refused: " + problem);
            TellRefused(origin, problem);
            return false;
        }
        // A copy's firstRun 1 never travels on: it would rebuild the starting profile over the progress.
        RemoveFirstRun(record);
        SCR_Save.profileData = record;

        var store = Engine.Current.Preferences;
        var cloudStage = CloudMaxStage(record);
        var localStage = store.GetInt(SCR_Profile.KEY_MAX_STAGE, 0);
        if (cloudStage < localStage) return true;

        // Straight into the store, not through the save path, so nothing is uploaded back.
        var repairs = SCR_SaveRepair.MergeCopy(store, record);
        if (repairs.Count > 0)
        {
            Log.Debug(from + " repaired: " + string.Join("; ", repairs));
            SCR_SaveRepair.Notify(SCR_SaveRepair.Notice(repairs));
        }
        store.TakeBackup();
        return true;
    }

    private static void RemoveFirstRun(ProfileData record)
    {
        for (var i = record.keyInt.Count - 1; i >= 0; i--)
        {
            if (record.keyInt[i] != SCR_Profile.KEY_FIRST_RUN || record.valueInt[i] == 0) continue;
            record.keyInt.RemoveAt(i);
            record.valueInt.RemoveAt(i);
        }
    }

    // A record has the four lists, with keys and values paired one to one; anything else (another
    // JSON shape, missing or null lists, lists of different lengths) is not merged at all.
    private static ProfileData? Decode(string text, out string? problem)
    {
        problem = null;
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
                foreach (var value in root.GetProperty("valueInt").EnumerateArray())
                {
                    if (value.ValueKind != JsonValueKind.Number) { problem = "a value of valueInt is not a number"; return null; }
                    if (!value.TryGetInt32(out _)) { problem = "a value of valueInt overflows (" + Log.Clip(value.GetRawText(), 40) + ")"; return null; }
                }
                foreach (var value in root.GetProperty("valueString").EnumerateArray())
                {
                    if (value.ValueKind is not (JsonValueKind.String or JsonValueKind.Null)) { problem = "a value of valueString is not text"; return null; }
                }
            }
            var record = ProfileData.FromJson(text, SAVE_NAME);
            if (record.keyString.Count != record.valueString.Count || record.keyInt.Count != record.valueInt.Count)
            {
                problem = "its key and value lists differ in length";
                return null;
            }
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
