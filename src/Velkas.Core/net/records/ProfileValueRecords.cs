using static Velkas.Net.RequestFactory;

namespace Velkas.Net;

// Profile values by index: PLAYER_PROFILE_DOUBLE (117) gives the coin records, PLAYER_PROFILE_UINT (118) the
// counter records, PLAYER_PROFILE_BYTE (119) the wallet and PLAYER_PROFILE_STR (120) the country code.

/// <summary>The player's coins (117, index 0); base of the other double-valued profile records.</summary>
[FromServer<RequestByteAndDouble>(PACKAGE_TYPE_PLAYER_PROFILE_DOUBLE, Index = PLAYER_PROFILE_CURRENT_COINS)]
public partial class DrelCoinsDTO : DrelServerPackageBaseDTO
{
    public double amount;
}

/// <summary>The player's diamonds (117, index 2).</summary>
[FromServer<RequestByteAndDouble>(PACKAGE_TYPE_PLAYER_PROFILE_DOUBLE, Index = PLAYER_PROFILE_CURRENT_DIAMONDS)] public sealed class DrelDiamondsDTO(RequestByteAndDouble r) : DrelCoinsDTO(r);

/// <summary>Coins earned (117, index 3).</summary>
[FromServer<RequestByteAndDouble>(PACKAGE_TYPE_PLAYER_PROFILE_DOUBLE, Index = PLAYER_PROFILE_COINS_EARNED)] public sealed class DrelEarnedCoinsDTO(RequestByteAndDouble r) : DrelCoinsDTO(r);

/// <summary>The challenge counter (118, index 5); base of the other u32 profile records.</summary>
[FromServer<RequestByteAndUint>(PACKAGE_TYPE_PLAYER_PROFILE_UINT, Index = PLAYER_PROFILE_VELKA)]
public partial class DrelVelkaDTO : DrelServerPackageBaseDTO
{
    public uint amount;
}

[FromServer<RequestByteAndUint>(PACKAGE_TYPE_PLAYER_PROFILE_UINT, Index = PLAYER_PROFILE_HONESTY)] public sealed class DrelHonestyDTO(RequestByteAndUint r) : DrelVelkaDTO(r);

[FromServer<RequestByteAndUint>(PACKAGE_TYPE_PLAYER_PROFILE_UINT, Index = PLAYER_PROFILE_FOLLOWER)] public sealed class DrelFollowerDTO(RequestByteAndUint r) : DrelVelkaDTO(r);

[FromServer<RequestByteAndUint>(PACKAGE_TYPE_PLAYER_PROFILE_UINT, Index = PLAYER_PROFILE_DICE_COLLECTED)] public sealed class DrelDiceCollectedDTO(RequestByteAndUint r) : DrelVelkaDTO(r);

[FromServer<RequestByteAndUint>(PACKAGE_TYPE_PLAYER_PROFILE_UINT, Index = PLAYER_PROFILE_KNOCKOUT)] public sealed class DrelKnockedOutDTO(RequestByteAndUint r) : DrelVelkaDTO(r);

[FromServer<RequestByteAndUint>(PACKAGE_TYPE_PLAYER_PROFILE_UINT, Index = PLAYER_PROFILE_GAMES_PLAYED)] public sealed class DrelGamesPlayedDTO(RequestByteAndUint r) : DrelVelkaDTO(r);

[FromServer<RequestByteAndUint>(PACKAGE_TYPE_PLAYER_PROFILE_UINT, Index = PLAYER_PROFILE_GAMES_COMPLETED)] public sealed class DrelGamesCompletedDTO(RequestByteAndUint r) : DrelVelkaDTO(r);

[FromServer<RequestByteAndUint>(PACKAGE_TYPE_PLAYER_PROFILE_UINT, Index = PLAYER_PROFILE_GAMES_WON)] public sealed class DrelGamesWonDTO(RequestByteAndUint r) : DrelVelkaDTO(r);

[FromServer<RequestByteAndUint>(PACKAGE_TYPE_PLAYER_PROFILE_UINT, Index = PLAYER_PROFILE_POKES)] public sealed class DrelPokesDTO(RequestByteAndUint r) : DrelVelkaDTO(r);

/// <summary>Bit map of the dice designs the player owns, first half.</summary>
[FromServer<RequestByteAndUint>(PACKAGE_TYPE_PLAYER_PROFILE_UINT, Index = PLAYER_PROFILE_DATA_1)] public sealed class DrelData1DTO(RequestByteAndUint r) : DrelVelkaDTO(r);

/// <summary>Bit map of the dice designs the player owns, second half.</summary>
[FromServer<RequestByteAndUint>(PACKAGE_TYPE_PLAYER_PROFILE_UINT, Index = PLAYER_PROFILE_DATA_2)] public sealed class DrelData2DTO(RequestByteAndUint r) : DrelVelkaDTO(r);

/// <summary>Index of the die design the player has equipped.</summary>
[FromServer<RequestByteAndUint>(PACKAGE_TYPE_PLAYER_PROFILE_UINT, Index = PLAYER_PROFILE_TAG)] public sealed class DrelTagDTO(RequestByteAndUint r) : DrelVelkaDTO(r);

[FromServer<RequestByteAndUint>(PACKAGE_TYPE_PLAYER_PROFILE_UINT, Index = PLAYER_PROFILE_TOURNAMENT_COUNTER)] public sealed class DrelTournamentCounterDTO(RequestByteAndUint r) : DrelVelkaDTO(r);

[FromServer<RequestByteAndUint>(PACKAGE_TYPE_PLAYER_PROFILE_UINT, Index = PLAYER_PROFILE_COLLECT_COUNTER)] public sealed class DrelCollectCounterDTO(RequestByteAndUint r) : DrelVelkaDTO(r);

[FromServer<RequestByteAndUint>(PACKAGE_TYPE_PLAYER_PROFILE_UINT, Index = PLAYER_PROFILE_SECONDS_LEFT_TO_WEEKEND_TABLE)] public sealed class DrelSecondsLeftTillWeekendTableDTO(RequestByteAndUint r) : DrelVelkaDTO(r);

[FromServer<RequestByteAndUint>(PACKAGE_TYPE_PLAYER_PROFILE_UINT, Index = PLAYER_PROFILE_CROWN_WINS)] public sealed class DrelCrownWinsDTO(RequestByteAndUint r) : DrelVelkaDTO(r);

/// <summary>The player's country code (120, index 15).</summary>
[FromServer<RequestByteAndString>(PACKAGE_TYPE_PLAYER_PROFILE_STR, Index = PLAYER_PROFILE_COUNTRY_CODE)]
public sealed partial class DrelCountryCodeDTO : DrelServerPackageBaseDTO
{
    public string value;
}

/// <summary>The wallet byte (119, index 12).</summary>
[FromServer<Request2Byte>(PACKAGE_TYPE_PLAYER_PROFILE_BYTE, Index = PLAYER_PROFILE_WALLET)]
public sealed partial class DrelWalletDTO : DrelServerPackageBaseDTO
{
    public byte wallet;
}
