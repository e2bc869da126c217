using static Velkas.Net.RequestFactory;

namespace Velkas.Net;

/// <summary>FOLLOW_PLAYER: the player now follows (active 1) or stopped following another player.</summary>
[FromServer<RequestByteAndString>(PACKAGE_TYPE_FOLLOW_PLAYER)]
public sealed partial class DrelFollowPlayerDTO : DrelServerPackageBaseDTO
{
    public byte active;
    public string player_id;
}

/// <summary>UNFOLLOW_PLAYER: the player no longer follows another player.</summary>
[FromServer<RequestString>(PACKAGE_TYPE_UNFOLLOW_PLAYER)]
public sealed partial class DrelUnfollowPlayerDTO : DrelServerPackageBaseDTO
{
    public string player_id;

    public override string getName() => "DrelUnfollowPlayerDTO(" + player_id + ")";
}

/// <summary>REMOVE_FOLLOWER_PLAYER: a follower was removed from the player's list.</summary>
[FromServer<RequestString>(PACKAGE_TYPE_REMOVE_FOLLOWER_PLAYER)]
public sealed partial class DrelRemoveFollowerPlayerDTO : DrelServerPackageBaseDTO
{
    public string player_id;

    public override string getName() => "DrelRemoveFollowerPlayerDTO(" + player_id + ")";
}

/// <summary>FOLLOW_LISTS: the player's followers and the players they follow, each ascending by score.</summary>
[FromServer<RequestFollowPlayerLists>(PACKAGE_TYPE_FOLLOW_LISTS)]
public sealed class DrelFollowListsDTO : DrelServerPackageBaseDTO
{
    public FollowPlayerData[] followers;
    public FollowPlayerData[] following;

    public DrelFollowListsDTO(RequestFollowPlayerLists r) : base(r)
    {
        followers = RowCopies.of(r.followers);
        following = RowCopies.of(r.following);
        Array.Sort(followers, FollowListsPositionsSorter.Instance);
        Array.Sort(following, FollowListsPositionsSorter.Instance);
    }
}

/// <summary>LEADERBOARD: the player's rank, the number of ranked players and the rows, best score first.</summary>
[FromServer<RequestLeaderboard>(PACKAGE_TYPE_LEADERBOARD)]
public sealed class DrelLeaderboardDTO : DrelServerPackageBaseDTO
{
    public uint position;
    public uint total;
    public LearboardRowData[] rows;

    public DrelLeaderboardDTO(RequestLeaderboard r) : base(r)
    {
        position = r.position;
        total = r.total;
        rows = RowCopies.of(r.rows);
        Array.Sort(rows, LeaderboardPositionsSorter.Instance);
    }
}

/// <summary>Orders follow rows ascending by score; missing rows go last.</summary>
public sealed class FollowListsPositionsSorter : IComparer<FollowPlayerData?>
{
    public static readonly FollowListsPositionsSorter Instance = new();

    public int Compare(FollowPlayerData? a, FollowPlayerData? b)
    {
        if (a is null || b is null) return RowCopies.compareMissing(a, b);
        return a.score.CompareTo(b.score);
    }
}

/// <summary>Orders leaderboard rows descending by score; missing rows go last.</summary>
public sealed class LeaderboardPositionsSorter : IComparer<LearboardRowData?>
{
    public static readonly LeaderboardPositionsSorter Instance = new();

    public int Compare(LearboardRowData? a, LearboardRowData? b)
    {
        if (a is null || b is null) return RowCopies.compareMissing(a, b);
        return b.score.CompareTo(a.score);
    }
}

/// <summary>GET_PLAYER_INFO: another player's public profile.</summary>
[FromServer<RequestPublicPlayerProfile>(PACKAGE_TYPE_GET_PLAYER_INFO)]
public sealed partial class DrelPublicPlayerProfileDTO : DrelServerPackageBaseDTO
{
    public string id;
    public double score;
    public string country_code;
    public bool active;
    public uint likes;
    public uint games_played;
    public uint games_completed;
    public uint games_won;
    public uint crown_wins;
    public uint knockout;
    public uint dice_collected;
    public uint total_followers;
    public uint total_following;
    public uint total_friends;
    [Derived] public DateTime create_date;
    [Derived] public DateTime last_update;
    public string locale_code;
    public string os;
    public string nickname;

    // the profile sends its dates as Unix seconds
    private void derive(RequestPublicPlayerProfile r)
    {
        create_date = DateTime.UnixEpoch.AddSeconds(r.create_date);
        last_update = DateTime.UnixEpoch.AddSeconds(r.last_update);
    }
}
