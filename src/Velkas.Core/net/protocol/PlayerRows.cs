namespace Velkas.Net;

/// <summary>One row of a leaderboard.</summary>
public sealed class LearboardRowData
{
    public string id = string.Empty;
    public double score;
    public string country_code = string.Empty;
    public uint pokes;
    public string nickname = string.Empty;

    /// <summary>A copy of the row that the parser's next package leaves alone.</summary>
    public LearboardRowData copy() => (LearboardRowData)MemberwiseClone();
}

/// <summary>One row of a follow list.</summary>
public sealed class FollowPlayerData
{
    public string id = string.Empty;
    public double score;
    public bool active;
    public string country_code = string.Empty;
    public uint pokes;
    public string nickname = string.Empty;

    /// <summary>A copy of the row that the parser's next package leaves alone.</summary>
    public FollowPlayerData copy() => (FollowPlayerData)MemberwiseClone();
}

/// <summary>
/// Reads the player rows of leaderboards and follow lists, one byte at a time: id, score, for follow rows an
/// active flag, country code, pokes and nickname. Its parse state belongs to the parser that drives it.
/// </summary>
internal sealed class PlayerRowReader
{
    private enum Step : byte { Id, Score, Active, Country, Pokes, Nickname }

    private readonly ShortTextReader text = new();
    private readonly bool withActive;
    private DoubleCollector score;
    private Step step;
    private int counter;
    private char countryFirst;

    public string id = string.Empty;
    public double scoreValue;
    public bool active;
    public string country_code = string.Empty;
    public uint pokes;
    public string nickname = string.Empty;

    /// <summary>True while a row has begun and is not complete.</summary>
    public bool isOpen { get; private set; }

    public PlayerRowReader(bool withActive) => this.withActive = withActive;

    /// <summary>Takes the next byte; true when it completes the row.</summary>
    public bool feed(byte b)
    {
        if (!isOpen)
            begin();
        switch (step)
        {
            case Step.Id:
                if (text.feed(b)) { id = text.text; step = Step.Score; }
                return false;
            case Step.Score:
                if (score.feed(b, out scoreValue)) { step = withActive ? Step.Active : Step.Country; counter = 0; }
                return false;
            case Step.Active:
                active = b != 0;
                step = Step.Country;
                return false;
            case Step.Country:
                if (counter++ == 0) { countryFirst = (char)b; return false; }
                country_code = new string([countryFirst, (char)b]);
                step = Step.Pokes;
                counter = 0;
                return false;
            case Step.Pokes:
                pokes = (pokes << 8) | b;
                if (++counter == 4) step = Step.Nickname;
                return false;
            default:
                if (!text.feed(b)) return false;
                nickname = text.text;
                isOpen = false;
                return true;
        }
    }

    public void reset() => isOpen = false;

    private void begin()
    {
        isOpen = true;
        step = Step.Id;
        counter = 0;
        text.reset();
        score.reset();
        id = country_code = nickname = string.Empty;
        scoreValue = 0;
        active = false;
        pokes = 0;
    }
}
