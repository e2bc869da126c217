using Velkas.Engine.Diagnostics;
using Velkas.Rules;

namespace Velkas.App.Progression;

/// <summary>Writes the progression record of each finished offline game and prepares its upload.</summary>
public sealed class ProgressionRecorder
{
    private readonly PlayerData player;
    private readonly DeviceData device;
    private readonly GameData game;
    private readonly ProgressionUploader uploader;

    public ProgressionRecorder(PlayerData player, DeviceData device, GameData game, ProgressionUploader uploader)
    {
        this.player = player;
        this.device = device;
        this.game = game;
        this.uploader = uploader;
    }

    /// <summary>The recorder of the application's saved data as loaded now.</summary>
    public static ProgressionRecorder instance => new(DataLoader.player, DataLoader.device, DataLoader.game, ProgressionUploader.instance);

    /// <summary>
    /// Records the end of an offline game with the level's progress record, or none outside the campaign (the saved
    /// game's level index stands in). Raises the profile's record counter; the caller saves the profile.
    /// </summary>
    public ProgressionRecord submitProgression(LevelProgression? level)
    {
        Log.Info("PLayerData:submitProgression...");
        var record = new ProgressionRecord(
            device.ID, player.country_code, player.increaseCounter(), player.coins,
            level?.id ?? game.levelIndex,
            level?.stars[0] ?? false, level?.stars[1] ?? false, level?.stars[2] ?? false,
            player.p_id, player.fb_id, device.lang);
        ProgressionFiles.Write(record);
        uploader.sendProgressionPendingFiles();
        return record;
    }
}
