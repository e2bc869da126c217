using System.Numerics;
using Velkas.Engine.Animation;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.UI;

namespace Velkas.Match.View;

/// <summary>A speech bubble over the table: the campaign's level message and the tutorial's steps.</summary>
public class TutorialUIBubble : Component
{
    public const string OPEN_SOUND = "ui-popUpOpen";
    public const float WOBBLE_SECONDS = 0.12f, WOBBLE_SCALE = 1.08f;

    public Label? description;

    /// <summary>The line that asks for a tap; shown only under a bubble that waits for one.</summary>
    public Label? touchHint;

    /// <summary>Shows the bubble with <paramref name="text"/>, wobbles it and plays its sound.</summary>
    public void show(string text)
    {
        GameObject.SetActive(true);
        if (description is not null) description.Text = text;
        playWobbleAnimation();
        UiSound.play(OPEN_SOUND);
    }

    public void hide() => GameObject.SetActive(false);

    public void showTouchHint(bool show) => touchHint?.GameObject.SetActive(show);

    public void playWobbleAnimation()
    {
        var t = Transform;
        t.LocalScale = Vector3.One;
        Tween.LocalScale(t, new Vector3(WOBBLE_SCALE), WOBBLE_SECONDS)
            .OnComplete(() => Tween.LocalScale(t, Vector3.One, WOBBLE_SECONDS));
    }
}
