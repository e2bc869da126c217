namespace Velkas.Rules;

public sealed partial class VelkaDiceAI
{
    /// <summary>What a bot decides to do.</summary>
    public enum AIActionType
    {
        INVALID = 0,
        BID = 1,
        /// <summary>Challenge the last bid.</summary>
        VELKA = 2,
        /// <summary>Call the last bid exact.</summary>
        CALZA = 3,
        SKIP = 4,
        /// <summary>Roll the own hand again.</summary>
        REROLL = 5,
        /// <summary>Reverse the direction of play.</summary>
        REVERSA = 6,
    }

    /// <summary>
    /// The table as the deciding seat sees it. Built by the host for every decision and once per finished round;
    /// the engine only reads it.
    /// </summary>
    public sealed class CurrentGameState
    {
        /// <summary>The host's running count of decisions; tells a later call of the same decision from a new one.</summary>
        public ushort decisionsCounter { get; set; }
        /// <summary>The bids of the round, oldest first; empty or absent at the start of a round.</summary>
        public HistoricBids? bids { get; set; }
        public byte currentBotIndex { get; set; }
        /// <summary>The face locked for a palifico round, INVALID when none.</summary>
        public DieFace palificoFace { get; set; } = DieFace.INVALID;
        public bool turnDirectionClockwise { get; set; } = true;
        public bool processPalifico { get; set; }
        public bool processReversa { get; set; }
        public bool processCalza { get; set; }
        public bool processReroll { get; set; }
        public bool processSkip { get; set; }
        public int[]? playerRerollsLeft { get; set; }
        public int[]? playerSkipsLeft { get; set; }
        /// <summary>One hand per seat: ONE..SIX where the deciding seat sees the die, HIDDEN where it does not.</summary>
        public DieFace[][]? dice { get; set; }
        /// <summary>
        /// For the end-of-round call only: every hand as it was at the reveal, before the verdict took or gave a die.
        /// When absent, <see cref="dice"/> is taken as the revealed hands.
        /// </summary>
        public DieFace[][]? revealedDice { get; set; }
    }

    /// <summary>One decision: <see cref="bid"/> is set with <see cref="AIActionType.BID"/> and absent otherwise.</summary>
    public sealed class AIDecision
    {
        public AIActionType action { get; set; } = AIActionType.INVALID;
        public PlayerBid? bid { get; set; }

        public override string ToString() => bid is null ? action.ToString() : action + " " + bid;
    }

    /// <param name="bluffBias">Added to the bluff chance.</param>
    /// <param name="riskAppetite">1.0 for a neutral bot; scales the thresholds that name it.</param>
    public readonly record struct BotPersonality(double bluffBias, double riskAppetite, string name)
    {
        public static readonly BotPersonality Default = new(0.07, 1.0, "DefaultBot");
    }

    /// <summary>How far a seat's bids have proved true.</summary>
    public struct OpponentModel
    {
        public double trust;
        public int samples;
    }

    /// <summary>A sabotage reroll waiting to be judged at the seat's next decision.</summary>
    public struct SabotageRecord
    {
        public bool active;
        public double pBefore;
        public double minDrop;
        public PlayerBid? lastBid;
        public ushort dcAtOrder;
    }

    /// <summary>What the deciding seat knows of the dice on the table.</summary>
    public sealed class Pre
    {
        /// <summary>Countable dice per seat.</summary>
        public byte[] playerDice = [];
        public int totalDice;
        public int unknownDice;
        public int knownOnes;
        /// <summary>Visible dice of TWO..SIX, indexed by face; the other entries stay 0.</summary>
        public int[] knownFace = new int[7];
    }

    public struct FaceSupport
    {
        public DieFace face;
        public int support;
    }

    public struct PersonalSupportInfo
    {
        public int ones;
        public int onFace;
        public int support;
    }

    public struct NextPlayerInfo
    {
        public double trust;
        public bool canSkip;
        public bool canReroll;
    }

    /// <summary>Per-face counts of a hand.</summary>
    public struct HandSupport
    {
        public int ones, c2, c3, c4, c5, c6;
    }
}
