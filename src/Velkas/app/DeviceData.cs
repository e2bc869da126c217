/*
 * Keeps the installation's settings in public fields and stores them as "key=value" lines. Loading
 * applies the lines to the fields, takes platform values anew where the file is absent, outdated
 * or from before the first save, then sets the interface language, counts the start and writes the
 * file back. DataLoader loads this object before the others, since the language is chosen here and
 * the player's id is made sure of with its help. The keys written by save and those known to
 * loadProperty have to stay in step.
 */
using System.Globalization;
using Velkas.Engine.Diagnostics;
using Velkas.Rules;

namespace Velkas.App;

/// <summary>The settings of this installation on this device, saved in "device.dat".</summary>
public class DeviceData
{
    /// <summary>
    /// Raising this number makes the next load call populate on existing installations, which
    /// replaces the id, push token, language and field of view along with the hardware values.
    /// </summary>
    public const int VERSION = 1;
    public const string deviceFileName = "device.dat";
    public const float DEFAULT_FOV = 73f;

    /// <summary>The interface languages a player may choose.</summary>
    public static readonly IReadOnlyList<string> LANGUAGES = ["en", "es", "pt", "zh", "nl", "de", "fr"];

    public int version;
    private string _id = "";
    /// <summary>
    /// Stays true for the whole first session: load does not clear it, and the file it writes says
    /// false for the next start.
    /// </summary>
    public bool firstTime = true;
    public bool sound = true;
    public bool voice = true;
    public bool microphone = true;
    public bool vibrate = true;
    public DeviceType type;
    public string model = "";
    public float fov = DEFAULT_FOV;
    public string push_token = "";
    public int screenWidth;
    public int screenHeight;
    /// <summary>
    /// Not touched by populate, so the count continues across a version change. The first start
    /// takes it from 0 to 1.
    /// </summary>
    public long startUpCounter;
    /// <summary>
    /// The starting value is one of LANGUAGES, because languageCodeOf maps any other culture to
    /// "en".
    /// </summary>
    public string lang = LocalizationManager.getDeviceLanguageCode();
    public string avatar_hash = "";
    public long avatar_size;

    /// <summary>The stored device id; an empty one takes the platform's identifier.</summary>
    public string ID
    {
        get
        {
            // Asked for once and then kept, so later reads give the same id even if the platform
            // function is replaced.
            if (string.IsNullOrEmpty(_id)) _id = DeviceInfo.uniqueIdentifier();
            return _id;
        }
        // Null is stored as empty, which makes the next read take the platform's identifier again.
        set => _id = value ?? "";
    }

    public void load()
    {
        var lines = GameUtils.LoadTextFile(SavedFiles.path(deviceFileName), false);
        var anyLoaded = false;
        if (lines is not null)
        {
            // The |= operator does not short-circuit, so lines after the first success are still
            // loaded. Lines with unknown keys are skipped and vanish at the next save.
            foreach (var line in lines)
                anyLoaded |= loadProperty(line);
        }
        // A file without a version line leaves version at 0, which differs from 1 and leads to
        // populate. Settings it does not reset survive: with "sound" stored as false in such a
        // file, the sound stays off while the language goes back to the device's.
        if (lines is null || !anyLoaded || version != VERSION || firstTime) populate();
        // the code names a table file: anything but a language of the game takes the device's
        if (!LANGUAGES.Contains(lang, StringComparer.Ordinal)) lang = LocalizationManager.getDeviceLanguageCode();
        // Has to follow the check above, since the code becomes part of a resource name. If the
        // table is missing the manager falls back to English, but lang keeps the chosen code and
        // is saved so.
        LocalizationManager.instance.load(lang);
        startUpCounter++;
        Log.Info("startUpCounter:" + startUpCounter.ToString(CultureInfo.InvariantCulture));
        // Saving on each load puts the new count and the "firsttime" value on disk even if the
        // player changes nothing.
        save();
    }

