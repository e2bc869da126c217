using System.Globalization;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;

namespace Velkas.UI;

/// <summary>A progress text that counts the seconds it has been up; it closes itself after 25 s, or when the awaited reconnection is made.</summary>
public class PopUpStatus : Component, IPopUpStatus
{
    public const float MAX_SECONDS = 25f;

    public Label? content;
    public string _content = "";
    public float time;
    public bool checkForConnection;

    public void setup(string text)
    {
        _content = text ?? "";
        UiKit.setText(content, _content);
        time = 0;
        checkForConnection = _content == UiText.get("generic.popup.status_reconnecting");
    }

    protected override void Update()
    {
        time += Time.DeltaTime;
        if (time < 1.0f) return;
        UiKit.setText(content, UiText.get("generic.popup.status_seconds", _content,
            ((int)MathF.Floor(time)).ToString(CultureInfo.InvariantCulture)));
        if (time >= MAX_SECONDS) Popups.ui.dismissPopup();
        else if (checkForConnection && UiPlatform.clientReady()) Popups.ui.dismissPopup();
    }
}
