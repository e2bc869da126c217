using Velkas.Engine.Animation;
using Velkas.Engine.Core;

namespace Velkas.UI;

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
