/*
 * Plays emotes as timed sprite changes and holds the sprites they use. loadEmotes cuts the atlas
 * into the shared emotes_dict, while each instance builds its own step tables, whose keys are
 * looked up there. setAnimation picks a table, begin rewinds to its first step, and Update then
 * feeds frame times through tick to advance, which changes the image. The dictionary has to be
 * filled before an emote plays, since a step whose key is missing is passed over with a warning.
 * EmotesPanel also reads the tables, to put each emote's first frame on its button.
 */
using System.Globalization;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.IO;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;

namespace Velkas.Match.View;

/// <summary>
/// Plays an emote on an image frame by frame: each step names the sprite shown from its time on. A long frame runs
/// through every step due and shows the last; after the last step the sprite stays.
/// </summary>
public class SpriteSwap : Component
{
    /// <summary>
    /// The time is in seconds from the start of the emote, not the length of the step.
    /// </summary>
    public readonly record struct SpriteAnimationStep(float time, string key);

    /// <summary>The atlas of every emote frame and the list of its cells, one sprite name a line in cell order.</summary>
    public const string ATLAS = "Textures/emotes", ATLAS_INDEX = "Textures/emote_names.txt";

    /// <summary>The side of one square cell of the atlas, in pixels.</summary>
    public const int CELL = 96;

    /// <summary>
    /// Must equal the number of tables: setAnimation and EmotesPanel.paintList index tables up to
    /// this count. EmotesPanel.buildList also sizes its background for 4 by 3 buttons.
    /// </summary>
    public const int EMOTES = 12;

    public readonly SpriteAnimationStep[] steps01, steps02, steps03, steps04, steps05, steps06, steps07, steps08, steps09,
        steps10, steps11, steps12;

    /// <summary>
    /// The table being played; null until setAnimation has been called, and advance does nothing
    /// while it is.
    /// </summary>
    public SpriteAnimationStep[]? steps;
    public Image? img;
    /// <summary>
    /// The step waiting to be shown, one past the step on screen; it equals the table's length once
    /// the emote has ended.
    /// </summary>
    public int index;
    public float timer;
    /// <summary>
    /// The time of the waiting step in seconds, compared with timer; float.MaxValue after the last
    /// step.
    /// </summary>
    public float nextTrigger;
    public string nextKey = "";

    /// <summary>
    /// Set by Start or by the first tick. Until then setAnimation only stores its table.
    /// </summary>
    private bool started;

    /// <summary>Sprite name to sprite, filled once at start-up.</summary>
    public static readonly Dictionary<string, Sprite> emotes_dict = new(StringComparer.Ordinal);

