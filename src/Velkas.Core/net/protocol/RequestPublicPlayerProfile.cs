/*
 * Decodes a player profile one payload byte at a time, so it can stop and resume at any byte. A
 * step field records which part is being read, and each part moves to the next when its last byte
 * arrives, so the order of the steps is the wire order. One text reader serves the id, OS and
 * nickname in turn, and one counter serves the two-character codes and the numbers. Bytes after
 * the last part match no case and are ignored.
 */
namespace Velkas.Net;

/// <summary>Another player's public profile.</summary>
public sealed class RequestPublicPlayerProfile : RequestBase
{
    public bool active;
    public string id = string.Empty;
    public double score;
    public string country_code = string.Empty;
    public uint likes;
    public uint games_played;
    public uint games_completed;
    public uint games_won;
    public uint dice_collected;
    public uint total_followers;
    public uint total_following;
    public uint total_friends;
    /// <summary>Unix seconds.</summary>
    public uint create_date;
    /// <summary>Unix seconds.</summary>
    public uint last_update;
    public uint knockout;
    public string locale_code = string.Empty;
    public string os = string.Empty;
    public string nickname = string.Empty;
    public uint crown_wins;

    private enum Step : byte { Active, Id, Score, Country, Counters, Locale, Unused, Os, Nickname, CrownWins, Done }

    /// <summary>
    /// Number of consecutive four-byte values, likes to knockout; it must match the fields that
    /// counterField maps, here 11 * 4 = 44 bytes.
    /// </summary>
    private const int Counters = 11;

    private readonly ShortTextReader text = new();
    private DoubleCollector scoreBytes;
    private Step step;
    /// <summary>
    /// Bytes taken within the current step; a step that counts relies on finding it at 0.
    /// </summary>
    private int counter;
    private char firstChar;

    public RequestPublicPlayerProfile() : base(RequestSizeType.DYNAMIC, 0) => reset();

    public override void populate(byte b)
    {
        switch (step)
        {
            case Step.Active:
                active = b != 0;
                step = Step.Id;
                break;
            case Step.Id:
                if (text.feed(b)) { id = text.text; step = Step.Score; }
                break;
            case Step.Score:
                // The score reads 0 until the eighth byte arrives, because feed writes its out
                // value on every call.
                if (scoreBytes.feed(b, out score)) { step = Step.Country; counter = 0; }
                break;
            case Step.Country:
                if (twoChars(b, out string? code)) { country_code = code; step = Step.Counters; }
                break;
            case Step.Counters:
                // Four bytes go to each field: counter 9 gives 9 >> 2 = 2, so the byte lands in
                // games_completed.
                ref uint value = ref counterField(counter >> 2);
                value = shiftIn(value, b);
                if (++counter == Counters * 4) { step = Step.Locale; counter = 0; }
                break;
            case Step.Locale:
                if (twoChars(b, out string? locale)) { locale_code = locale; step = Step.Unused; }
                break;
            case Step.Unused:
                // These two bytes are consumed without being stored; the count starts at 0 because
                // twoChars cleared it after the locale.
                if (++counter == 2) step = Step.Os;
                break;
            case Step.Os:
                if (text.feed(b)) { os = text.text; step = Step.Nickname; }
                break;
            case Step.Nickname:
                // The counter still holds 2 from the skipped bytes, so it must be cleared before
                // the crown wins are counted.
                if (text.feed(b)) { nickname = text.text; step = Step.CrownWins; counter = 0; }
                break;
            case Step.CrownWins:
                crown_wins = shiftIn(crown_wins, b);
                if (++counter == 4) step = Step.Done;
                break;
        }
    }

    public override void reset()
    {
        active = false;
        id = country_code = locale_code = os = nickname = string.Empty;
        score = 0;
        likes = games_played = games_completed = games_won = dice_collected = 0;
        total_followers = total_following = total_friends = create_date = last_update = knockout = crown_wins = 0;
        text.reset();
        scoreBytes.reset();
        step = Step.Active;
        counter = 0;
    }

    /// <summary>
    /// Holds the first byte and returns false, then joins it with the second and clears the counter
    /// for the next step. Each byte becomes one char directly, without UTF-8 decoding.
    /// </summary>
    private bool twoChars(byte b, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? code)
    {
        code = null;
        if (counter++ == 0)
        {
            firstChar = (char)b;
            return false;
        }
        code = new string([firstChar, (char)b]);
        counter = 0;
        return true;
    }

    /// <summary>
    /// Returns a reference so that the caller updates the field itself; the order of the cases is
    /// the wire order.
    /// </summary>
    private ref uint counterField(int index)
    {
        switch (index)
        {
            case 0: return ref likes;
            case 1: return ref games_played;
            case 2: return ref games_completed;
            case 3: return ref games_won;
            case 4: return ref dice_collected;
            case 5: return ref total_followers;
            case 6: return ref total_following;
            case 7: return ref total_friends;
            case 8: return ref create_date;
            case 9: return ref last_update;
            default: return ref knockout;
        }
    }
}
