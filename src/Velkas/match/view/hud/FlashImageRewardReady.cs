/*
 * Blinks an image for as long as the news selected by its type is waiting. On each frame Update
 * asks hasNews, which polls HudSignals; without news the image is switched off, otherwise one
 * timer drives the on and off phases.
 */
using Velkas.Engine.Core;
using Velkas.Engine.UI;

namespace Velkas.Match.View;

public enum FlashingType { COINS_REWARD = 0, NEW_FOLLOWER = 1, NEW_OFFLINE_MESSAGE = 2, NEW_FOLLOWER_OR_NEW_OFFLINE_MESSAGE = 3 }

/// <summary>An icon that blinks while its kind of news waits for the player, and is hidden otherwise.</summary>
public class FlashImageRewardReady : Component
{
    public Image? img;
    public FlashingType type;
    public float tick_timer;

    protected override void Awake() => img ??= GetComponent<Image>();

    public bool hasNews() => type switch
    {
        FlashingType.COINS_REWARD => HudSignals.coinsRewardReady(),
        FlashingType.NEW_FOLLOWER => HudSignals.newFollower(),
        FlashingType.NEW_OFFLINE_MESSAGE => HudSignals.newOfflineMessage(),
        FlashingType.NEW_FOLLOWER_OR_NEW_OFFLINE_MESSAGE => HudSignals.newFollower() || HudSignals.newOfflineMessage(),
        _ => false,
    };

    protected override void Update()
    {
        if (img is null) return;
        if (!hasNews())
        {
            img.Enabled = false;
            return;
        }
        tick_timer += Time.DeltaTime;
        // Below 0.25 s neither branch runs and the image keeps its state: on after a reset, but
        // off when news first arrives, until the timer reaches 0.5.
        if (tick_timer >= 0.5f)
        {
            img.Enabled = true;
            tick_timer = 0;
        }
        else if (tick_timer >= 0.25f)
        {
            img.Enabled = false;
        }
    }
}
