/*
 * Stands in for the game's popups with components that write each call to a list as short text, so
 * a test can compare what the popup interface passed and in which order. Callbacks such as onOk
 * are plain properties: the caller sets them and a test invokes them to act as the player. The
 * close and cancel methods also dismiss the popup through the running VelkasApplication, so they
 * need an application instance.
 */
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Net;

namespace Velkas.Tests.App.Popups;

/// <summary>Popup components that record what the popup interface hands them.</summary>
public abstract class FakePopup : Component
{
    /// <summary>
    /// Grows in call order and is never cleared here, so one instance keeps its whole history.
    /// </summary>
    public readonly List<string> calls = [];
}

public sealed class FakeInfo : FakePopup, IPopUpInfo
{
    public Action? onOk { get; set; }
    /// <summary>
    /// The parts are joined with a bar, so setup("A", "B", "OK") is recorded as "A|B|OK".
    /// </summary>
    public void setup(string title, string content, string buttonCaption) => calls.Add($"{title}|{content}|{buttonCaption}");
}

public sealed class FakeConfirm : FakePopup, IPopUpConfirm
{
    public Action? onOk { get; set; }
    public Action? onCancel { get; set; }
    public void setup(string title, string content, string okCaption, string cancelCaption) => calls.Add($"{title}|{content}|{okCaption}|{cancelCaption}");

    /// <summary>
    /// The popup is dismissed before onCancel runs, so the callback is called after the dismissal
    /// and may be null.
    /// </summary>
    public void OnButtonCancelClick()
    {
        calls.Add("cancel");
        VelkasApplication.instance.dismissPopup();
        onCancel?.Invoke();
    }
}

public sealed class FakeStatus : FakePopup, IPopUpStatus
{
    public void setup(string content) => calls.Add(content);
}

public sealed class FakeShop : FakePopup;

public sealed class FakeJoin : FakePopup, IPopUpJoinRoom
{
    public Action<int>? onEnterNumber { get; set; }
    /// <summary>
    /// A null room is recorded as "refresh none", any other by its id.
    /// </summary>
    public void refreshStatus(DrelVelkasBasicRoomInfoDTO? room) => calls.Add(room is null ? "refresh none" : "refresh " + room.id);
}

public sealed class FakeChat : FakePopup, IPopUpChat
{
    /// <summary>
    /// A null peerId means the table chat and gives "setup table"; the nickname is not recorded.
    /// </summary>
    public void setup(string? peerId, string? peerNickname) => calls.Add($"setup {peerId ?? "table"}");
    public void loadOfflineMessagesFromResponse() => calls.Add("reload");
    public void onSubmitText() => calls.Add("submit");

    /// <summary>
    /// Records the call first, then dismisses, so the entry is there whatever the dismissal sets
    /// off.
    /// </summary>
    public void closePopUp()
    {
        calls.Add("close");
        VelkasApplication.instance.dismissPopup();
    }
}

public sealed class FakeVideo : FakePopup, IPopUpPlayVideoClip
{
    public Action<string>? onSendURL { get; set; }
    public void setup() => calls.Add("setup");
}

public sealed class FakeDiscord : FakePopup, IPopUpDiscord
{
    public void setup() => calls.Add("setup");
}

public sealed class FakeAvailable : FakePopup, IPopUpAvailable
{
    public Action? onOk { get; set; }
    public Action? onCancel { get; set; }
    /// <summary>
    /// Notes only that setup was called; the room itself is not kept.
    /// </summary>
    public void setup(DrelVelkasBasicRoomInfoDTO room) => calls.Add("setup");
}

public sealed class FakePrizeTable : FakePopup, IPopUpPrizeTable
{
    /// <summary>
    /// All four arguments are kept, so (2, false, 10, 4) reads "2/False/10/4", with the capital
    /// that .NET gives a bool.
    /// </summary>
    public void setup(uint gameMode, bool auctionMode, uint multiplier, int totalPlayers) => calls.Add($"{gameMode}/{auctionMode}/{multiplier}/{totalPlayers}");
    public void restartAnimation() => calls.Add("restart");
}

public sealed class FakePractise : FakePopup, IPopUpPractise
{
    public Action<int>? onOk { get; set; }
    public Action? onCancel { get; set; }

    /// <summary>
    /// Keeps the same order as the confirm popup: record, dismiss, then call back.
    /// </summary>
    public void OnButtonCancelClick()
    {
        calls.Add("cancel");
        VelkasApplication.instance.dismissPopup();
        onCancel?.Invoke();
    }
}

public sealed class FakeTargetedAds : FakePopup, IPopUpTargetedAds
{
    public void setup() => calls.Add("setup");
}

public sealed class FakeRoom : FakePopup, IPopUpRoom
{
    public void setup(uint mode, uint dicePerPlayer, uint buyin) => calls.Add("setup");
    public void PopulateTableInfo(DrelFindAnyRoomDTO found) => calls.Add("populate");
}
