namespace Velkas.Net;

/// <summary>
/// Builds the record of a completed package from its parser, copying every value off the reused parser.
/// Codes whose handler builds no record (handshake, chat, pings, game values, lottery lists and the like)
/// and codes without a server layout give null, as do profile values of an index without a record.
/// </summary>
public static class DrelRecordFactory
{
    /// <summary>
    /// The record of <paramref name="r"/>; <paramref name="playerID"/> is the local player's account id,
    /// used by the basic room records.
    /// </summary>
    /// <exception cref="FormatException">GET_ONLINE_PLAYERS with a text that is not a number.</exception>
    public static DrelServerPackageBaseDTO? create(IRequest r, string playerID)
    {
        ArgumentNullException.ThrowIfNull(r);
        return r.getTypeCode() switch
        {
            RequestFactory.PACKAGE_TYPE_GET_ROOM_STATE or RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED
                or RequestFactory.PACKAGE_TYPE_NEWGAME_STARTED
                or RequestFactory.PACKAGE_TYPE_ENTER_ROOM_AS_SPECTATOR_GRANTED
                => new DrelVelkasRoomInfoDTO((RequestVelkasRoomInfo)r),
            RequestFactory.PACKAGE_TYPE_GET_EXISTING_ROOM or RequestFactory.PACKAGE_TYPE_GET_ROOM_INFO
                or RequestFactory.PACKAGE_TYPE_GET_EXISTING_ROOM_AS_SPECTATOR
                => new DrelVelkasBasicRoomInfoDTO((RequestVelkasBasicRoomInfo)r, playerID),
            RequestFactory.PACKAGE_TYPE_ENTER_ROOM_REJECTED => new DrelJoinGameRejectedDTO((Request1Byte)r),
            RequestFactory.PACKAGE_TYPE_LEAVE_ROOM_SUCCESS or RequestFactory.PACKAGE_TYPE_ROOM_KICKED_OUT
                or RequestFactory.PACKAGE_TYPE_REFRESH_PLAYER_DATA_FROM_CACHE
                or RequestFactory.PACKAGE_TYPE_GET_RUVORUDI_TICKETS
                => new DrelServerPackageBaseDTO(r),
            RequestFactory.PACKAGE_TYPE_PLAYER_ENTER_ROOM or RequestFactory.PACKAGE_TYPE_MUTE_PLAYER
                or RequestFactory.PACKAGE_TYPE_MUTED_PLAYER or RequestFactory.PACKAGE_TYPE_SPECTATOR_ENTER_ROOM
                => new DrelPlayerEnterDTO((RequestByteAndString)r),
            RequestFactory.PACKAGE_TYPE_PLAYER_LEAVE_ROOM or RequestFactory.PACKAGE_TYPE_SPECTATOR_LEAVE_ROOM
                => new DrelPlayerLeaveDTO((Request1Byte)r),
            RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION => new DrelPlayerDecisionDTO((Request4ByteAndShort)r),
            RequestFactory.PACKAGE_TYPE_SET_TURN => new DrelSetTurnDTO((Request1Byte)r),
            RequestFactory.PACKAGE_TYPE_PLAYER_DISCONNECTED => new DrelPlayerDisconnectedDTO((Request1Byte)r),
            RequestFactory.PACKAGE_TYPE_NOTIFY_ERROR => new DrelErrorDTO((Request1Byte)r),
            RequestFactory.PACKAGE_TYPE_PLAYER_CONFIRM_PLAY_AGAIN => new DrelConfirmPlayAgainDTO((Request1Byte)r),
            RequestFactory.PACKAGE_TYPE_STARTING_NEWGAME_COUNTDOWN => new DrelStartingGameCountDownDTO((Request1Byte)r),
            RequestFactory.PACKAGE_TYPE_GET_WILD_DICE => new DrelWildDiceDTO((RequestByteByteAndShort)r),
            RequestFactory.PACKAGE_TYPE_NICKNAME => new DrelNicknameDTO((RequestString)r),
            RequestFactory.PACKAGE_TYPE_FORCE_TO_START => new DrelForceStartDTO((Request2Byte)r),
            RequestFactory.PACKAGE_TYPE_GAMEOVER => new DrelVelkasGameOverDTO((RequestVelkasGameOver)r),
            RequestFactory.PACKAGE_TYPE_EMOTION_ICON => new DrelEmoticonDTO((Request3Byte)r),
            RequestFactory.PACKAGE_TYPE_CREATE_ROOM or RequestFactory.PACKAGE_TYPE_CREATE_ROOM_AS_SPECTATOR
                => new DrelRoomCreatedDTO((RequestUint)r),
            RequestFactory.PACKAGE_TYPE_GET_ONLINE_PLAYERS => new DrelOnlinePlayersDTO((RequestByteAndString)r),
            RequestFactory.PACKAGE_TYPE_ROOM_AVAILABILITY => new DrelGamesAvailabilityDTO((RequestByteShortShortAndShort)r),
            RequestFactory.PACKAGE_TYPE_WILD_DICE_HOLD_COUNTERS => new DrelWildDiceHoldCountersDTO((RequestByteShort)r),
            RequestFactory.PACKAGE_TYPE_TICKETS_WON_IN_GAME => new DrelTicketsWonInGameDTO((RequestByteShort)r),
            RequestFactory.PACKAGE_TYPE_REVEAL_ALL_DICE => new DrelRevealDiceDTO((Request5Short)r),
            RequestFactory.PACKAGE_TYPE_PLAYER_DECISION_REJECTED => new DrelDecisionRejectedDTO((Request2Byte)r),
            RequestFactory.PACKAGE_TYPE_ROLLING_DICE or RequestFactory.PACKAGE_TYPE_REROLLING_DICE
                => new DrelRollDiceDTO((RequestByteByteAndShort)r),
            RequestFactory.PACKAGE_TYPE_LEADERBOARD => new DrelLeaderboardDTO((RequestLeaderboard)r),
            RequestFactory.PACKAGE_TYPE_POKE_PLAYER => new DrelPokePlayerDTO((RequestUint)r),
            RequestFactory.PACKAGE_TYPE_SET_DIRECTION => new DrelPlayerSetDirectionDTO((Request2ByteAndShort)r),
            RequestFactory.PACKAGE_TYPE_TURN_SECONDS_LEFT => new DrelSecondsLeftDTO((Request1Byte)r),
            RequestFactory.PACKAGE_TYPE_ADD_DIE_TO_PLAYER => new DrelAddDieToPlayerDTO((Request1Byte)r),
            RequestFactory.PACKAGE_TYPE_UPDATE_PLAYER_STATS => new DrelUpdatePlayerStatsDTO((RequestByteAndString)r),
            RequestFactory.PACKAGE_TYPE_PLAYER_REROLLED_DICE or RequestFactory.PACKAGE_TYPE_SKIP_TURN
                => new DrelPlayerRerollDiceDTO((Request2ByteAndShort)r),
            RequestFactory.PACKAGE_TYPE_AUCTION_DECISIONS_STATE => new DrelAuctionModeDecisionsStateDTO((Request5Byte)r),
            RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_DOUBLE => profileDouble((RequestByteAndDouble)r),
            RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_UINT => profileUint((RequestByteAndUint)r),
            RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_BYTE => profileByte((Request2Byte)r),
            RequestFactory.PACKAGE_TYPE_PLAYER_PROFILE_STR => profileText((RequestByteAndString)r),
            RequestFactory.PACKAGE_TYPE_SERVER_INFO_MESSAGE or RequestFactory.PACKAGE_TYPE_GET_RUVORUDI_RESULTS
                => new DrelServerInfoMessageDTO((RequestString)r),
            RequestFactory.PACKAGE_TYPE_FOLLOW_PLAYER => new DrelFollowPlayerDTO((RequestByteAndString)r),
            RequestFactory.PACKAGE_TYPE_FOLLOW_LISTS => new DrelFollowListsDTO((RequestFollowPlayerLists)r),
            RequestFactory.PACKAGE_TYPE_GET_PLAYER_INFO => new DrelPublicPlayerProfileDTO((RequestPublicPlayerProfile)r),
            RequestFactory.PACKAGE_TYPE_UNFOLLOW_PLAYER => new DrelUnfollowPlayerDTO((RequestString)r),
            RequestFactory.PACKAGE_TYPE_REMOVE_FOLLOWER_PLAYER => new DrelRemoveFollowerPlayerDTO((RequestString)r),
            RequestFactory.PACKAGE_TYPE_POPUP_DIE => new DrelPopupDieDTO((Request2Byte)r),
            RequestFactory.PACKAGE_TYPE_BREAK_TIME_STATUS => new DrelBreakTimeStatusDTO((RequestByteAndUint)r),
            RequestFactory.PACKAGE_TYPE_PLAYER_MICROPHONE_OPUS or RequestFactory.PACKAGE_TYPE_PLAYER_MICROPHONE_OPUS_UDP
                => new DrelPlayerMicrophoneDTO((RequestByteArray)r),
            RequestFactory.PACKAGE_TYPE_AUTO_PLAY => new DrelAutoPlayDTO((Request2Byte)r),
            RequestFactory.PACKAGE_TYPE_REVEAL_PLAYER_DICE or RequestFactory.PACKAGE_TYPE_SKIP_TURN_STATE
                => new DrelRevealPlayerDiceDTO((RequestByteShort)r),
            RequestFactory.PACKAGE_TYPE_VIDEOCLIP => new DrelVideoClipDTO((RequestByteAndString)r),
            RequestFactory.PACKAGE_TYPE_BUY_RUVORUDI_TICKET => new DrelBuyRuvorudiTicketDTO((RequestByteAndUint)r),
            RequestFactory.PACKAGE_TYPE_GET_RUVORUDI_ACCUMULATED => new DrelRuvorudiAccumulatedDTO((RequestShortShortAndUint)r),
            RequestFactory.PACKAGE_TYPE_WON_RUVORUDI_ACCUMULATED => new DrelWonRuvorudiDrawDTO((RequestUintUint)r),
            RequestFactory.PACKAGE_TYPE_SPECTATOR_ROOM_LIST => new DrelSpectatorListDTO((RequestVelkasSpectatorList)r),
            RequestFactory.PACKAGE_TYPE_FIND_ANY_ROOM => new DrelFindAnyRoomDTO((RequestFindAnyRoom)r),
            _ => null,
        };
    }

