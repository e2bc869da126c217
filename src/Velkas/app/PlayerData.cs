/*
 * Holds the local player's balance, account ids, counters, clip addresses and level records, and
 * keeps them as key-value lines in a text file. save writes the fields, gathers the same lines
 * into a digest and closes the file with it. load hands each line to loadLine, which sets the
 * field and gathers the raw text, then compares that text's digest with the hash line. Fields read
 * before a mismatch stay assigned, so IsValid is what tells a good load from a bad one. Some
 * changes, such as addCoins, save at once; others, such as substractCoins, reach the file only
 * with the next save.
 */
using System.Globalization;
using System.Text;
using Velkas.App.Progression;
using Velkas.Engine.Diagnostics;
using Velkas.Rules;

namespace Velkas.App;

/// <summary>The local player's profile, saved in "player.dat" and closed by an integrity line.</summary>
public class PlayerData
{
    /// <summary>
    /// save writes this constant, not the version field, which holds what the file said.
    /// </summary>
    public const int VERSION = 1;
    public const long DEFAULT_COINS_AMOUNT = 1200;
    public const uint COLLECT_INTERVAL = 10800;
    public const string playerFileName = "player.dat";
    /// <summary>
    /// Valid slots run from 0 to 8. The array, the save loop and the range checks all follow this
    /// number.
    /// </summary>
    public const int VIDEO_SLOTS = 9;

    /// <summary>Cancels every scheduled local notification (the zero-balance reminder).</summary>
    public static Action cancelLocalNotifications { get; set; } = () => { };

    /// <summary>Reports the dice collected to the platform's game services.</summary>
    public static Action<uint> reportDiceCollected { get; set; } = _ => { };

    /// <summary>
    /// Server-side values; save writes none of them.
    /// </summary>
    public OnlinePlayerData online = new();
    public PlayerConnectionType connectionType = PlayerConnectionType.NONE;
    public int version;
    public long coins = DEFAULT_COINS_AMOUNT;
    public uint dice_collected;
    /// <summary>
    /// The player id, stored under "pid". Empty means none was given yet, and ensurePlayerId fills
    /// it only then.
    /// </summary>
    public string platformID = "";
    public PlatformType platformType = PlatformType.IOS;
    /// <summary>
    /// At most one record per level id: both places that add a record look for its id first.
    /// </summary>
    private readonly List<LevelProgression> _levelsProgression = [];
    /// <summary>
    /// True only after a load whose digest matched; a new profile starts as false, and save does
    /// not change it.
    /// </summary>
    public bool valid;
    /// <summary>
    /// The raw lines read by the current load, joined without separators and without the hash line.
    /// </summary>
    public string loadedLines = "";
    public string hash = "";
    /// <summary>
    /// Set when the dice count grows; the next save reports the total and clears it, so several
    /// increases make one report.
    /// </summary>
    public bool updated;
    public string fb_name = "", fb_id = "", fb_email = "", fb_friends = "", fb_friends_name = "";
    public string p_name = "", p_id = "";
    public string apple_name = "", apple_id = "", apple_email = "";
    public string generated_id = "";
    public int join_code, join_rules, join_dice;
    public string country_code = "ZZ";
    public uint counter;
    public uint collect_schedule_time;
    public uint collect_offline_validation;
    public bool rated;
    private readonly string[] video_urls = [.. Enumerable.Repeat("", VIDEO_SLOTS)];

    private static string filePath => SavedFiles.path(playerFileName);

    public bool IsValid() => valid;

    /// <summary>
    /// A missing file leaves valid false and the fields untouched, with no copy kept. Reading ends
    /// at the first line loadLine refuses, so a hash line further down is then not seen.
    /// </summary>
    public void load()
    {
        valid = false;
        var lines = GameUtils.LoadTextFile(filePath, false);
        if (lines is null) return;
        loadedLines = "";
        hash = "";
        foreach (var line in lines)
        {
            if (!loadLine(line)) break;
        }
        // Both digests run over the lines in file order, so reordering the lines in save does not
        // invalidate files already written.
        valid = hash == digestOf(loadedLines);
        if (valid) ProgressionUploader.instance.sendProgressionPendingFiles();
        // the next save would replace what could not be read: a copy stays beside it
        else if (lines.Count > 0) GameUtils.KeepDamagedFile(filePath);
    }

