using Velkas.Engine.Core;
using Velkas.Engine.UI;

namespace Velkas.Match.View;

/// <summary>
/// The clip button of the emote panel: opens the clip chooser, whose Send puts the chosen address on the table.
/// A spectator has no clip to send.
/// </summary>
public sealed class VideoClipButton : Component
{
    public Func<bool> isSpectator = () => false;
    public Action<Action<string>> openChooser = _ => { };
    public Action<string> sendClip = _ => { };

    /// <summary>Makes <paramref name="button"/> the clip button: one line for a panel that hosts it.</summary>
    public static VideoClipButton attach(GameObject button, Action<Action<string>> openChooser, Action<string> sendClip, Func<bool> isSpectator)
    {
        ArgumentNullException.ThrowIfNull(button);
        var clip = button.GetComponent<VideoClipButton>();
        if (clip is null)
        {
            clip = button.AddComponent<VideoClipButton>();
            button.GetComponent<Button>()?.OnClick.AddListener(clip.showVideoClipPopUp);
        }
        (clip.openChooser, clip.sendClip, clip.isSpectator) = (openChooser, sendClip, isSpectator);
        return clip;
    }

    public void showVideoClipPopUp()
    {
        if (!isSpectator()) openChooser(OnSendUrl);
    }

    public void OnSendUrl(string url)
    {
        if (!string.IsNullOrEmpty(url)) sendClip(url);
    }
}
