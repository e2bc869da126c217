/*
 * Names the sound clips and maps each sound event to the clips it may play. Range builds most of
 * the numbered lists, while lists with irregular names are written out. ClipsOf looks an event up
 * and falls back to the event's own name, and AllClipNames joins those results with the spoken
 * bids into one sorted list. The lists are static fields filled in textual order, and ClipsOf
 * returns many of these arrays themselves, so changing an element would change the catalog for all
 * users.
 */
using System.Globalization;

namespace Velkas.App;

/// <summary>The clip names of the variant lists, and every clip the sound events can play.</summary>
public static class SoundCatalog
{
    /// <summary>The highest bid amount the spoken bids cover (five seats of five dice).</summary>
    public const int MAX_SPOKEN_AMOUNT = 25;

    /// <summary>
    /// Ordered by face, so face n is at index n - 1. The plural list below keeps the same order,
    /// and one index fits both.
    /// </summary>
    public static readonly string[] FaceWords = ["voice_one", "voice_two", "voice_three", "voice_four", "voice_five", "voice_six"];
    public static readonly string[] FaceWordsPlural = ["voice_ones", "voice_twos", "voice_threes", "voice_fours", "voice_fives", "voice_sixes"];

    /// <summary>Names from <paramref name="prefix"/> + first to <paramref name="prefix"/> + last, numbers in <paramref name="digits"/> digits.</summary>
    public static string[] Range(string prefix, int first, int last, int digits = 3, string suffix = "") =>
        Enumerable.Range(first, last - first + 1)
            .Select(i => prefix + i.ToString(new string('0', digits), CultureInfo.InvariantCulture) + suffix)
            .ToArray();

    // lists picked at random
    public static readonly string[] voice_rolling_dice = ["voice_rolling_dice1", "voice_rolling_dice2"];
    /// <summary>
    /// Written out because the first name has no number and the last has a different stem, which
    /// Range cannot produce.
    /// </summary>
    public static readonly string[] voice_velka = ["voice_velka", "voice_velka2", "voice_velka3", "voice_velka4", "voice_velka5", "voice_call"];
    public static readonly string[] voice_spoton = ["voice_spoton1", "voice_spoton2"];
    public static readonly string[] voice_wow = ["voice_wow", "voice_wow2", "voice_wow3"];
    /// <summary>
    /// One digit and no separator, giving "voice_come_on1" to "voice_come_on3".
    /// </summary>
    public static readonly string[] voice_come_on = Range("voice_come_on", 1, 3, 1);
    public static readonly string[] voice_ouch = Range("voice_ouch", 1, 6, 1);
    /// <summary>
    /// Two stems share this list, so a random pick may give either an "ohoh" or a "hmmm" clip.
    /// </summary>
    public static readonly string[] voice_ohoh = ["voice_ohoh", "voice_ohoh2", "voice_ohoh3", "voice_hmmm", "voice_hmmm2", "voice_hmmm3", "voice_hmmm4"];
    public static readonly string[] voice_calza = ["voice_calza1", "voice_calza2"];
    /// <summary>
    /// Without a digits argument Range pads to three, so this gives "minigame-wildDecreaseHold-001"
    /// to "-003". The padding is part of the clip name, and a wrong width would name a different
    /// clip.
    /// </summary>
    public static readonly string[] minigame_decrease_hold = Range("minigame-wildDecreaseHold-", 1, 3);
    public static readonly string[] minigame_rolls = Range("minigame-roll-", 1, 4);
    /// <summary>
    /// Shared by the "endResult-ticket" and "endResult-coin" events, so a change here alters both.
    /// </summary>
    public static readonly string[] ui_coins = Range("endResult-coin-", 1, 3);
    public static readonly string[] ui_scroll = Range("ui-scroll-", 1, 3);
    public static readonly string[] ui_timer = Range("turn-timer-", 1, 3);
    public static readonly string[] dice_reveal = Range("accusation-reveal-", 1, 3);
    public static readonly string[] ui_popup_close = Range("ui-popDown-", 1, 2);
    public static readonly string[] ui_popup_open = Range("ui-popUp-", 1, 3);
    public static readonly string[] ui_popup_open_long = Range("ui-popUpLong-", 1, 2);
    public static readonly string[] ui_emotes_popup_open = Range("ui-emotes-popIn-", 1, 3);
    public static readonly string[] ui_emotes_popup_close = Range("ui-emotes-popOut-", 1, 3);
    /// <summary>
    /// Serves three events: the minigame's spin stop and the round start's land and roll impacts.
    /// </summary>
    public static readonly string[] die_impact = Range("roundStart-dieImpact-", 1, 5);
    public static readonly string[] tile_replace = Range("turn-tileReplace-", 1, 3);
    public static readonly string[] tile_lift = Range("turn-tileLift-", 1, 3);
    public static readonly string[] risk_up = Range("bidding-riskUp-", 1, 2);
    public static readonly string[] wilds = Range("bidding-wild-", 1, 3);
    public static readonly string[] dice_move_in = Range("roundStart-dieSlideIn-", 1, 3);
    public static readonly string[] dice_to_board = Range("roundStart-dieToBoard-", 1, 3);
    /// <summary>
    /// Also played for "turn-success", not only for dice flying up at the round start.
    /// </summary>
    public static readonly string[] dice_fly_up = Range("roundStart-dieFlyUp-", 1, 3);

