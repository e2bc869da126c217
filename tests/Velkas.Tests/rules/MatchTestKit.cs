using Velkas.App.Services;
using Velkas.Engine.Diagnostics;
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.Tests.Rules;

/// <summary>The application as a test sets it up: a room or none, a section mode, spectator or player.</summary>
internal sealed class TestSession : IMatchSession
{
    public DrelVelkasRoomInfoDTO? currentRoom { get; set; }
    public MatchSectionMode sectionMode { get; set; } = MatchSectionMode.OFFLINE;
    public bool isConnectedAsSpectator { get; set; }
}

/// <summary>
/// Each call becomes one line of text, for example "start x 5 25 False" for game type x, five
/// players, 25 dice and an offline game.
/// </summary>
internal sealed class RecordingAnalytics : IMatchAnalytics
{
    public readonly List<string> calls = [];

    public void StartSession(string gameType, byte totalActivePlayers, int totalDice, bool isOnline) =>
        calls.Add($"start {gameType} {totalActivePlayers} {totalDice} {isOnline}");

    public void StopSession(bool success) => calls.Add($"stop {success}");

    public void LogScreen(string title) => calls.Add("screen " + title);
}

internal sealed class RecordingOfflineRecords : IOfflineGameRecords
{
    public bool isCampaignLevel { get; set; }
    public bool isReplay { get; set; }
    public bool[] goalsReached = new bool[3];
    public long coins = 1000;
    /// <summary>
    /// Stays null until a level is marked completed, which tells "not marked" apart from "marked
    /// with no stars".
    /// </summary>
    public (bool, bool, bool)? markedStars;
    public readonly List<string> calls = [];

    public bool isLevelGoalReached(int goal) => goalsReached[goal];

    public void markLevelCompleted(bool star1, bool star2, bool star3)
    {
        markedStars = (star1, star2, star3);
        calls.Add("mark");
    }

    public void substractCoins(long amount)
    {
        // The balance stops at zero: taking 1500 from 1000 leaves 0, not -500.
        coins = Math.Max(0, coins - amount);
        calls.Add("coins");
    }

    public void submitProgression() => calls.Add("submit");
    public void savePlayer() => calls.Add("save");
    public void clearSavedGame() => calls.Add("clear");
}

/// <summary>Builds models, rooms, hands and records for the match tests.</summary>
internal static class MatchTestKit
{
    /// <summary>
    /// Runs once, before the first use of the kit, and turns console logging off for the whole test
    /// process.
    /// </summary>
    static MatchTestKit() => Log.WriteToConsole = false;

    public static VelkasGameModel NewModel(TestSession? session = null) => new() { session = session ?? new TestSession() };

    /// <summary>A room in which the local player sits in server slot <paramref name="playerSlot"/>; every slot taken.</summary>
    public static DrelVelkasRoomInfoDTO Room(byte playerSlot = 0, bool clockwise = true, ushort buyin = 1, byte mode = 52)
    {
        var r = new RequestVelkasRoomInfo
        {
            playerSlot = playerSlot,
            direction = clockwise ? (byte)0 : (byte)1,
            buyin = buyin,
            mode = mode,
            total_player_buyin = 5,
        };
        // The type code and the slots are set on the request first, because the DTO is constructed
        // from the finished request.
        r.setTypeCode(RequestFactory.PACKAGE_TYPE_GET_ROOM_STATE);
        for (int i = 0; i < r.slots.Length; i++) r.slots[i].enabled = true;
        return new DrelVelkasRoomInfoDTO(r);
    }

    public static List<BTDieFaces> Defs(params BTDieFaces[] faces) => [.. faces];

    /// <summary>
    /// Gives n RANDOM definitions rather than rolled faces; zero gives an empty list, which is a
    /// seat without dice.
    /// </summary>
    public static List<BTDieFaces> Random(int n) => [.. Enumerable.Repeat(BTDieFaces.RANDOM, n)];

    /// <summary>Starts a turns-mode game with these numbers of random dice per seat.</summary>
    public static void StartWithDice(VelkasGameModel m, params int[] dicePerSeat) =>
        m.startNewGame(BTGameType.TurnsMode, Random(dicePerSeat[0]), Random(dicePerSeat[1]), Random(dicePerSeat[2]),
            Random(dicePerSeat[3]), Random(dicePerSeat[4]));

    /// <summary>A hand of five places, INVALID beyond the given faces.</summary>
    public static DieFace[] Hand(params DieFace[] faces)
    {
        // The array starts as five INVALID places and the given faces overwrite the front, so ONE,
        // SIX becomes ONE, SIX and three INVALID. More than five faces make CopyTo throw.
        var hand = Enumerable.Repeat(DieFace.INVALID, 5).ToArray();
        faces.CopyTo(hand, 0);
        return hand;
    }

    public static DrelRollDiceDTO Roll(params DieFace[] faces)
    {
        // The hand is padded to five places before it is packed into the 16-bit value.
        var r = new RequestByteByteAndShort { byteValue = 0, byte2Value = 7, shortValue = GameUtils.get5DiceHandInUShort(Hand(faces)) };
        r.setTypeCode(RequestFactory.PACKAGE_TYPE_ROLLING_DICE);
        return new DrelRollDiceDTO(r);
    }

    /// <summary>
    /// Carries a type code and no payload of its own, for tests that look only at the type.
    /// </summary>
    public static DrelServerPackageBaseDTO Package(byte type)
    {
        var r = new RequestBase();
        r.setTypeCode(type);
        return new DrelServerPackageBaseDTO(r);
    }

    public static DrelVelkasGameOverDTO GameOver(byte slot, byte winnerSlot)
    {
        var r = new RequestVelkasGameOver { slot = slot, winnerSlot = winnerSlot };
        r.setTypeCode(RequestFactory.PACKAGE_TYPE_GAMEOVER);
        return new DrelVelkasGameOverDTO(r);
    }

    /// <summary>Collects the engine log entries written while it is alive.</summary>
    public sealed class LogCapture : IDisposable
    {
        public readonly List<string> messages = [];

        public LogCapture() => Log.MessageReceived += collect;

        public bool Has(string text)
        {
            // Log entries may arrive on another thread, and adding to the list during this search
            // would make the enumeration throw, so both sides take the same lock.
            lock (messages) return messages.Any(m => m.Contains(text, StringComparison.Ordinal));
        }

        /// <summary>
        /// The log event is static: without this the capture would stay referenced and keep
        /// collecting entries from later tests.
        /// </summary>
        public void Dispose() => Log.MessageReceived -= collect;

        private void collect(string message, string stack, LogType type)
        {
            lock (messages) messages.Add(message);
        }
    }
}
