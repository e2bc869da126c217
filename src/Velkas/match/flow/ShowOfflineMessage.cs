using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Graph;
using Velkas.Match.View;

namespace Velkas.Match.Flow;

/// <summary>
/// The message of a campaign level, shown in a bubble when its game starts: a touch or a key after 0.2 s dismisses
/// it, and it goes by itself after 10 s.
/// </summary>
public class ShowOfflineMessage : ActionTask
{
    public const float MIN_SECONDS = 0.2f, MAX_SECONDS = 10f;

    /// <summary>The bubble; the table's "offlineMessage" when none is set.</summary>
    public TutorialUIBubble? dialog;

    public float time;

    public override string Label => "<color=#33FFEE>ShowOfflineMessage</color>";

    /// <summary>Whether a key or button went down this frame or a finger is on the screen.</summary>
    public static Func<bool> touched = () => Input.AnyKeyDown || Input.TouchCount > 0 || Input.GetMouseButtonDown(0);

    protected override void OnExecute()
    {
        var table = TableContext.of(this);
        var m = table.model;
        var game = DataLoader.game;
        if (!table.isOfflineSection || m.tutorialMode || game.replay || !game.isChallengeLevelIndex())
        {
            EndAction(true);
            return;
        }
        time = 0;
        if (dialog is null)
        {
            var bubbles = table.objects?.hud.GetComponentsInChildren<TutorialUIBubble>(true) ?? EngineObject.FindObjectsOfType<TutorialUIBubble>(true);
            dialog = bubbles.FirstOrDefault(b => b.GameObject.Name == "offlineMessage");
        }
        var level = DataLoader.offline_campaign.getLevel(game.levelIndex);
        if (dialog is null || level is null || !level.hasPopupMessage)
        {
            EndAction(true);
            return;
        }
        dialog.show(table.text(level.popup_message));
    }

    protected override void OnUpdate()
    {
        if (touched() && time >= MIN_SECONDS)
        {
            dismiss();
            return;
        }
        time += DeltaTime;
        if (time >= MAX_SECONDS) dismiss();
    }

    private void dismiss()
    {
        dialog?.hide();
        EndAction(true);
    }
}