    /// <summary>The dice-shake lists for one to five dice.</summary>
    public static readonly string[][] dice_shakes = Enumerable.Range(1, 5)
        .Select(n => Range("roundStart-diceShake-" + n.ToString("00", CultureInfo.InvariantCulture) + "-", 1, 2))
        .ToArray();

    /// <summary>The emote lists 1 to 12.</summary>
    public static readonly string[][] ui_emotes =
    [
        .. new[] { "naiveHappy", "greenFace", "verySurprised", "lol", "sunglasses", "tongueOut", "crying", "curious", "angry", "grumpy", "mouthSealed", "wink" }
            .Select((name, i) => Range("ui-emotes-" + (i + 1).ToString("00", CultureInfo.InvariantCulture) + "_" + name + "-", 1, 3)),
    ];

    // lists picked by parameter
    public static readonly string[] minigame_stop_on_wild = Range("minigame-dieSpinStopOnHold_", 1, 5, 2);
    /// <summary>
    /// From here the names end in an underscore and two digits: "accusation-velka_01" to
    /// "accusation-velka_04".
    /// </summary>
    public static readonly string[] velka = Range("accusation-velka_", 1, 4, 2);
    /// <summary>
    /// Starts at 0, so it holds five clips, "_00" to "_04", and the number in a name equals its
    /// index. In the lists that start at 1 the number is one higher than the index.
    /// </summary>
    public static readonly string[] ui_start_early = Range("ui-startEarly_", 0, 4, 2);
    public static readonly string[] auction_slots = Range("bidding-auctionRing_", 1, 5, 2);
    public static readonly string[] bid_start = Range("bidding-bid-start_", 1, 18, 2);
    public static readonly string[] bid_high = Range("bidding-bid-high_", 1, 18, 2);
    /// <summary>
    /// Used by both "bidding-low" and "bidding-low_special". Like the start and high lists it has
    /// 18 clips, so the same index is valid in all three.
    /// </summary>
    public static readonly string[] bid_low = Range("bidding-bid-low_", 1, 18, 2);

    /// <summary>
    /// Must stay above countGood and countNeutral: static fields are initialised from top to
    /// bottom, and spreading this one while still null would throw. The order runs from minus03 up
    /// to minus01, so the joined lists keep rising.
    /// </summary>
    private static readonly string[] CountGoodMinus = ["accusation-countGood-minus03", "accusation-countGood-minus02", "accusation-countGood-minus01"];
    /// <summary>
    /// Twelve clips: three minus clips, then 00 to 08. Clip 00 is therefore at index 3 and clip 08
    /// at index 11.
    /// </summary>
    public static readonly string[] countGood = [.. CountGoodMinus, .. Range("accusation-countGood-", 0, 8, 2)];
    /// <summary>
    /// Only one minus clip comes first, so this list has ten entries and clip 00 is at index 1, not
    /// 3 as in countGood.
    /// </summary>
    public static readonly string[] countBad = ["accusation-countBad-minus01", .. Range("accusation-countBad-", 0, 8, 2)];
    /// <summary>
    /// Borrows the minus clips of countGood, then continues with its own 00 to 08, so its positions
    /// match countGood.
    /// </summary>
    public static readonly string[] countNeutral = [.. CountGoodMinus, .. Range("accusation-countNeutral-", 0, 8, 2)];
    /// <summary>
    /// Two clips of the bad count lead into the good count's 00 to 08: eleven entries, with the
    /// good 00 at index 2.
    /// </summary>
    public static readonly string[] countCalza = ["accusation-countBad-minus01", "accusation-countBad-00", .. Range("accusation-countGood-", 0, 8, 2)];

