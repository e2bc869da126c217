using Velkas.Rules;
using static Velkas.Net.RequestFactory;

namespace Velkas.Net;

/// <summary>REVEAL_ALL_DICE: the hands of seats 0 to 4.</summary>
[FromServer<Request5Short>(PACKAGE_TYPE_REVEAL_ALL_DICE, "hand0", "hand1", "hand2", "hand3", "hand4")]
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
[FromServer<RequestByteShort>(PACKAGE_TYPE_REVEAL_PLAYER_DICE)]
[FromServer<RequestByteShort>(PACKAGE_TYPE_SKIP_TURN_STATE)]
public sealed partial class DrelRevealPlayerDiceDTO : DrelServerPackageBaseDTO
{
    public byte slot;
    public ushort diceCode;
    [Derived] public DieFace[] dice = [];

    private void derive() => dice = DiceHand.unpack(diceCode);
}

/// <summary>ROLLING_DICE and REROLLING_DICE: the seat, the animation and the player's new hand.</summary>
[FromServer<RequestByteByteAndShort>(PACKAGE_TYPE_ROLLING_DICE, "turn", "animation", "hand")]
[FromServer<RequestByteByteAndShort>(PACKAGE_TYPE_REROLLING_DICE, "turn", "animation", "hand")]
public sealed partial class DrelRollDiceDTO : DrelServerPackageBaseDTO
{
    public byte turn;
    public byte animation;

    /// <summary>The hand, unpacked from the package's third value.</summary>
    [Derived] public DieFace[] dice = [];

    private void derive(RequestByteByteAndShort r) => dice = DiceHand.unpack(r.shortValue);
}

/// <summary>GET_WILD_DICE: the lobby die roll of a seat.</summary>
[FromServer<RequestByteByteAndShort>(PACKAGE_TYPE_GET_WILD_DICE)]
public sealed partial class DrelWildDiceDTO : DrelServerPackageBaseDTO
{
    public byte slot;
    public byte rolls_left;
    public ushort amount;
    [Derived] public DieFace[] dice = [];

    /// <summary>How many of the five dice show ONE.</summary>
    [Derived] public byte wildCounter;

    private void derive()
    {
        dice = DiceHand.unpack(amount);
        wildCounter = (byte)dice.Count(d => d == DieFace.ONE);
    }
}

/// <summary>WILD_DICE_HOLD_COUNTERS: five 3-bit counters of a seat.</summary>
[FromServer<RequestByteShort>(PACKAGE_TYPE_WILD_DICE_HOLD_COUNTERS)]
public sealed partial class DrelWildDiceHoldCountersDTO : DrelServerPackageBaseDTO
{
    public byte slot;
    public ushort amount;

    /// <summary>The five counters unpacked from <see cref="amount"/>.</summary>
    [Derived] public byte[] counters = [];

    private void derive() => counters = DiceHand.unpackCounters(amount);
}

/// <summary>PLAYER_MADE_DECISION: a seat's bid or challenge.</summary>
[FromServer<Request4ByteAndShort>(PACKAGE_TYPE_PLAYER_MADE_DECISION, "amount", "face", "seat", "calza", "decisions_made")]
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