    private static DrelServerPackageBaseDTO? profileDouble(RequestByteAndDouble r) => r.byteValue switch
    {
        RequestFactory.PLAYER_PROFILE_CURRENT_COINS => new DrelCoinsDTO(r),
        RequestFactory.PLAYER_PROFILE_CURRENT_DIAMONDS => new DrelDiamondsDTO(r),
        RequestFactory.PLAYER_PROFILE_COINS_EARNED => new DrelEarnedCoinsDTO(r),
        _ => null,
    };

    private static DrelServerPackageBaseDTO? profileUint(RequestByteAndUint r) => r.byteValue switch
    {
        RequestFactory.PLAYER_PROFILE_HONESTY => new DrelHonestyDTO(r),
        RequestFactory.PLAYER_PROFILE_VELKA => new DrelVelkaDTO(r),
        RequestFactory.PLAYER_PROFILE_FOLLOWER => new DrelFollowerDTO(r),
        RequestFactory.PLAYER_PROFILE_DICE_COLLECTED => new DrelDiceCollectedDTO(r),
        RequestFactory.PLAYER_PROFILE_KNOCKOUT => new DrelKnockedOutDTO(r),
        RequestFactory.PLAYER_PROFILE_GAMES_PLAYED => new DrelGamesPlayedDTO(r),
        RequestFactory.PLAYER_PROFILE_GAMES_COMPLETED => new DrelGamesCompletedDTO(r),
        RequestFactory.PLAYER_PROFILE_GAMES_WON => new DrelGamesWonDTO(r),
        RequestFactory.PLAYER_PROFILE_POKES => new DrelPokesDTO(r),
        RequestFactory.PLAYER_PROFILE_DATA_1 => new DrelData1DTO(r),
        RequestFactory.PLAYER_PROFILE_DATA_2 => new DrelData2DTO(r),
        RequestFactory.PLAYER_PROFILE_TAG => new DrelTagDTO(r),
        RequestFactory.PLAYER_PROFILE_TOURNAMENT_COUNTER => new DrelTournamentCounterDTO(r),
        RequestFactory.PLAYER_PROFILE_COLLECT_COUNTER => new DrelCollectCounterDTO(r),
        RequestFactory.PLAYER_PROFILE_SECONDS_LEFT_TO_WEEKEND_TABLE => new DrelSecondsLeftTillWeekendTableDTO(r),
        RequestFactory.PLAYER_PROFILE_CROWN_WINS => new DrelCrownWinsDTO(r),
        _ => null,
    };

    private static DrelServerPackageBaseDTO? profileByte(Request2Byte r) =>
        r.byteValue == RequestFactory.PLAYER_PROFILE_WALLET ? new DrelWalletDTO(r) : null;

    private static DrelServerPackageBaseDTO? profileText(RequestByteAndString r) =>
        r.byteValue == RequestFactory.PLAYER_PROFILE_COUNTRY_CODE ? new DrelCountryCodeDTO(r) : null;
}
