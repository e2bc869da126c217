using System.Globalization;
using Velkas.Engine.Core;
using Velkas.Engine.UI;

namespace Velkas.UI;

/// <summary>A defeat notice with a rematch countdown from 15 s; no screen opens it and it has no template.</summary>
public class PopUpYouLost : Component
{
    public Label? potText;
    public Label? ticketsText;
    public Label? secondsText;
    public int seconds = 15;
    public Button? button_back;
    public Button? button_rematch;
    public Action? onBack;
    public Action? onRematch;
    public float secs;

    public void setup(string pot, string tickets)
    {
        UiKit.setText(potText, pot);
        UiKit.setText(ticketsText, tickets);
        button_back?.OnClick.AddListener(() => close(onBack));
        button_rematch?.OnClick.AddListener(() => close(onRematch));
        secs = 0;
    }

    private static void close(Action? callback)
    {
        Popups.ui.dismissPopup();
        callback?.Invoke();
    }

    protected override void Update()
    {
        secs += Time.DeltaTime;
        var left = (int)Math.Round(Math.Max(0, seconds - secs), MidpointRounding.ToEven);
        UiKit.setText(secondsText, UiText.get("generic.popup.seconds_left", left.ToString(CultureInfo.InvariantCulture)));
    }
}
