using System.Globalization;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.IO;
using Velkas.Match.Flow;

namespace Velkas.TableShot;

/// <summary>
/// Keeps a shipped clip playing at a bot's seat, as if its player had sent one: each time the seat's player hides
/// after its two passes, the next clip starts. With a folder it saves two frames of the first clip.
/// </summary>
public sealed class ClipAtSeat : Component
{
    public const int SEAT = 2;

    public string? shotsFolder;
    private int sent;
    private readonly HashSet<int> taken = [];

    protected override void Start() =>
        PictureStore.BaseAddress = new Uri(Path.Combine(AppFiles.ResourceRoot, "Videos")).AbsoluteUri + "/";

    protected override void LateUpdate()
    {
        if (GetComponent<MainGame>() is not { } game || Time.FrameCount < 60) return;
        var slots = game.table.view.playerAvatarSlots;
        if (SEAT >= slots.Length || slots[SEAT] is not { video: { } video } slot || !slot.GameObject.ActiveInHierarchy) return;
        if (!video.GameObject.ActiveSelf) slot.PlayVideoClip(PictureStore.defaultClip(sent++ % 9));
        if (shotsFolder is null || sent != 1 || video.vp is not { } vp) return;
        foreach (int frame in new[] { 12, 32 })
        {
            if (vp.frameIndex != frame || !taken.Add(frame)) continue;
            Directory.CreateDirectory(shotsFolder);
            GameHost.Current.Backend.SaveScreenshot(Path.Combine(shotsFolder, string.Create(CultureInfo.InvariantCulture, $"clip-at-seat-frame{frame}.png")));
        }
    }
}
