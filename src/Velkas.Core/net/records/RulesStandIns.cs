// Temporary stand-ins for the match value types this folder uses, with the same names and signatures as
// the real ones in src/Velkas.Core/rules. Delete this file when the branch that brings them is merged.
namespace Velkas.Rules;

public enum DieFace
{
    ONE = 0,
    TWO = 1,
    THREE = 2,
    FOUR = 3,
    FIVE = 4,
    SIX = 5,
    TOTAL = 6,
    INVALID = 7,
    HIDDEN = 8,
}

public enum BTPlayers
{
    LocalPlayer = 0,
    Bot1 = 1,
    Bot2 = 2,
    Bot3 = 3,
    Bot4 = 4,
    Bot5 = 5,
    RemotePlayer1 = 6,
    RemotePlayer2 = 7,
    RemotePlayer3 = 8,
    RemotePlayer4 = 9,
    RemotePlayer5 = 10,
    InvalidPlayer = 11,
}

public enum BTGameType
{
    TurnsMode = 0,
    AuctionMode = 1,
    InvalidMode = 2,
}

public class PlayerBid
{
    public byte amount;
    public DieFace die = DieFace.INVALID;
    public BTPlayers owner = BTPlayers.InvalidPlayer;

    public PlayerBid()
    {
    }

    public PlayerBid(byte amount, DieFace die, BTPlayers owner = BTPlayers.InvalidPlayer)
    {
        this.amount = amount;
        this.die = die;
        this.owner = owner;
    }
}

public class HistoricBids : List<PlayerBid>
{
}

public class Dice : List<DieFace>
{
    public static DieFace numToDieFace(byte n) =>
        n == 0 || n > (int)DieFace.HIDDEN + 1 ? DieFace.INVALID : (DieFace)(n - 1);
}
