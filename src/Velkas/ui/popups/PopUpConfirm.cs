using Velkas.App;
using Velkas.Engine.Core;

namespace Velkas.UI;

/// <summary>A question with an OK and a Cancel button.</summary>
public class PopUpConfirm : QuestionPopup, IPopUpConfirm
{
    [PopupTemplate(PopupIndex.CONFIRM)]
    public static GameObject template(Transform? parent) => card<PopUpConfirm>(parent);

    public void setup(string title, string content, string okCaption, string cancelCaption) =>
        show(title, content, okCaption, cancelCaption);
}
