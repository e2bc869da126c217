/*
 * Shows a waiting text, adds the elapsed seconds to it and dismisses itself. Setup stores the text
 * and restarts the clock; Update does the rest on each frame.
 */
using System.Globalization;
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>A progress text that counts the seconds it has been up; it closes itself after 25 s, or when the awaited reconnection is made.</summary>
public class PopUpStatus : Component, IPopUpStatus
{
    public const float MAX_SECONDS = 25f;

    public Label? content;
    public string _content = "";
    public float time;
    public bool checkForConnection;

    [PopupTemplate(PopupIndex.STATUS)]
    public static GameObject template(Transform? parent)
    {
        var (root, card) = UiKit.PopupFrame("PopUpStatus", parent, new Vector2(560, 130));
        var popup = root.AddComponent<PopUpStatus>();
        popup.content = UiKit.TextLabel("Content", card.Transform, "", 28, Middle, Vector2.Zero, new Vector2(520, 100));
        return root;
    }

    public void setup(string text)
    {
        _content = text ?? "";
        UiKit.setText(content, _content);
        time = 0;
        // The wait for a connection is recognised by comparing with the translated text, so the
        // caller must pass exactly that string.
        checkForConnection = _content == UiText.get("generic.popup.status_reconnecting");
    }

    protected override void Update()
    {
        time += Time.DeltaTime;
        // During the first second the plain text stays, and even a ready connection does not close
        // the popup yet.
        if (time < 1.0f) return;
        // Whole seconds, rounded down: 3.9 shows 3. The base text is kept in _content, so the
        // count is not appended to an earlier count.
        UiKit.setText(content, UiText.get("generic.popup.status_seconds", _content,
            ((int)MathF.Floor(time)).ToString(CultureInfo.InvariantCulture)));
        if (time >= MAX_SECONDS) Popups.ui.dismissPopup();
        else if (checkForConnection && UiPlatform.clientReady()) Popups.ui.dismissPopup();
    }
}
