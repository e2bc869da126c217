using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;

namespace Velkas.UI;

/// <summary>A message with one button; Return or keypad Enter count as its click.</summary>
public class PopUpInfo : Component, IPopUpInfo
{
    public Label? information_description;
    public Label? information_title;
    public Label? information_button_caption;
    public Button? information_button;
    public Action? onOk { get; set; }

    private bool clicked;

    public void setup(string title, string content, string caption)
    {
        UiKit.setText(information_title, title);
        UiKit.setText(information_description, content);
        UiKit.setText(information_button_caption, caption);
        information_button?.OnClick.AddListener(OnButtonClick);
    }

    public void OnButtonClick()
    {
        if (clicked) return;
        clicked = true;
        PopupButtons.close(onOk);
    }

    protected override void Update()
    {
        if (Input.GetKeyUp(Key.Enter) || Input.GetKeyUp(Key.KeypadEnter)) OnButtonClick();
    }
}
