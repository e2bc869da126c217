using Velkas.Engine.Animation;
using Velkas.Engine.Core;

namespace Velkas.UI;

/// <summary>The quick-play entry of the online tables: the room browser over every kind of table.</summary>
public class BarsOnlineView : Component
{
    public QvScroller? scroller;

    /// <summary>Opens the room browser with mode 0, no dice count and buy-in 0, so that its search covers every table.</summary>
    public void OnQuickPlayClick() => Popups.ui.showRoomPopup(0, 0, 0);
}

/// <summary>The close action of the rules sheets.</summary>
public class RulesPanelView : Component
{
    public void dismiss() => Popups.ui.dismissPopup();
}

/// <summary>Shows the Android variant of store-style buttons.</summary>
public class SetupPlatformButtons : Component
{
    public GameObject? iosImage, androidImage, iosText, androidText;

    protected override void Start()
    {
        UiKit.show(iosImage, false);
        UiKit.show(iosText, false);
        UiKit.show(androidImage, true);
        UiKit.show(androidText, true);
    }
}

/// <summary>A named list of animators.</summary>
public class AnimatorList : List<Animator>
{
}