    public void save()
    {
        var lines = new List<string>();
        // The constant is written, not the field, so a saved file carries the current version.
        GameUtils.addToTextLines(lines, "version", VERSION);
        // Read through the property, so an empty id is filled in before it reaches the file.
        GameUtils.addToTextLines(lines, "id", ID);
        // Written as a fixed false: the existence of a saved file is what ends the first time, and
        // the field itself is left alone.
        GameUtils.addToTextLines(lines, "firsttime", false);
        GameUtils.addToTextLines(lines, "sound", sound);
        GameUtils.addToTextLines(lines, "type", type);
        GameUtils.addToTextLines(lines, "model", model);
        GameUtils.addToTextLines(lines, "push_token", push_token);
        GameUtils.addToTextLines(lines, "screenwidth", screenWidth);
        GameUtils.addToTextLines(lines, "screenheight", screenHeight);
        GameUtils.addToTextLines(lines, "startupcounter", startUpCounter);
        GameUtils.addToTextLines(lines, "lang", lang);
        GameUtils.addToTextLines(lines, "fov", fov);
        GameUtils.addToTextLines(lines, "avatar_size", avatar_size);
        GameUtils.addToTextLines(lines, "avatar_hash", avatar_hash);
        GameUtils.addToTextLines(lines, "voice", voice);
        GameUtils.addToTextLines(lines, "microphone", microphone);
        GameUtils.addToTextLines(lines, "vibrate", vibrate);
        GameUtils.SaveTextFile(SavedFiles.path(deviceFileName), lines);
    }

    /// <summary>Resets the values that come from the platform (passing no text gives each reader its default).</summary>
    public void populate()
    {
        // Sound, voice, microphone, vibration, the start counter and the avatar values are left as
        // loaded.
        GameUtils.loadValueFromString(ref version, null, VERSION);
        // Overwrites an id read from the file, unlike the ID property, which asks the platform
        // only when the id is empty.
        _id = DeviceInfo.uniqueIdentifier();
        GameUtils.loadValueFromString(ref type, null, DeviceInfo.deviceType());
        GameUtils.loadValueFromString(ref model, null, DeviceInfo.deviceModel());
        push_token = "";
        GameUtils.loadValueFromString(ref screenWidth, null, DeviceInfo.screenWidth());
        GameUtils.loadValueFromString(ref screenHeight, null, DeviceInfo.screenHeight());
        lang = LocalizationManager.getDeviceLanguageCode();
        GameUtils.loadValueFromString(ref fov, null, DEFAULT_FOV);
    }

    /// <summary>Loads one "key=value" line; true when the key is known and its value was loaded.</summary>
    public bool loadProperty(string line)
    {
        // A line that cannot be split into key and value counts as not loaded, and a file made up
        // of such lines leads load to populate.
        if (!GameUtils.splitKeyValue(line, out var key, out var raw)) return false;
        var value = raw.Trim();
        // Keys match exactly, in lower case as save writes them. A new setting needs a field, a
        // line in save and a case here; without the case its stored value is ignored and the next
        // save overwrites it with the field's value.
        return key switch
        {
            "version" => GameUtils.loadValueFromString(ref version, value, 0),
            "id" => GameUtils.loadValueFromString(ref _id, value, ""),
            "firsttime" => GameUtils.loadValueFromString(ref firstTime, value, true),
            "sound" => GameUtils.loadValueFromString(ref sound, value, true),
            "type" => GameUtils.loadValueFromString(ref type, value, DeviceType.Unknown),
            "model" => GameUtils.loadValueFromString(ref model, value, ""),
            "push_token" => GameUtils.loadValueFromString(ref push_token, value, ""),
            "screenwidth" => GameUtils.loadValueFromString(ref screenWidth, value, 0),
            "screenheight" => GameUtils.loadValueFromString(ref screenHeight, value, 0),
            "startupcounter" => GameUtils.loadValueFromString(ref startUpCounter, value, 0L),
            "lang" => GameUtils.loadValueFromString(ref lang, value, ""),
            "fov" => GameUtils.loadValueFromString(ref fov, value, DEFAULT_FOV),
            "avatar_size" => GameUtils.loadValueFromString(ref avatar_size, value, 0L),
            "avatar_hash" => GameUtils.loadValueFromString(ref avatar_hash, value, ""),
            "voice" => GameUtils.loadValueFromString(ref voice, value, true),
            "microphone" => GameUtils.loadValueFromString(ref microphone, value, true),
            "vibrate" => GameUtils.loadValueFromString(ref vibrate, value, true),
            _ => false,
        };
    }
}
