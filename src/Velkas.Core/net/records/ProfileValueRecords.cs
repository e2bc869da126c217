namespace Velkas.Net;

// Profile values by index: PLAYER_PROFILE_DOUBLE (117) gives the coin records, PLAYER_PROFILE_UINT (118) the
// counter records, PLAYER_PROFILE_BYTE (119) the wallet and PLAYER_PROFILE_STR (120) the country code.

/// <summary>The player's coins (117, index 0); base of the other double-valued profile records.</summary>
public class DrelCoinsDTO : DrelServerPackageBaseDTO
{
    public double amount;

    public DrelCoinsDTO(RequestByteAndDouble r) : base(r) => amount = r.doubleValue;
}

/// <summary>The player's diamonds (117, index 2).</summary>
public sealed class DrelDiamondsDTO(RequestByteAndDouble r) : DrelCoinsDTO(r);

/// <summary>Coins earned (117, index 3).</summary>
public sealed class DrelEarnedCoinsDTO(RequestByteAndDouble r) : DrelCoinsDTO(r);

/// <summary>The challenge counter (118, index 5); base of the other u32 profile records.</summary>
public class DrelVelkaDTO : DrelServerPackageBaseDTO
{
    public uint amount;

    public DrelVelkaDTO(RequestByteAndUint r) : base(r) => amount = r.uintValue;
}

public sealed class DrelHonestyDTO(RequestByteAndUint r) : DrelVelkaDTO(r);
public sealed class DrelFollowerDTO(RequestByteAndUint r) : DrelVelkaDTO(r);
public sealed class DrelDiceCollectedDTO(RequestByteAndUint r) : DrelVelkaDTO(r);
public sealed class DrelKnockedOutDTO(RequestByteAndUint r) : DrelVelkaDTO(r);
public sealed class DrelGamesPlayedDTO(RequestByteAndUint r) : DrelVelkaDTO(r);
public sealed class DrelGamesCompletedDTO(RequestByteAndUint r) : DrelVelkaDTO(r);
public sealed class DrelGamesWonDTO(RequestByteAndUint r) : DrelVelkaDTO(r);
public sealed class DrelPokesDTO(RequestByteAndUint r) : DrelVelkaDTO(r);

/// <summary>Bit map of the dice designs the player owns, first half.</summary>
public sealed class DrelData1DTO(RequestByteAndUint r) : DrelVelkaDTO(r);

/// <summary>Bit map of the dice designs the player owns, second half.</summary>
public sealed class DrelData2DTO(RequestByteAndUint r) : DrelVelkaDTO(r);

/// <summary>Index of the die design the player has equipped.</summary>
public sealed class DrelTagDTO(RequestByteAndUint r) : DrelVelkaDTO(r);

public sealed class DrelTournamentCounterDTO(RequestByteAndUint r) : DrelVelkaDTO(r);
public sealed class DrelCollectCounterDTO(RequestByteAndUint r) : DrelVelkaDTO(r);
public sealed class DrelSecondsLeftTillWeekendTableDTO(RequestByteAndUint r) : DrelVelkaDTO(r);
public sealed class DrelCrownWinsDTO(RequestByteAndUint r) : DrelVelkaDTO(r);

/// <summary>The player's country code (120, index 15).</summary>
public sealed class DrelCountryCodeDTO : DrelServerPackageBaseDTO
{
    public string value;

    public DrelCountryCodeDTO(RequestByteAndString r) : base(r) => value = r.utfString;
}

/// <summary>The wallet byte (119, index 12).</summary>
public sealed class DrelWalletDTO : DrelServerPackageBaseDTO
{
    public byte wallet;

    public DrelWalletDTO(Request2Byte r) : base(r) => wallet = r.byteValue2;
}