    /// <summary>Loads one line; false ends the reading.</summary>
    public bool loadLine(string line)
    {
        if (!GameUtils.splitKeyValue(line, out var key, out var value)) return false;
        // Gathered before the key is examined, so an unknown key still counts in the digest. The
        // default case accepts it and reading goes on, but the next save does not write it back.
        if (key != "hash") loadedLines += line;
        // Only the exact spelling that save writes is taken. "video_url_3" sets slot 3;
        // "video_url_03" also parses to 3 but fails the comparison, and "video_url_9" is past the
        // last slot, so both fall through to the default case. NumberStyles.None refuses a sign,
        // which keeps the slot from being negative.
        if (key.StartsWith("video_url_", StringComparison.Ordinal) &&
            int.TryParse(key["video_url_".Length..], NumberStyles.None, CultureInfo.InvariantCulture, out var slot) &&
            slot < VIDEO_SLOTS && key == "video_url_" + slot.ToString(CultureInfo.InvariantCulture))
            return GameUtils.loadValueFromString(ref video_urls[slot], value, "");
        switch (key)
        {
            case "version": return GameUtils.loadValueFromString(ref version, value, 0);
            case "coins": return GameUtils.loadValueFromString(ref coins, value, DEFAULT_COINS_AMOUNT);
            case "counter": return GameUtils.loadValueFromString(ref counter, value, 0u);
            case "collect_schedule_time": return GameUtils.loadValueFromString(ref collect_schedule_time, value, 0u);
            case "collect_offline_validation": return GameUtils.loadValueFromString(ref collect_offline_validation, value, 0u);
            case "dice_collected": return GameUtils.loadValueFromString(ref dice_collected, value, 0u);
            case "pid": return GameUtils.loadValueFromString(ref platformID, value, "");
            case "fb_id": return GameUtils.loadValueFromString(ref fb_id, value, "");
            case "fb_name": return GameUtils.loadValueFromString(ref fb_name, value, "");
            case "fb_email": return GameUtils.loadValueFromString(ref fb_email, value, "");
            case "fb_friends": return GameUtils.loadValueFromString(ref fb_friends, value, "");
            case "fb_friends_name": return GameUtils.loadValueFromString(ref fb_friends_name, value, "");
            case "p_name": return GameUtils.loadValueFromString(ref p_name, value, "");
            case "apple_name": return GameUtils.loadValueFromString(ref apple_name, value, "");
            case "p_country": return GameUtils.loadValueFromString(ref country_code, value, "ZZ");
            case "p_id": return GameUtils.loadValueFromString(ref p_id, value, "");
            case "apple_id": return GameUtils.loadValueFromString(ref apple_id, value, "");
            case "apple_email": return GameUtils.loadValueFromString(ref apple_email, value, "");
            case "g_id": return GameUtils.loadValueFromString(ref generated_id, value, "");
            case "join_code": return GameUtils.loadValueFromString(ref join_code, value, 0);
            case "join_rules": return GameUtils.loadValueFromString(ref join_rules, value, 0);
            case "join_dice": return GameUtils.loadValueFromString(ref join_dice, value, 0);
            case "rated":
                {
                    // The flag is stored as 0 or 1 and read through an int; any other nonzero
                    // number also counts as rated.
                    var flag = 0;
                    var ok = GameUtils.loadValueFromString(ref flag, value, 0);
                    rated = flag != 0;
                    return ok;
                }
            case "ptype": return GameUtils.loadValueFromString(ref platformType, value, PlatformType.IOS);
            case "ctype": return GameUtils.loadValueFromString(ref connectionType, value, PlayerConnectionType.NONE);
            case "hash":
                hash = value;
                return true;
            case "progression":
                {
                    var texts = new List<string>();
                    var ok = GameUtils.loadValueFromString(texts, value, null);
                    // The texts are merged before ok is returned, so a failed read ends the
                    // loading without taking these records back.
                    loadProgressionStrings(texts);
                    return ok;
                }
            default: return true;
        }
    }

