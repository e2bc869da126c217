/*
 * Asks the player to confirm an in-match action and runs the caller's callback on yes. Show stores
 * the callback, sets the title and activates the panel; the yes button then invokes that callback
 * and hides the panel, while cancel only hides it. One callback is held at a time, so a later Show
 * replaces it.
 */
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.UI;

namespace Velkas.Match.View;

public enum ConfirmPanelType { Calza = 0, Reroll = 1, Skip = 2 }

/// <summary>The in-match yes/cancel panel for calza, re-roll and skip.</summary>
public class GameplayConfirmPanel : Component
{
    public delegate void OnConfirmPanelFunc();

    public Button? ruleConfirmYesButton;
    public Button? ruleConfirmCancelButton;
    public Label? ruleConfirmTitleUI;
    public ConfirmPanelType confirmType;
    public OnConfirmPanelFunc? onConfirmPanelYes;

    private bool bound;

    protected override void Awake() => bind();

    private void bind()
    {
        // Awake and Show both come here; without the flag the listeners would be added twice and
        // one click would run the callback twice.
        if (bound) return;
        bound = true;
        ruleConfirmYesButton?.OnClick.AddListener(confirm);
        ruleConfirmCancelButton?.OnClick.AddListener(cancel);
    }

    public void Show(ConfirmPanelType cType, OnConfirmPanelFunc? OnConfirmSuccess)
    {
        onConfirmPanelYes = OnConfirmSuccess;
        confirmType = cType;
        var key = cType switch
        {
            ConfirmPanelType.Calza => "generic.confirm.calza",
            ConfirmPanelType.Reroll => "generic.confirm.reroll",
            ConfirmPanelType.Skip => "generic.confirm.skip",
            _ => null,
        };
        // A type without a key leaves the title as it was.
        if (key is not null) UiKit.setText(ruleConfirmTitleUI, UiText.get(key));
        GameObject.SetActive(true);
        bind();
    }

    public void Hide() => GameObject.SetActive(false);

    private void confirm()
    {
        UiSound.play("ui-genericButtonUp");
        onConfirmPanelYes?.Invoke();
        Hide();
    }

    private void cancel()
    {
        UiSound.play(PopupButtons.CLOSE_SOUND);
        Hide();
    }
}
