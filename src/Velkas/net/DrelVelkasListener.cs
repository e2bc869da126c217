/*
 * Keeps a table of delegates indexed by the type byte of a server package and hands it out through
 * getCallbacks. The constructor binds the virtual response methods to their codes, so a derived
 * class changes the handling of a code by overriding its method, and setFunc can replace or empty
 * a slot afterwards. A default method passes its record to resetPack, which raises the record's
 * not-used counter. The table belongs to one listener and lives as long as it does; only its slots
 * change.
 */
using Velkas.App;

namespace Velkas.Net;

/// <summary>
/// The listener a screen or task owns: one callback slot per package type code. The codes a screen usually
/// leaves alone start on default slot methods that report the record as not used (which lets the registry
/// re-join a pending room nobody took); every other code starts empty.
/// </summary>
public class DrelVelkasListener : IDrelTCPClientListener
{
    /// <summary>One slot for every value of the type byte.</summary>
    public const int SLOTS = 256;

    /// <summary>
    /// Never null: the constructor turns a null description into an empty string, so getDesc and
    /// ToString can return it unchecked.
    /// </summary>
    private readonly string _owner;
    /// <summary>
    /// Created once and never replaced, so an array obtained earlier through getCallbacks also
    /// shows later setFunc changes. A null slot means that no method is bound to that code.
    /// </summary>
    private readonly DrelResponseCallback.DrelClientResponseCallback?[] callbacks = new DrelResponseCallback.DrelClientResponseCallback?[SLOTS];

    /// <summary>
    /// A delegate made from a virtual method binds to the run-time type's override, so a subclass's
    /// methods land in the table without registering again. The delegates are only stored here, not
    /// called, so no override runs before the subclass's own constructor body.
    /// </summary>
    public DrelVelkasListener(string desc)
    {
        _owner = desc ?? "";
        point(responsePopUpDie, 130);
        point(responseBreakTimeStatus, 133);
        point(responsePokeReceived, 89);
        // Both codes reach one method, so an override has to look at the record if it must tell
        // 134 from 164.
        point(responseMicrophoneReceived, 134, 164);
        point(responseFollowPlayerReceived, 124);
        point(responseGetPlayerInfoReceived, 126);
        point(responseServerInfoMessageReceived, 122, 143);
        point(responseErrorReceived, 19);
        // The list has gaps: 149, 152 and 154 are bound nowhere in this constructor, so those
        // slots stay null until setFunc fills them.
        point(responseRuvorudiPackage, 145, 146, 147, 148, 150, 151, 153, 162);
        point(responseRefreshData, 63);
        point(responseGetOnlinePlayers, 47);
        point(responseGetRoomInfo, 101);
        point(responseRoomAvailability, 55);
        point(responsePlayerProfileDouble, 117);
        point(responsePlayerProfileUint, 118);
        // The profile codes do not run in the order of these calls: text is 120 and byte is 119.
        point(responsePlayerProfileStr, 120);
        point(responsePlayerProfileByte, 119);
        point(responseWildDice, 24);
        point(responsePlayerDisconnected, 18);
        point(responseGameStarting, 22);
        point(responseNewGameStarted, 15);
        point(responseLeaderboard, 88);
        point(responseForceStart, 29);
        point(responseRoomCreated, 43, 155);
        point(responseWildDiceHoldCounters, 77, 138, 140);
        point(responseTicketsWonInGame, 78);
        point(responseJoinRoomGranted, 9, 156);
        point(responseJoinRoomRejected, 10);
        point(responsePlayerDecision, 14);
        point(responsePlayerSetDirection, 91, 98, 137);
        point(responseDecisionRejected, 80);
        point(responseSetTurn, 16);
        point(responseRevealDice, 79);
        point(responseRollDice, 81, 97);
        point(responseRoomKickout, 20);
        point(responseGameOver, 31);
        point(responseGetExistingRoom, 49, 160);
        point(responsePlayerEnter, 12, 157);
        point(responsePlayerLeave, 13, 158);
        point(responseEmotionIcon, 33);
        point(responseUpdatePlayerStats, 96);
        point(responseTurnSecondsLeft, 92);
        point(responseLeaveRoomSuccess, 11);
        point(responseAddDieToPlayer, 93);
        point(responseAuctionModeState, 102);
        point(responseConfirmPlayAgain, 21);
        point(responseMute, 136, 141, 144);
    }