    /// <summary>The spoken amount line of a bid ("voice_07").</summary>
    public static string AmountLine(int amount) => "voice_" + amount.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>Every clip that an event can choose, the bid voices and the voice lines.</summary>
    public static IReadOnlyList<string> AllClipNames()
    {
        // A set, because several events share clips and each name should be listed once. Ordinal
        // comparison keeps the order the same under any culture.
        var names = new SortedSet<string>(StringComparer.Ordinal);
        // An event without its own arm in ClipsOf adds its own name, so new single-clip events
        // need no entry there.
        foreach (var e in SoundEvents.All) names.UnionWith(ClipsOf(e));
        // Runs from 1 up to and including the maximum, adding "voice_01" to "voice_25".
        for (var a = 1; a <= MAX_SPOKEN_AMOUNT; a++) names.Add(AmountLine(a));
        // No arm of ClipsOf names the face words or amount lines, so they are added here by hand.
        names.UnionWith(FaceWords);
        names.UnionWith(FaceWordsPlural);
        return [.. names];
    }

    /// <summary>The clips an event can play.</summary>
    public static IEnumerable<string> ClipsOf(string e) => e switch
    {
        "minigame-dieSpinStopOnHold" => minigame_stop_on_wild,
        "bidding-bid" => bid_start,
        "bidding-low" or "bidding-low_special" => bid_low,
        "bidding-high" => bid_high,
        "roundStart-diceShake" => dice_shakes.SelectMany(l => l),
        "voice_velka" => voice_velka,
        "voice_calza" => voice_calza,
        "voice_spoton" => voice_spoton,
        "voice_wow" => voice_wow,
        "voice_come_on" => voice_come_on,
        "voice_ouch" => voice_ouch,
        "voice_ohoh" => voice_ohoh,
        "voice_rolling_dice" => voice_rolling_dice,
        "bidding-wild" => wilds,
        "roundStart-dieSlideIn" => dice_move_in,
        "roundStart-dieToBoard" => dice_to_board,
        "roundStart-dieFlyUp" or "turn-success" => dice_fly_up,
        "accusation-reveal" => dice_reveal,
        "accusation-countGood" => countGood,
        "accusation-countBad" => countBad,
        "accusation-countNeutral" => countNeutral,
        "accusation-countCalza" => countCalza,
        "accusation-dieDestroyWin" or "accusation-dieDestroyNeutral" or "accusation-dieDestroyLose" =>
            [e, "accusation-dieDestroyVariation-odd", "accusation-dieDestroyVariation-even"],
        "ui-startEarly" => ui_start_early,
        "ui-emoteAppears" => [e, .. ui_emotes.SelectMany(l => l)],
        "accusation-velka" => velka,
        "bidding-auctionRing" => auction_slots,
        "minigame-wildDecreaseHold" => minigame_decrease_hold,
        "minigame-dieSpinStop" or "roundStart-dieImpactLand" or "roundStart-dieImpactRoll" => die_impact,
        "minigame-roll" => minigame_rolls,
        "endResult-ticket" or "endResult-coin" => ui_coins,
        "ui-scroll" or "online-code" => ui_scroll,
        "turn-timer" => ui_timer,
        "ui-popUpClose" => ui_popup_close,
        "ui-popUpOpen" => ui_popup_open,
        "ui-popUpOpenLong" => ui_popup_open_long,
        "ui-emotesPopUp" => ui_emotes_popup_open,
        "ui-emotesPopUpClose" => ui_emotes_popup_close,
        "turn-tileReplace" => tile_replace,
        "turn-tileLift" => tile_lift,
        "bidding-riskUp" or "bidding-riskDOwn" => risk_up,
        "ui-genericButtonCancel" => ["ui-genericButtonDown"],
        _ => [e],
    };
}