    public void save()
    {
        Log.Info("PLayerData:save...");
        var lines = new List<string>();
        var digest = new StringBuilder();
        // Each line written before the hash must pass through here, because load digests each line
        // it reads except the hash. A line added without it would make the next load fail the
        // comparison. A new field also needs its case in loadLine, or its value is read past.
        void add(string line) => digest.Append(line);
        add(GameUtils.addToTextLines(lines, "version", VERSION));
        add(GameUtils.addToTextLines(lines, "coins", coins));
        add(GameUtils.addToTextLines(lines, "counter", counter));
        add(GameUtils.addToTextLines(lines, "collect_schedule_time", collect_schedule_time));
        add(GameUtils.addToTextLines(lines, "collect_offline_validation", collect_offline_validation));
        add(GameUtils.addToTextLines(lines, "dice_collected", dice_collected));
        add(GameUtils.addToTextLines(lines, "pid", platformID));
        add(GameUtils.addToTextLines(lines, "fb_id", fb_id));
        add(GameUtils.addToTextLines(lines, "fb_name", fb_name));
        add(GameUtils.addToTextLines(lines, "fb_email", fb_email));
        add(GameUtils.addToTextLines(lines, "fb_friends", fb_friends));
        add(GameUtils.addToTextLines(lines, "fb_friends_name", fb_friends_name));
        add(GameUtils.addToTextLines(lines, "p_name", p_name));
        add(GameUtils.addToTextLines(lines, "apple_name", apple_name));
        add(GameUtils.addToTextLines(lines, "p_country", country_code));
        add(GameUtils.addToTextLines(lines, "p_id", p_id));
        add(GameUtils.addToTextLines(lines, "apple_id", apple_id));
        add(GameUtils.addToTextLines(lines, "apple_email", apple_email));
        add(GameUtils.addToTextLines(lines, "g_id", generated_id));
        add(GameUtils.addToTextLines(lines, "join_code", join_code));
        add(GameUtils.addToTextLines(lines, "join_rules", join_rules));
        add(GameUtils.addToTextLines(lines, "join_dice", join_dice));
        add(GameUtils.addToTextLines(lines, "rated", rated ? 1 : 0));
        add(GameUtils.addToTextLines(lines, "ptype", platformType));
        add(GameUtils.addToTextLines(lines, "ctype", connectionType));
        for (var i = 0; i < VIDEO_SLOTS; i++)
            add(GameUtils.addToTextLines(lines, "video_url_" + i.ToString(CultureInfo.InvariantCulture), video_urls[i]));
        Log.Info("saving....");
        if (_levelsProgression.Count > 0)
        {
            // If a record cannot be turned into text, the error is logged and the file is still
            // written, without the progression line.
            try
            {
                add(GameUtils.addToTextLines(lines, "progression", getProgressionStrings()));
            }
            catch (Exception e)
            {
                Log.Error(e.Message);
            }
        }
        // Written last and kept out of the digest, which cannot cover itself; loadLine leaves it
        // out in the same way.
        GameUtils.addToTextLines(lines, "hash", digestOf(digest.ToString()));
        GameUtils.SaveTextFile(filePath, lines);
        if (updated) reportDiceCollected(dice_collected);
        updated = false;
    }

    private static string digestOf(string text) =>
        GameUtils.GetMD5Hash(text, SavedFileSettings.ProfileDigestPrefix, SavedFileSettings.ProfileDigestSuffix);

    public long getCoins() => coins;

    /// <summary>
    /// Reaching 100 coins, the price of one game in getRidesLeft, cancels the reminder: 40 plus 60
    /// does, 40 plus 59 does not. The new balance is saved at once.
    /// </summary>
    public void addCoins(long amount)
    {
        coins += amount;
        if (coins >= 100) cancelLocalNotifications();
        save();
    }

    /// <summary>
    /// The balance stops at zero: 50 less 80 leaves 0. Nothing is saved here.
    /// </summary>
    public void substractCoins(long amount) => coins = Math.Max(0, coins - amount);

    /// <summary>The games the coins pay for: whole hundreds, so 150 coins pay for one lost game, not two.</summary>
    public long getRidesLeft() => Math.Max(0, coins) / 100;

    public void increaseDiceCollected()
    {
        dice_collected++;
        updated = true;
    }

    /// <summary>
    /// Returns the value after the increase, so the first call on a new profile gives 1.
    /// </summary>
    public uint increaseCounter() => ++counter;