    /// <summary>
    /// Binds one method to all the codes given. A code listed in two calls would silently keep the
    /// later method; no code is repeated in the constructor, so the order of its calls does not
    /// matter.
    /// </summary>
    private void point(DrelResponseCallback.DrelClientResponseCallback method, params ReadOnlySpan<byte> codes)
    {
        // A byte index runs from 0 to 255 and the table has 256 slots, so the write cannot leave
        // the array.
        foreach (byte code in codes)
            callbacks[code] = method;
    }

    /// <summary>
    /// Returns the live array, not a copy: a write by the caller changes this listener.
    /// </summary>
    public DrelResponseCallback.DrelClientResponseCallback?[] getCallbacks() => callbacks;

    /// <summary>
    /// The mask keeps the low eight bits, so no index is out of range: 311 becomes 55 and replaces
    /// the room availability default, and -1 becomes 255. Passing null empties the slot, default
    /// included, and resetPack is then no longer reached through it.
    /// </summary>
    public void setFunc(int index, DrelResponseCallback.DrelClientResponseCallback? func) => callbacks[index & 0xFF] = func;

    public string getDesc() => _owner;

    public override string ToString() => _owner;

    /// <summary>Counts the record as not used by this listener.</summary>
    public static void resetPack(IDrelServerPackage pack)
    {
        // A null package or another implementation of the interface fails the type test and is
        // passed over without an error.
        if (pack is DrelServerPackageBaseDTO record)
            record.increaseNotUsedCounter();
    }

    /// <summary>
    /// An override that handles the record should leave out the base call, because the base counts
    /// the record as not used.
    /// </summary>
    public virtual void responsePopUpDie(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responseBreakTimeStatus(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responsePokeReceived(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responseMicrophoneReceived(IDrelServerPackage pack) => resetPack(pack);

    /// <summary>Someone the player follows: kept in the saved list of followed players.</summary>
    public virtual void responseFollowPlayerReceived(IDrelServerPackage pack)
    {
        // A record of another type, or one with a null or empty player id, adds nothing to the
        // list.
        if (pack is DrelFollowPlayerDTO follow && !string.IsNullOrEmpty(follow.player_id))
            DataLoader.following.Add(follow.player_id, true);
        // Runs even after the id was stored, so saving it here does not make the record count as
        // used. An override that skips the base call also skips the saving.
        resetPack(pack);
    }

    public virtual void responseGetPlayerInfoReceived(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responseServerInfoMessageReceived(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responseErrorReceived(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responseRuvorudiPackage(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responseRefreshData(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responseGetOnlinePlayers(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responseGetRoomInfo(IDrelServerPackage pack) => resetPack(pack);
    /// <summary>
    /// Bound to 55, the same code LobbyRequests.roomAvailability sends as its request type.
    /// </summary>
    public virtual void responseRoomAvailability(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responsePlayerProfileDouble(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responsePlayerProfileUint(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responsePlayerProfileStr(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responsePlayerProfileByte(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responseWildDice(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responsePlayerDisconnected(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responseGameStarting(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responseNewGameStarted(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responseLeaderboard(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responseForceStart(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responseRoomCreated(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responseWildDiceHoldCounters(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responseTicketsWonInGame(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responseJoinRoomGranted(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responseJoinRoomRejected(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responsePlayerDecision(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responsePlayerSetDirection(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responseDecisionRejected(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responseSetTurn(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responseRevealDice(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responseRollDice(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responseRoomKickout(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responseGameOver(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responseGetExistingRoom(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responsePlayerEnter(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responsePlayerLeave(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responseEmotionIcon(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responseUpdatePlayerStats(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responseTurnSecondsLeft(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responseLeaveRoomSuccess(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responseAddDieToPlayer(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responseAuctionModeState(IDrelServerPackage pack) => resetPack(pack);
    public virtual void responseConfirmPlayAgain(IDrelServerPackage pack) => resetPack(pack);
    /// <summary>
    /// Serves 136, 141 and 144. Overriding changes all three; to change one alone, call setFunc for
    /// that code after construction.
    /// </summary>
    public virtual void responseMute(IDrelServerPackage pack) => resetPack(pack);
}