    /// <summary>
    /// Fills the tables with times in sixtieths of a second. Times must rise within a table,
    /// because advance looks only at the next step, and each table starts at 0 so that begin shows
    /// a frame at once. The latest step of all is at 90, or 1.5 seconds, well within the 2.4
    /// seconds EmoticonControl keeps its bubble up.
    /// </summary>
    public SpriteSwap()
    {
        steps01 = table(
            (0, "01_0001"), (20, "01_0004"), (22, "01_0005"), (24, "01_0007"), (26, "01_0008"), (28, "01_0009"),
            (30, "01_0011"), (32, "01_0012"), (34, "01_0014"), (36, "01_0015"), (38, "01_0016"), (40, "01_0018"),
            (42, "01_0019"), (44, "01_0020"), (46, "01_0022"), (48, "01_0023"), (50, "01_0024"), (52, "01_0026"),
            (54, "01_0027"), (56, "01_0029"), (58, "01_0030"), (60, "01_0031"), (62, "01_0033"), (64, "01_0034"));
        // The last step goes back to an earlier frame after 02_0015 has been held from 40 to 90,
        // so a key may occur twice in a table.
        steps02 = table(
            (0, "02_0001"), (16, "02_0002"), (18, "02_0003"), (20, "02_0004"), (22, "02_0005"), (23, "02_0006"),
            (25, "02_0007"), (27, "02_0008"), (29, "02_0009"), (31, "02_0010"), (33, "02_0011"), (34, "02_0012"),
            (36, "02_0013"), (38, "02_0014"), (40, "02_0015"), (90, "02_0012"));
        steps03 = table(
            (0, "03_0001"), (20, "03_0002"), (22, "03_0003"), (26, "03_0004"), (28, "03_0006"), (31, "03_0008"),
            (34, "03_0010"), (38, "03_0013"), (40, "03_0015"), (43, "03_0017"), (46, "03_0019"));
        // Ends on its own first frame again, at 75 sixtieths or 1.25 seconds.
        steps04 = table(
            (0, "04_0001"), (9, "04_0002"), (11, "04_0003"), (13, "04_0004"), (15, "04_0005"), (17, "04_0006"),
            (19, "04_0007"), (20, "04_0008"), (22, "04_0009"), (24, "04_0010"), (26, "04_0012"), (28, "04_0013"),
            (30, "04_0014"), (32, "04_0015"), (34, "04_0016"), (36, "04_0017"), (38, "04_0018"), (40, "04_0019"),
            (41, "04_0020"), (43, "04_0021"), (45, "04_0022"), (47, "04_0023"), (49, "04_0024"), (51, "04_0025"),
            (53, "04_0026"), (55, "04_0027"), (57, "04_0028"), (59, "04_0030"), (61, "04_0031"), (63, "04_0032"),
            (64, "04_0033"), (66, "04_0034"), (68, "04_0035"), (70, "04_0036"), (72, "04_0037"), (74, "04_0038"),
            (75, "04_0001"));
        steps05 = table(
            (0, "05_0001"), (16, "05_0002"), (19, "05_0004"), (23, "05_0006"), (26, "05_0008"), (29, "05_0010"),
            (32, "05_0012"), (36, "05_0014"), (39, "05_0016"), (42, "05_0018"), (46, "05_0020"), (49, "05_0022"),
            (52, "05_0024"), (56, "05_0026"), (59, "05_0028"), (62, "05_0030"), (65, "05_0032"), (69, "05_0034"),
            (72, "05_0036"));
        steps06 = table(
            (0, "06_0002"), (18, "06_0003"), (20, "06_0005"), (22, "06_0007"), (24, "06_0009"), (26, "06_0011"),
            (28, "06_0012"), (30, "06_0014"), (32, "06_0016"), (33, "06_0018"), (35, "06_0020"), (37, "06_0022"),
            (39, "06_0024"), (41, "06_0026"), (43, "06_0028"), (45, "06_0030"), (47, "06_0031"), (49, "06_0033"),
            (51, "06_0035"), (53, "06_0037"), (55, "06_0039"), (57, "06_0041"), (59, "06_0043"), (60, "06_0045"),
            (62, "06_0047"), (64, "06_0049"), (66, "06_0050"), (68, "06_0052"), (70, "06_0054"), (72, "06_0056"),
            (74, "06_0058"));
        steps07 = table(
            (0, "07_0001"), (17, "07_0003"), (19, "07_0004"), (21, "07_0005"), (23, "07_0006"), (24, "07_0007"),
            (26, "07_0008"), (28, "07_0010"), (30, "07_0011"), (32, "07_0012"), (34, "07_0013"), (35, "07_0014"),
            (37, "07_0015"), (39, "07_0016"), (41, "07_0017"), (43, "07_0018"), (45, "07_0019"), (46, "07_0021"),
            (48, "07_0022"), (50, "07_0023"), (52, "07_0024"), (54, "07_0025"), (56, "07_0026"), (57, "07_0027"),
            (59, "07_0028"), (61, "07_0029"), (63, "07_0030"), (65, "07_0032"), (67, "07_0033"), (68, "07_0034"),
            (70, "07_0035"), (72, "07_0036"), (74, "07_0037"));
        steps08 = table(
            (0, "08_0001"), (16, "08_0003"), (20, "08_0007"), (23, "08_0012"), (27, "08_0016"), (31, "08_0020"),
            (34, "08_0024"), (38, "08_0029"), (41, "08_0033"), (45, "08_0037"), (49, "08_0041"), (52, "08_0046"),
            (56, "08_0050"));
        // Most steps are one sixtieth apart, so at 30 frames a second advance usually passes two
        // steps in a call and only the second is seen.
        steps09 = table(
            (0, "09_0001"), (16, "09_0004"), (17, "09_0006"), (18, "09_0007"), (19, "09_0009"), (20, "09_0010"),
            (21, "09_0012"), (22, "09_0014"), (23, "09_0015"), (24, "09_0017"), (25, "09_0019"), (27, "09_0020"),
            (28, "09_0022"), (29, "09_0023"), (30, "09_0025"), (31, "09_0027"), (32, "09_0028"), (33, "09_0030"),
            (34, "09_0032"), (35, "09_0033"), (36, "09_0035"), (37, "09_0036"), (38, "09_0038"), (39, "09_0040"),
            (40, "09_0041"), (41, "09_0043"), (42, "09_0044"), (43, "09_0046"), (44, "09_0048"), (46, "09_0049"),
            (47, "09_0051"), (48, "09_0053"), (49, "09_0054"), (50, "09_0056"), (51, "09_0057"), (52, "09_0059"),
            (53, "09_0061"), (54, "09_0062"), (55, "09_0064"), (56, "09_0065"), (57, "09_0067"), (58, "09_0069"),
            (59, "09_0070"), (60, "09_0072"), (61, "09_0074"), (62, "09_0075"), (63, "09_0077"), (65, "09_0078"),
            (66, "09_0080"), (67, "09_0082"), (68, "09_0083"), (69, "09_0085"), (70, "09_0087"), (71, "09_0088"),
            (72, "09_0090"), (73, "09_0091"), (74, "09_0093"));
        steps10 = table(
            (0, "10_0001"), (17, "10_0003"), (19, "10_0004"), (21, "10_0006"), (24, "10_0007"), (26, "10_0009"),
            (28, "10_0010"), (30, "10_0012"), (33, "10_0013"), (35, "10_0014"), (37, "10_0016"), (39, "10_0017"),
            (41, "10_0019"), (44, "10_0020"), (46, "10_0022"), (48, "10_0023"));
        // The first frame stands for 30 sixtieths, half a second, before the movement starts.
        steps11 = table(
            (0, "11_0001"), (30, "11_0024"), (33, "11_0025"), (35, "11_0026"), (38, "11_0027"), (40, "11_0028"),
            (43, "11_0029"), (46, "11_0030"), (48, "11_0031"), (51, "11_0032"), (53, "11_0033"), (56, "11_0034"),
            (58, "11_0035"), (61, "11_0036"), (64, "11_0037"), (66, "11_0038"), (69, "11_0039"), (71, "11_0040"),
            (74, "11_0041"));
        steps12 = table(
            (0, "12_0001"), (16, "12_0002"), (18, "12_0003"), (20, "12_0005"), (22, "12_0006"), (24, "12_0007"),
            (26, "12_0009"), (28, "12_0010"), (30, "12_0011"), (32, "12_0013"), (34, "12_0014"), (36, "12_0015"),
            (38, "12_0017"), (40, "12_0018"), (42, "12_0019"), (44, "12_0021"), (46, "12_0022"), (48, "12_0023"),
            (50, "12_0025"), (52, "12_0026"), (54, "12_0027"), (56, "12_0029"), (58, "12_0030"));
    }

