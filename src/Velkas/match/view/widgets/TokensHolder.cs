using Velkas.Engine.Core;

namespace Velkas.Match.View;

/// <summary>The tray under the "Tokens" camera that carries the six bid tokens.</summary>
public class TokensHolder : Component
{
    /// <summary>The tray's animated part; the tokens flip with it.</summary>
    public GameObject? animationObject;
    public bool visible;
    public int lastFlipSense;

    public bool isAnimationActive => animationObject is { ActiveInHierarchy: true };

    public void show()
    {
        visible = true;
        GameObject.SetActive(true);
    }

    public void hide()
    {
        visible = false;
        GameObject.SetActive(false);
    }

    /// <summary>Turns the tokens over to their new amounts; 2 flips forward (offers rose), 1 back.</summary>
    public void flipTokens(int sense)
    {
        lastFlipSense = sense;
        foreach (var t in GameObject.GetComponentsInChildren<Token>(true)) t.setFrontAmount();
    }
}
