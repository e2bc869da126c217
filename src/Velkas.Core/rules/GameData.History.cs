using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velkas.Rules;

public partial class GameData
{
    /// <summary>The recorded game while it is replayed.</summary>
    public GameHistory? history;

    /// <summary>
    /// A recorded game: the events of one table in the order they happened, stored as percent-encoded JSON. The
    /// replay draws them one by one through a cursor that only moves forward.
    /// </summary>
    public sealed class GameHistory
    {
        public const uint TAG_BID = 1;
        public const uint TAG_ROLL = 2;
        public const uint TAG_DIRECTION = 3;
        public const uint TAG_REROLL = 4;
        public const uint TAG_CHALLENGE = 5;
        public const uint TAG_CALZA = 6;
        public const uint TAG_SKIP = 7;

        private static readonly JsonSerializerOptions jsonOptions = new() { IncludeFields = true };

        public string id = "";
        public string start_date = "";
        public uint mode;
        public uint total_players_started;
        public uint total_players_completed;
        public uint total_waves;
        public uint decisions_made;
        public uint time_diff;
        public string[] slots = [];
        public string[] nicknames = [];
        public string[] country_codes = [];
        public List<DecisionEntry> decisions = [];

        // the replay cursor; the timer thread moves it while the main thread peeks
        private uint decisionIndex;

        /// <summary>Shows a status line on the table (the match view sets it); none offline or in tests.</summary>
        [JsonIgnore]
        public Action<string>? showStatusText;

        /// <summary>Reads the stored form: percent-encoded JSON.</summary>
        public static GameHistory? FromPercentEncoded(string stored)
        {
            ArgumentNullException.ThrowIfNull(stored);
            return FromJson(Uri.UnescapeDataString(stored));
        }

        /// <summary>Reads plain JSON; null when the text holds no game.</summary>
        public static GameHistory? FromJson(string json)
        {
            ArgumentNullException.ThrowIfNull(json);
            var history = JsonSerializer.Deserialize<GameHistory>(json, jsonOptions);
            if (history is null) return null;
            history.slots ??= [];
            history.nicknames ??= [];
            history.country_codes ??= [];
            history.decisions ??= [];
            history.decisions.RemoveAll(e => e is null);
            return history;
        }

        public string ToJson() => JsonSerializer.Serialize(this, jsonOptions);

        /// <summary>The stored form: the JSON text percent-encoded.</summary>
        public string ToPercentEncoded() => Uri.EscapeDataString(ToJson());

        /// <summary>The replay cursor.</summary>
        [JsonIgnore]
        public int cursor => (int)Math.Min(Volatile.Read(ref decisionIndex), int.MaxValue);

        /// <summary>
        /// The event at the cursor, none past the end; with <paramref name="increaseIndex"/> the cursor then moves on
        /// (also past the end); with <paramref name="refreshUI"/> the table's status line shows where the replay is.
        /// </summary>
        public DecisionEntry? GetEvent(bool increaseIndex, bool refreshUI)
        {
            uint index = increaseIndex ? Interlocked.Increment(ref decisionIndex) - 1 : Volatile.Read(ref decisionIndex);
            var entry = index < (uint)decisions.Count ? decisions[(int)index] : null;
            if (refreshUI)
            {
                showStatusText?.Invoke(string.Format(CultureInfo.InvariantCulture, "REPLAY game: {0}\nevent: {1} of {2}",
                    id, Volatile.Read(ref decisionIndex), decisions.Count));
            }
            return entry;
        }

        public bool EndOfEventsReached() => Volatile.Read(ref decisionIndex) >= (uint)decisions.Count;

        public int GetTotalEvents() => decisions.Count;

        /// <summary>Moves the cursor to the first decision after the opening roll and gives its seat (0 without one).</summary>
        public byte GetFirstEventSlot()
        {
            Volatile.Write(ref decisionIndex, 1);
            return decisions.Count > 1 ? (byte)decisions[1].owner : (byte)0;
        }
    }

    /// <summary>One event of a recorded game; the hands are the five seats' after the event, packed.</summary>
    public sealed class DecisionEntry
    {
        /// <summary>The packed value of a seat without a hand: five missing dice.</summary>
        public const uint InvalidDice = 32767;

        public double datetime;
        public uint tag;
        public uint owner;
        public uint amount;
        public uint face;
        public uint counter;
        public uint wave;
        public uint dice;
        public uint buyin;
        public uint expire;
        public uint p0 = InvalidDice;
        public uint p1 = InvalidDice;
        public uint p2 = InvalidDice;
        public uint p3 = InvalidDice;
        public uint p4 = InvalidDice;

        /// <summary>The packed hand of seat 0..4; <see cref="InvalidDice"/> for any other seat.</summary>
        public uint GetDiceValue(ref byte slot) => slot switch
        {
            0 => p0,
            1 => p1,
            2 => p2,
            3 => p3,
            4 => p4,
            _ => InvalidDice,
        };

        /// <summary>The five faces of a packed hand, sorted so that missing dice come last; five INVALID for 32767.</summary>
        public static DieFace[] GetDice(uint packed)
        {
            var faces = new DieFace[MAX_DICE];
            if (packed == InvalidDice)
            {
                Array.Fill(faces, DieFace.INVALID);
                return faces;
            }
            for (int k = 0; k < MAX_DICE; k++)
                faces[k] = (DieFace)((packed >> (12 - 3 * k)) & 7);
            Array.Sort(faces);
            return faces;
        }

        /// <summary>Writes <see cref="GetDice"/> into <paramref name="target"/>, as many entries as it holds.</summary>
        public static void CopyDiceTo(uint packed, ref DieFace[] target)
        {
            ArgumentNullException.ThrowIfNull(target);
            var faces = GetDice(packed);
            for (int i = 0; i < target.Length && i < faces.Length; i++) target[i] = faces[i];
        }

        public override string ToString()
        {
            byte slot = owner <= byte.MaxValue ? (byte)owner : byte.MaxValue;
            uint packed = GetDiceValue(ref slot);
            string hand = packed == 0 ? "none" : string.Join(", ", GetDice(packed).Select(f => f.ToString()));
            return string.Format(CultureInfo.InvariantCulture,
                "TAG:{0}, counter:{1}(wave:{2}), datetime:{3}, total_table_dice:{4}, owner_remote_slot:{5}, owner_dice: {6}",
                tag, counter, wave, datetime, dice, owner, hand);
        }
    }
}
