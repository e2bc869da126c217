using Velkas.Rules;

namespace Velkas.Net;

/// <summary>REVEAL_ALL_DICE: the hands of seats 0 to 4.</summary>
public sealed class DrelRevealDiceDTO : DrelServerPackageBaseDTO
{
    public DieFace[][] player_dice;

    public DrelRevealDiceDTO(Request5Short r) : base(r) =>
        player_dice =
        [
            DiceHand.unpack(r.shortValue1),
            DiceHand.unpack(r.shortValue2),
            DiceHand.unpack(r.shortValue3),
            DiceHand.unpack(r.shortValue4),
            DiceHand.unpack(r.shortValue5),
        ];
}

/// <summary>REVEAL_PLAYER_DICE and SKIP_TURN_STATE: one seat's hand.</summary>
public sealed class DrelRevealPlayerDiceDTO : DrelServerPackageBaseDTO
{
    public byte slot;
    public ushort diceCode;
    public DieFace[] dice;

    public DrelRevealPlayerDiceDTO(RequestByteShort r) : base(r)
    {
        slot = r.byteValue;
        diceCode = r.ushortValue;
        dice = DiceHand.unpack(diceCode);
    }
}

/// <summary>ROLLING_DICE and REROLLING_DICE: the seat, the animation and the player's new hand.</summary>
public sealed class DrelRollDiceDTO : DrelServerPackageBaseDTO
{
    public byte turn;
    public byte animation;
    public DieFace[] dice;

    public DrelRollDiceDTO(RequestByteByteAndShort r) : base(r)
    {
        turn = r.byteValue;
        animation = r.byte2Value;
        dice = DiceHand.unpack(r.shortValue);
    }
}

/// <summary>GET_WILD_DICE: the lobby die roll of a seat.</summary>
public sealed class DrelWildDiceDTO : DrelServerPackageBaseDTO
{
    public byte slot;
    public byte rolls_left;
    public ushort amount;
    public DieFace[] dice;

    /// <summary>How many of the five dice show ONE.</summary>
    public byte wildCounter;

    public DrelWildDiceDTO(RequestByteByteAndShort r) : base(r)
    {
        slot = r.byteValue;
        rolls_left = r.byte2Value;
        amount = r.shortValue;
        dice = DiceHand.unpack(amount);
        wildCounter = (byte)dice.Count(d => d == DieFace.ONE);
    }
}

/// <summary>WILD_DICE_HOLD_COUNTERS: five 3-bit counters of a seat.</summary>
public sealed class DrelWildDiceHoldCountersDTO : DrelServerPackageBaseDTO
{
    public byte slot;
    public ushort amount;
    public byte[] counters;

    public DrelWildDiceHoldCountersDTO(RequestByteShort r) : base(r)
    {
        slot = r.byteValue;
        amount = r.ushortValue;
        counters = DiceHand.unpackCounters(amount);
    }
}

/// <summary>PLAYER_MADE_DECISION: a seat's bid or challenge.</summary>
public sealed class DrelPlayerDecisionDTO : DrelServerPackageBaseDTO
{
    public byte turn;

    /// <summary>The decision is a challenge (amount 0).</summary>
    public bool doubt;

    /// <summary>The challenge is an exact call.</summary>
    public bool calza;

    /// <summary>Amount and face as sent; a challenge holds amount 0.</summary>
    public PlayerBid bid;

    public ushort decisions_made;

    public DrelPlayerDecisionDTO(Request4ByteAndShort r) : base(r)
    {
        turn = r.byteValue3;
        doubt = r.byteValue == 0;
        calza = r.byteValue4 == 1;
        bid = new PlayerBid(r.byteValue, Dice.numToDieFace(r.byteValue2));
        decisions_made = r.shortValue;
    }
}
