/*
 * Names the sound events as string constants for SoundManagerX.play and playInQueue.
 * SoundManagerX.chooseClip turns such a name into a clip name, by parameter or at random, and a
 * name without a case there is used as the clip name itself. SoundManagerX.applyRule then tests
 * the same name to set pitch and volume. The cases of both switches are spelled as literals, so a
 * value changed here must change there too, or the event drops to the default path. Constants with
 * equal values sound the same, and All gathers the distinct values by reflection, so a new public
 * string constant joins it unasked.
 */
namespace Velkas.App;

/// <summary>The sound events by place and action.</summary>
public static class SoundEvents
{
    public const string INGAME_DIE_REVEAL = "accusation-reveal";
    /// <summary>
    /// The four count events take the running count as first parameter, which picks the clip and,
    /// outside the clips' range, bends the pitch. A second parameter of 1 selects the faster,
    /// quieter variant while the count is above 0.
    /// </summary>
    public const string INGAME_COUNT_GOOD = "accusation-countGood";
    public const string INGAME_COUNT_CALZA = "accusation-countCalza";
    public const string INGAME_COUNT_BAD = "accusation-countBad";
    public const string INGAME_COUNT_NEUTRAL = "accusation-countNeutral";
    /// <summary>
    /// The first parameter is the number of dice: 1 to 4 each have their own list of clips, and
    /// other numbers share a fifth.
    /// </summary>
    public const string INGAME_DICE_SHAKE = "roundStart-diceShake";
    public const string INGAME_CAMERA_MOVES_UP = "roundStart-cameraUp";
    public const string INGAME_CAMERA_MOVES_DOWN = "roundStart-cameraDown";
    public const string INGAME_ROUND_BEGIN = "roundStart-roundBegin";
    public const string INGAME_GAME_STARTS = "roundStart-roundBeginFirst";
    public const string INGAME_DOUBT_VELKA = "accusation-velka";
    public const string INGAME_PALIFICO = "accusation-palifico";
    public const string INGAME_CALZA = "accusation-calza";
    public const string INGAME_REVERSA = "turn-reversa";
    /// <summary>
    /// chooseClip has no case for this value, so a clip of exactly this name must be loaded;
    /// otherwise the manager logs an error and plays nothing.
    /// </summary>
    public const string INGAME_REROLL = "teleport_end";
    public const string INGAME_SKIP_TURN = "skip_turn_sound";
    public const string INGAME_DIE_FLY_UP = "roundStart-dieFlyUp";
    public const string INGAME_LOCALPLAYER_DICE_TO_BOARD = "roundStart-dieToBoard";
    public const string INGAME_OPPONENTS_DICE_MOVE_IN = "roundStart-dieSlideIn";
    public const string INGAME_DIE_FIRST_TABLE_COLLISION = "roundStart-dieImpactLand";
    /// <summary>
    /// Draws from the same clips as the landing event, but applyRule gives it a higher pitch and
    /// half the volume.
    /// </summary>
    public const string INGAME_DIE_ROLL_AFTER_COLLISION = "roundStart-dieImpactRoll";
    /// <summary>
    /// The three destroy events play a clip of their own name for a first parameter up to 1. Above
    /// that they switch to the even or odd variation, so 2 gives even and 3 gives odd.
    /// </summary>
    public const string INGAME_OPPONENT_DIE_DESTROYED = "accusation-dieDestroyWin";
    public const string INGAME_LOCALPLAYER_DIE_DESTROYED = "accusation-dieDestroyLose";
    public const string INGAME_OPPONENT_DIE_DESTROYED_NEUTRAL = "accusation-dieDestroyNeutral";
    public const string INGAME_DIE_REGAIN = "accusation-dieRegain";
    /// <summary>
    /// chooseClip returns this and the odd one as clip names in place of the destroy events, so
    /// both need a clip of that name.
    /// </summary>
    public const string INGAME_DIE_DESTROYED_EVEN = "accusation-dieDestroyVariation-even";
    public const string INGAME_DIE_DESTROYED_ODD = "accusation-dieDestroyVariation-odd";
    public const string INGAME_ROUND_END_WIN = "accusation-endWin";
    public const string INGAME_ROUND_END_LOSE = "accusation-endLose";
    public const string INGAME_ROUND_END_NEUTRAL = "accusation-endNeutral";
    public const string INGAME_BID = "bidding-bid";
    public const string INGAME_LOW = "bidding-low";
    public const string INGAME_HIGH = "bidding-high";
    public const string INGAME_WILD = "bidding-wild";
    /// <summary>
    /// Uses the clip list of INGAME_LOW at nearly double pitch; playBid adds it only for larger
    /// raises.
    /// </summary>
    public const string INGAME_LOW_SPECIAL = "bidding-low_special";
    public const string INGAME_MOVE_COMPASS_CLOCKWISE = "bidding-pointerClockwise";
    public const string INGAME_MOVE_COMPASS_ANTICLOCKWISE = "bidding-pointerAnticlockwise";
    public const string INGAME_RISK_INCREASE = "bidding-riskUp";
    /// <summary>
    /// The unusual capital is part of the key: chooseClip and applyRule match it with ordinal case,
    /// and a corrected spelling here alone would lose both the clip list and the lowered pitch.
    /// </summary>
    public const string INGAME_RISK_DECREASE = "bidding-riskDOwn";
    public const string INGAME_AUCTION_MODE_RING = "bidding-auctionRing";
    public const string LOCALPLAYER_WON_THE_ENTIRE_GAME = "gameEnd-win";
    public const string GAME_OVER_DIDNT_WIN = "gameEnd-gameOver";
    public const string ONLINE_PLAYER_JOINS = "online-playerJoin";
    public const string ONLINE_PLAYER_LEAVE = "online-playerLeave";
    public const string ONLINE_RESTORE_GAME = "online-resynch";
    public const string ONLINE_ENTER_KEY_CODE = "online-code";
    public const string TURN_TOKENS_ENTER = "turn-holderEnter";
    public const string TURN_TOKENS_EXIT = "turn-holderExit";
    public const string TURN_PALIFICO = "turn-palifico";
    public const string TURN_TOKEN_LIFT_UP = "turn-tileLift";
    public const string TURN_TOKEN_RETURNS = "turn-tileReplace";
    /// <summary>
    /// Has no clips of its own but borrows those of INGAME_DIE_FLY_UP, and applyRule queues
    /// TURN_TOKEN_RETURNS and TURN_TOKEN_DROP behind it.
    /// </summary>
    public const string TURN_TOKEN_DROP_SUCCESSFULLY = "turn-success";
    public const string TURN_TOKEN_DROP = "turn-tileBid";
    public const string TURN_3DBUTTON_DOWN = "turn-buttonDown";
    public const string TURN_3DBUTTON_UP = "turn-buttonUp";
    public const string TURN_3DBUTTON_INCREASE_AMOUNT = "turn-bidIncrease";
    public const string TURN_3DBUTTON_DECREASE_AMOUNT = "turn-bidDecrease";
    public const string TURN_3DBUTTON_DOUBT = "turn-bidReject";
    /// <summary>
    /// Equal to TURN_3DBUTTON_DOUBT, so a rule added for this value changes both buttons.
    /// </summary>
    public const string TURN_3DBUTTON_CALZA = "turn-bidReject";
    public const string TURN_3DBUTTON_REVERSA = "ui-popUpOpenLong";
    public const string VOICE_VELKA = "voice_velka";
    public const string VOICE_ROLLING_DICE = "voice_rolling_dice";
    public const string VOICE_PALIFICO = "voice_palifico1";
    public const string VOICE_ROTATION_CHANGED = "voice_rotation_changed";
    public const string VOICE_SKIP = "voice_skip";
    public const string VOICE_REROLL = "voice_reroll";
    public const string VOICE_CALZA = "voice_calza";
    public const string VOICE_WOW = "voice_wow";
    public const string VOICE_OHOH = "voice_ohoh";
    public const string VOICE_SPOTON = "voice_spoton";
    public const string VOICE_OUCH = "voice_ouch";
    public const string VOICE_COME_ON = "voice_come_on";
    public const string VOICE_AUTOPILOT = "voice_autopilot";
    public const string VOICE_ACTIVATED = "voice_activated";
    public const string VOICE_DISABLED = "voice_disabled";
    public const string POPUP_OPEN = "ui-popUpOpen";
    public const string POPUP_CLOSE = "ui-popUpClose";
    /// <summary>
    /// TURN_3DBUTTON_REVERSA, POPUP_CONFIRM, POPUP_RESULTS_SCREEN and POPUP_SHOP carry this value
    /// as well, so one clip list serves them all.
    /// </summary>
    public const string POPUP_OPEN_LONG = "ui-popUpOpenLong";
    public const string POPUP_INFO = "ui-popUpOpen";
    public const string POPUP_CONFIRM = "ui-popUpOpenLong";
    public const string POPUP_ERROR = "ui-popError";
    public const string POPUP_RESULTS_SCREEN = "ui-popUpOpenLong";
    public const string POPUP_STATUS = "ui-popUpOpen";
    public const string POPUP_SHOP = "ui-popUpOpenLong";
    public const string POPUP_EMOTES = "ui-emotesPopUp";
    public const string POPUP_EMOTES_CLOSE = "ui-emotesPopUpClose";
    public const string POPUP_GOAL = "ui-goalPopUp";
    public const string UI_GENERIC_BUTTON_DOWN = "ui-genericButtonDown";
    public const string UI_GENERIC_BUTTON_UP = "ui-genericButtonUp";
    /// <summary>
    /// Plays the clip of UI_GENERIC_BUTTON_DOWN at a lower pitch, so it needs no clip of its own.
    /// </summary>
    public const string UI_GENERIC_BUTTON_CANCEL = "ui-genericButtonCancel";
    public const string UI_EMOTE_APPEARS = "ui-emoteAppears";
    public const string UI_START_EARLY = "ui-startEarly";
    public const string UI_TABLES_SCROLL = "ui-scroll";
    /// <summary>
    /// Shares its clips with UI_TICKET_COUNTUP, but takes its pitch from countup_pitch, where the
    /// ticket takes it from the first parameter.
    /// </summary>
    public const string UI_COIN_COUNT_UP = "endResult-coin";
    public const string UI_COIN_COUNT_END = "endResult-coinEnd";
    public const string UI_TICKET_COUNTUP = "endResult-ticket";
    public const string UI_MARIMBA = "marimba_note";
    /// <summary>
    /// The first parameter runs from 0, loudest and highest, to 10, quietest and lowest.
    /// </summary>
    public const string UI_TIMER_TICKING = "turn-timer";
    public const string MINIGAME_ROLL = "minigame-roll";
    public const string MINIGAME_WON_TICKET = "minigame-wonTicket";
    public const string MINIGAME_NO_ROLLS_LEFT = "minigame-noRollsLeft";
    public const string MINIGAME_DIE_SPIN_STOP = "minigame-dieSpinStop";
    public const string MINIGAME_WILD_DECREASE_HOLD = "minigame-wildDecreaseHold";
    /// <summary>
    /// The value ends in "OnHold" though the constant says wild; chooseClip matches the value.
    /// </summary>
    public const string MINIGAME_DIE_SPIN_STOP_ON_WILD = "minigame-dieSpinStopOnHold";

    /// <summary>Every event constant's value, each once.</summary>
    public static IReadOnlyList<string> All { get; } = typeof(SoundEvents).GetFields()
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .Distinct(StringComparer.Ordinal)
        .ToArray();
}
