namespace Velkas.Net;

/// <summary>A leaderboard: the player's rank, the number ranked and the rows to the end of the payload.</summary>
public sealed class RequestLeaderboard : RequestBase
{
    public uint position;
    public uint total;
    public byte totalRows;
    public List<LearboardRowData> rows = [];

    private readonly PlayerRowReader row = new(withActive: false);
    private int counter;

    public RequestLeaderboard() : base(RequestSizeType.DYNAMIC, 0) => reset();

    public override void populate(byte b)
    {
        switch (counter)
        {
            case < 4: position = shiftIn(position, b); counter++; return;
            case < 8: total = shiftIn(total, b); counter++; return;
            case 8: totalRows = b; rows = new List<LearboardRowData>(b); counter++; return;
        }
        // rows run to the end of the payload, whatever the announced count says
        if (row.feed(b))
            rows.Add(new LearboardRowData
            {
                id = row.id, score = row.scoreValue, country_code = row.country_code, pokes = row.pokes, nickname = row.nickname,
            });
    }

    public override void reset()
    {
        position = total = 0;
        totalRows = 0;
        rows = [];
        row.reset();
        counter = 0;
    }
}
