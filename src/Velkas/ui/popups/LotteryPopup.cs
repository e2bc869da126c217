using Velkas.Engine.Core;
using Velkas.Net;

namespace Velkas.UI;

/// <summary>
/// A lottery popup: while it is open it hears the lottery's replies through a listener of its own, and takes them
/// over from whatever held them between two popups.
/// </summary>
public abstract class LotteryPopup : Component
{
    public readonly DrelVelkasListener listener;

    public Func<DrelTCPClient?> client = () => Velkas.Lobby.OnlineClient.current;
    protected DrelTCPClient? tcp;

    protected LotteryPopup(string listenerName)
    {
        listener = new DrelVelkasListener(listenerName);
        LotteryReplies.fill(listener);
    }

    protected override void OnEnable()
    {
        LotteryReplies.release();
        tcp = client();
        tcp?.addListener(listener);
    }

    protected override void OnDisable() => tcp?.removeListener(listener);
}
