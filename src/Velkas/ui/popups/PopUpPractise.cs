using Velkas.App;
using Velkas.Engine.Core;

namespace Velkas.UI;

/// <summary>A choice among practice options; each option button of the template carries its number.</summary>
public class PopUpPractise : Component, IPopUpPractise
{
    public Action<int>? onOk { get; set; }
    public Action? onCancel { get; set; }

    public void setup()
    {
    }

    public void OnButtonOKClick(int option) => PopupButtons.close(onOk, option);

    public void OnButtonCancelClick() => PopupButtons.close(onCancel);
}
