using Velkas.Rules;
using static Velkas.Rules.TableLimits;

namespace Velkas.Net;

/// <summary>
/// The server's full picture of a table (GET_ROOM_STATE, ENTER_ROOM_GRANTED, NEWGAME_STARTED,
/// ENTER_ROOM_AS_SPECTATOR_GRANTED), also built locally for offline tables. Seats are numbered by the
/// server; the screens use local seats in which the receiving player sits at 0.
/// </summary>
[FromServer<RequestVelkasRoomInfo>(RequestFactory.PACKAGE_TYPE_GET_ROOM_STATE)]
[FromServer<RequestVelkasRoomInfo>(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED)]
[FromServer<RequestVelkasRoomInfo>(RequestFactory.PACKAGE_TYPE_NEWGAME_STARTED)]
[FromServer<RequestVelkasRoomInfo>(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_AS_SPECTATOR_GRANTED)]
public sealed class DrelVelkasRoomInfoDTO : DrelServerPackageBaseDTO
{

    // the coins at stake per die of every paying player at buy-in multiplier 1
    private const int POT_COINS_PER_DIE = 60;
    private const int COINS_PER_DIAMOND = 50;
    private const float FIRST_PLACE_SHARE = 0.75f;

    public byte playerSlot;
    public byte currentTurn;
    public byte status;
    public byte mode;
    public byte animation;
    public byte wave;
    public bool clockwise;
    public ushort playerHand;
    public DieFace[] playerHandDice;
    public ushort buyin;
    public ushort total_decisions_made;
    public bool public_access;
    public byte total_player_buyin;
    public byte decision_counter;
    public RequestHistoricDecision[] decisions;
    public RequestPlayerSlot[] slots;
    public HistoricBids bids;

    /// <summary>Per server seat: the seat's last decision of the round was a challenge.</summary>
    public bool[] doubt;

    /// <summary>Set by the client when the state came as a spectator.</summary>
    public bool AsSpectator;

    public DrelVelkasRoomInfoDTO(RequestVelkasRoomInfo r) : base(r)
    {
        bids = new HistoricBids();
        doubt = new bool[SEATS];

        playerSlot = r.playerSlot;
        currentTurn = r.currentTurn;
        status = r.status;
        mode = r.mode;
        animation = r.animation;
        wave = r.wave;
        total_decisions_made = r.total_decisions_made;
        playerHand = r.playerHand;
        buyin = r.buyin;
        public_access = r.public_access == 1;
        total_player_buyin = r.total_player_buyin;
        decision_counter = r.decision_counter;
        clockwise = r.direction == 0;
        playerHandDice = DiceHand.unpack(playerHand);

        decisions = [.. r.decisions];
        foreach (var decision in decisions)
        {
            byte seat = decision.getSlot();
            if (decision.amount != 0)
            {
                doubt[seat] = false;
                bids.Add(new PlayerBid(decision.amount, Dice.numToDieFace(decision.getFaceNumber()), (BTPlayers)seat));
            }
            else
            {
                doubt[seat] = true;
            }
        }

        slots = new RequestPlayerSlot[SEATS];
        for (int i = 0; i < SEATS; i++)
            slots[i] = i < r.slots.Length ? r.slots[i] : RequestPlayerSlot.Empty;
    }

    /// <summary>The server seat of a local seat.</summary>
    public byte slotLocalToRemote(byte slot) => (byte)((playerSlot + slot) % SEATS);

    /// <summary>The local seat of a server seat.</summary>
    public byte slotRemoteToLocal(byte slot) => (byte)((slot - playerSlot + SEATS) % SEATS);

    /// <summary>The first server seat of the player <paramref name="pid"/>, 255 when none.</summary>
    public byte GetRemoteSlot(string pid)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].id == pid) return (byte)i;
        }
        return 255;
    }

    /// <summary>Counts the occupied seats as the players who paid the buy-in (matchmaking).</summary>
    public void refreshTotalPlayersBuyinMatchmaking() => total_player_buyin = (byte)slots.Count(s => s.enabled);

    public bool isAuctionMode() => (mode & 1) != 0;

    public bool isGameRunning() => GameUtils.isGameRunning(status);

    public bool isGameRollingDice() => GameUtils.isGameRollingDice(status);

    public BTGameType getGameType() => (mode % 10) switch
    {
        2 => BTGameType.TurnsMode,
        1 => BTGameType.AuctionMode,
        _ => BTGameType.InvalidMode,
    };

    /// <summary>Dice per player, from the tens of the mode byte.</summary>
    public int getDicePerPlayer() => mode / 10;

    /// <summary>The coins at stake.</summary>
    public int getPot() => mode / 10 * buyin * total_player_buyin * POT_COINS_PER_DIE;

    public int getTablePotDiamonds1stPlace() => roundToEven(firstPlaceCoins() / (float)COINS_PER_DIAMOND);

    public int getTablePotDiamonds2ndPlace() => roundToEven((getPot() - firstPlaceCoins()) / (float)COINS_PER_DIAMOND);

    public int getTablePotDiamondsFull() => roundToEven(getPot() / (float)COINS_PER_DIAMOND);

    private int firstPlaceCoins() => roundToEven(getPot() * FIRST_PLACE_SHARE);

    private static int roundToEven(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);
}
