using Velkas.Rules;

namespace Velkas.Match.View;

/// <summary>
/// Plays a recorded roll of the local hand on the local player's die views: the first step starts it (recording
/// chosen at random, or the server's), each later step places the dice for the frame; true when the dice rest.
/// </summary>
public sealed class TableRoll(VelkasGameModel model)
{
    private bool running;

    /// <summary>The recording to use; −1 picks one at random.</summary>
    public int animationIndex = -1;

    public bool step()
    {
        var roller = model.diceRoller;
        if (!running)
        {
            var hand = model.localPlayer.dice;
            var views = model.view.localPlayerDiceView;
            if (hand.Count == 0 || views.Length == 0) return true;
            for (int i = 0; i < views.Length; i++) views[i].setShown(i < hand.Count);
            roller.loader.frameTime = () => Velkas.Engine.Core.Time.DeltaTime;
            roller.playSound = name => model.view.sound.play(name);
            roller.start(hand, views.Take(hand.Count).ToArray(), animationIndex);
            roller.resetAnimation();
            running = true;
            return false;
        }
        if (!roller.execute()) return false;
        running = false;
        return true;
    }
}
