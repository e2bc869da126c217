namespace Velkas.Net;

/// <summary>The player's follow lists: a block of followers, then a block of the players followed.</summary>
public sealed class RequestFollowPlayerLists : RequestBase
{
    public const byte KIND_FOLLOWERS = 0;

    public List<FollowPlayerData> followers = [];
    public List<FollowPlayerData> following = [];
    /// <summary>Row count announced by the current block.</summary>
    public byte totalRows;

    private enum Step : byte { Kind, Count, Rows }

    private readonly PlayerRowReader row = new(withActive: true);
    private Step step;
    private byte listKind;

    public RequestFollowPlayerLists() : base(RequestSizeType.DYNAMIC, 0) => reset();

    private List<FollowPlayerData> current => listKind == KIND_FOLLOWERS ? followers : following;

    public override void populate(byte b)
    {
        switch (step)
        {
            case Step.Kind:
                listKind = b;
                step = Step.Count;
                return;
            case Step.Count:
                totalRows = b;
                // a kind already received is replaced
                if (listKind == KIND_FOLLOWERS) followers = new List<FollowPlayerData>(b);
                else following = new List<FollowPlayerData>(b);
                step = b == 0 ? Step.Kind : Step.Rows;
                return;
        }
        if (!row.feed(b))
            return;
        var list = current;
        if (list.Count < totalRows)
            list.Add(new FollowPlayerData
            {
                id = row.id, score = row.scoreValue, active = row.active, country_code = row.country_code,
                pokes = row.pokes, nickname = row.nickname,
            });
        if (listKind == KIND_FOLLOWERS && list.Count >= totalRows)
            step = Step.Kind;
    }

    /// <summary>Clears the lists too, so a payload without a block never shows the last package's rows.</summary>
    public override void reset()
    {
        followers = [];
        following = [];
        totalRows = 0;
        listKind = 0;
        step = Step.Kind;
        row.reset();
    }
}