    /// <summary>
    /// Dividing by 60f keeps the fraction: 20 becomes 0.333 seconds, where whole-number division
    /// would give 0.
    /// </summary>
    private static SpriteAnimationStep[] table(params (int sixtieths, string key)[] table) =>
        [.. table.Select(s => new SpriteAnimationStep(s.sixtieths / 60f, s.key))];

    /// <summary>The twelve tables, emote 1 first.</summary>
    public SpriteAnimationStep[][] tables => [steps01, steps02, steps03, steps04, steps05, steps06, steps07, steps08, steps09, steps10, steps11, steps12];

    /// <summary>Every sprite name the tables show, once each, in the order of the tables.</summary>
    public static IReadOnlyList<string> allKeys()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var keys = new List<string>();
        // The tables belong to an instance, so one is made just to read them. Add returns false
        // for a repeated key such as 04_0001, which keeps its first place in the list.
        foreach (var table in new SpriteSwap().tables)
            foreach (var s in table)
                if (seen.Add(s.key)) keys.Add(s.key);
        return keys;
    }

    /// <summary>Emotes 2 to 12 play their own table; any other number plays the first.</summary>
    public void setAnimation(int anim)
    {
        // Numbers count from 1 while the array counts from 0, so 2 gives tables[1], which is
        // steps02; 0, 1 and 13 all give steps01.
        steps = anim is >= 2 and <= EMOTES ? tables[anim - 1] : steps01;
        // Once started, a call restarts the animation from the first step, even in the middle of
        // an emote.
        if (started) begin();
    }

    protected override void Start()
    {
        // tick may have called this already; a second run would rewind the emote.
        if (started) return;
        started = true;
        if (steps is not null) begin();
    }

    /// <summary>
    /// Rewinds to the first step of the chosen table. Callers must have set steps, and the table
    /// must not be empty.
    /// </summary>
    private void begin()
    {
        img ??= GameObject.GetComponent<Image>();
        index = 0;
        timer = 0;
        nextTrigger = steps![0].time;
        nextKey = steps[0].key;
        // Shows the step at time 0 right away, without waiting for the next Update.
        advance();
    }

    protected override void Update() => tick(Time.DeltaTime);

    /// <summary>One frame of the animation.</summary>
    public void tick(float deltaTime)
    {
        // Lets tick be called directly, before the engine has run Start.
        if (!started) Start();
        img ??= GameObject.GetComponent<Image>();
        timer += deltaTime;
        advance();
    }

    private void advance()
    {
        // Shows each step that is due, in order. In steps01, with the second step waiting and the
        // timer moving from 0.30 to 0.39, 01_0004 (0.333) and then 01_0005 (0.367) are set, and
        // the loop stops before 01_0007 (0.4).
        while (steps is not null && timer >= nextTrigger)
        {
            if (emotes_dict.TryGetValue(nextKey, out var sprite))
            {
                if (img is not null) img.Sprite = sprite;
            }
            else
            {
                // The image keeps its previous sprite and the sequence goes on, so a missing key
                // costs one step and one warning.
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Key '{0}' not found on emotes dictionary", nextKey));
            }
            index++;
            if (index >= steps.Length)
            {
                // The timer cannot reach this value, so the loop stays idle and the last sprite
                // remains until begin runs again.
                nextTrigger = float.MaxValue;
            }
            else
            {
                nextTrigger = steps[index].time;
                nextKey = steps[index].key;
            }
        }
    }

    /// <summary>
    /// Gives null when the atlas resource is absent, which loadEmotes() turns into a warning.
    /// </summary>
    private static readonly Ahead<Texture?> atlasDecoded = new(() =>
        AppFiles.ReadResourceBytes(ATLAS + ".png") is { } bytes ? Texture.Decode(bytes, ATLAS) : null);

    /// <summary>Starts decoding the atlas on another thread, for <see cref="loadEmotes()"/> to find it ready.</summary>
    public static void decodeAhead() => atlasDecoded.start();

    /// <summary>Fills the sprite dictionary from the shipped atlas; without it the dictionary stays empty.</summary>
    public static void loadEmotes()
    {
        var texture = atlasDecoded.take();
        var index = AppFiles.ReadResourceText(ATLAS_INDEX);
        // Both the picture and the names are needed. Leaving here does not touch sprites already
        // in the dictionary.
        if (texture is null || index is null)
        {
            Log.Warning("Failed to load the emote atlas!");
            return;
        }
        loadEmotes(texture, index);
    }

    /// <summary>The atlas is a grid of square cells, row by row from the top left, named by the index's lines.</summary>
    public static void loadEmotes(Texture texture, string index)
    {
        // Names from an earlier load must not survive beside the new ones.
        emotes_dict.Clear();
        // A leftover strip narrower than a cell is ignored. The minimum of 1 keeps the divisions
        // below from dividing by zero when the texture is narrower than 96 pixels.
        int columns = Math.Max(1, texture.Width / CELL);
        int n = 0;
        foreach (var raw in index.Split('\n'))
        {
            // The name has to match the step keys exactly, so line-end characters and the
            // "(Clone)" mark are removed.
            var name = raw.Trim().Replace("(Clone)", "", StringComparison.Ordinal);
            // An empty line takes no cell, as n is not raised for it.
            if (name.Length == 0) continue;
            // Whole-number division finds the row before it is multiplied. With 10 columns, n = 13
            // is column 3 of row 1, giving x = 288 and y = 96.
            int x = n % columns * CELL, y = n / columns * CELL;
            n++;
            // Later cells are never higher up, so the first one that crosses the bottom edge ends
            // the work; the names left over get no sprite.
            if (y + CELL > texture.Height) break;
            // A repeated name replaces the earlier sprite but still uses up its own cell.
            emotes_dict[name] = new Sprite(texture, x, y, CELL, CELL, name);
        }
    }
}