    /// <summary>The guest id, made once as "WWW_{date}_{number}" and saved.</summary>
    public string generateID()
    {
        if (string.IsNullOrEmpty(generated_id))
        {
            // The date takes the short format of the current culture, so its separators vary by
            // device. The upper bound is exclusive: the number runs from 1000 to 999999.
            generated_id = string.Format(CultureInfo.CurrentCulture, "WWW_{0}_{1}",
                DateTime.Now.ToString("d", CultureInfo.CurrentCulture), Random.Shared.Next(1000, 1000000));
            save();
        }
        return generated_id;
    }

    /// <summary>
    /// Gives a profile without a player id the id of this device (a guest), or a generated one when the device has
    /// none, and saves it; an id already set is kept.
    /// </summary>
    public void ensurePlayerId(DeviceData device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (!string.IsNullOrEmpty(platformID)) return;
        var id = device.ID;
        // A generated id is saved twice: generateID saves generated_id while platformID is still
        // empty, and the save below adds platformID.
        platformID = string.IsNullOrEmpty(id) ? generateID() : id;
        save();
    }

    /// <summary>The key-value entry that keeps the guest nickname once drawn.</summary>
    public const string PREF_GUEST_NICKNAME = "GuestNickname";

    /// <summary>
    /// The guest's nickname: the guest word, the first three letters of the device model in upper case and a number
    /// from 1000 to 99999, drawn once and then kept.
    /// </summary>
    public static string guestNickname(string guestWord, string deviceModel, Func<int, int, int>? draw = null)
    {
        var kept = Velkas.Engine.IO.Prefs.GetString(PREF_GUEST_NICKNAME);
        if (kept.Length > 0) return kept;
        var model = (deviceModel ?? "").ToUpperInvariant();
        if (model.Length > 3) model = model[..3];
        // The upper bound is exclusive, and a draw passed in must treat it so. With the word
        // "Guest", the model "Pixel" and a draw of 4821 the name is "GuestPIX4821"; a model of two
        // letters is used whole.
        var number = (draw ?? Random.Shared.Next)(1000, 100000);
        var nickname = string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}", guestWord, model, number);
        Velkas.Engine.IO.Prefs.SetString(PREF_GUEST_NICKNAME, nickname);
        Velkas.Engine.IO.Prefs.Save();
        return nickname;
    }

    public string GetVideoURL(int index) => index is >= 0 and < VIDEO_SLOTS ? video_urls[index] : "";

    public void SetVideoURL(int index, string url)
    {
        // An index outside the slots is ignored without an error, and null is stored as an empty
        // text.
        if (index is >= 0 and < VIDEO_SLOTS) video_urls[index] = url ?? "";
    }

    public bool IsVideoURLLoadoutSEmpty() => video_urls.All(string.IsNullOrEmpty);

    /// <summary>The record of a level; a level without one gets a new empty record.</summary>
    public LevelProgression getLevelProgression(int id)
    {
        var record = _levelsProgression.Find(p => p.id == id);
        if (record is null)
        {
            record = new LevelProgression(id);
            // The caller gets the listed record itself, so what it changes there goes out with the
            // next save.
            _levelsProgression.Add(record);
        }
        return record;
    }

    /// <summary>
    /// One text per record in list order, the form loadProgressionStrings reads back.
    /// </summary>
    public List<string> getProgressionStrings() => [.. _levelsProgression.Select(p => p.convertToString())];

    /// <summary>Adds a record for each text unless one with its id exists already (the first one wins).</summary>
    public void loadProgressionStrings(IEnumerable<string> texts)
    {
        foreach (var text in texts)
        {
            var record = new LevelProgression(text);
            // Records already in memory win over the file's, so loading again does not refresh a
            // level that has a record.
            if (!_levelsProgression.Exists(p => p.id == record.id)) _levelsProgression.Add(record);
        }
    }

    /// <summary>
    /// Goes by the connection type alone; platformType plays no part.
    /// </summary>
    public bool IsCurrentPlatformGameCenterOrGooglePlay() => connectionType == PlayerConnectionType.DEVICE_PLATFORM;
    public bool IsCurrentPlatformFacebook() => connectionType == PlayerConnectionType.FACEBOOK;

    /// <summary>The hidden menu code: 1200 coins and one more completion of every level record; not saved.</summary>
    public void applyKonamiCode()
    {
        // The balance is set, not raised, so 5000 coins drop to 1200.
        coins = DEFAULT_COINS_AMOUNT;
        foreach (var record in _levelsProgression) record.completed_counter++;
    }
}
