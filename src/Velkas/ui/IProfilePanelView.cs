using Velkas.Net;

namespace Velkas.UI;

/// <summary>The follow lists of the player's profile page, as the profile's refresh keeps them in step with the server.</summary>
public interface IProfilePanelView
{
    void resetLists();
    void refreshFollowLists(DrelFollowListsDTO lists);
    void removeFromFollowingList(string playerId);
    void removeFromFollowersList(string playerId);
}
