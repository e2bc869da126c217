using Velkas.Engine.Core;
using Velkas.Engine.UI;

namespace Velkas.UI;

/// <summary>One station of the campaign map: a level's number, the path to the next station, stars, rules and mode badge.</summary>
public class OfflineLevelStationView : Component
{
    public RectTransform? rect;
    public Label? levelNumber;
    public GameObject? pathShadow;
    public Image? path;
    /// <summary>Three stars, each with its empty star as child 0 and its full star as child 1.</summary>
    public GameObject?[] stars = new GameObject?[3];
    public GameObject?[] rules = new GameObject?[3];
    public Transform? badgeContainer;
    public GameObject? turnsBadge;
    public GameObject? auctionBadge;
    /// <summary>The disc behind the number, dimmed while the level is locked.</summary>
    public Image? disc;
}

/// <summary>The level card beside the map: it shows the middle level and carries the play button.</summary>
public interface IOfflineInfoPanelView
{
    void clear();

    void setPlayButtonEnabled(bool enabled);

    void refresh(Velkas.App.LevelData level);
}
