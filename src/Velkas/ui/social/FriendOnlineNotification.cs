using System.Numerics;
using Velkas.App;
using Velkas.Engine.Animation;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Lobby;
using Velkas.Net;

namespace Velkas.UI;

/// <summary>
/// The toast that tells that a followed player came online: the friend's name, and a tap asks for the friend's
/// card. Toasts stack 70 apart and each goes after a few seconds.
/// </summary>
public class FriendOnlineNotification : Component
{
    public const float SHOWN_SECONDS = 4f, STEP = 70, FIRST = -200, X = -96, WIDTH = 300, HEIGHT = 60;

    /// <summary>The toasts on screen.</summary>
    public static int instance_counter;

    public string id = "";
    public Label? nickname;
    public bool initialized;

    public Action<byte[]> send = package => OnlineClient.current?.addToWriteBuffer(package, true);

    /// <summary>A toast for a friend on <paramref name="parent"/> (a canvas).</summary>
    public static FriendOnlineNotification create(Transform parent, string playerID, string nick)
    {
        var go = new GameObject("FriendOnlineNotification", parent);
        go.AddComponent(new Image { Color = new Color(0.1f, 0.35f, 0.2f, 0.94f) }).RectTransform
            .Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(WIDTH, HEIGHT), new Vector2(1f, 0.5f));
        var toast = go.AddComponent<FriendOnlineNotification>();
        toast.id = playerID;
        toast.nickname = UiKit.TextLabel("Text", go.Transform, UiText.get("menu.friends.online", PeerText.cut(nick, 25)), 20,
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(WIDTH - 20, HEIGHT - 8));
        toast.nickname.RichText = false;
        go.AddComponent<Button>().OnClick.AddListener(toast.onInfo);
        toast.initialize();
        return toast;
    }

    protected override void Start() => initialize();

    /// <summary>Takes the next place in the stack, once.</summary>
    public void initialize()
    {
        if (initialized) return;
        initialized = true;
        // the stack grows upwards from 200 below the middle; the screen's y axis points down
        GameObject.GetOrAddComponent<RectTransform>().AnchoredPosition = new Vector2(X, -(STEP * instance_counter + FIRST));
        instance_counter++;
        Tween.Delay(SHOWN_SECONDS, animationComplete, GameObject);
    }

    public void onInfo()
    {
        if (id.Length == 0) return;
        Popups.ui.showStatusPopup(UiText.get("menu.profile.loading_player_info"));
        send(ClientPackages.GET_PLAYER_INFO(id));
    }

    public void animationComplete()
    {
        if (EngineObject.IsAlive(GameObject)) EngineObject.Destroy(GameObject);
    }

    protected override void OnDestroy() => instance_counter = Math.Max(0, instance_counter - 1);
}

/// <summary>Where the game-server client places its friend-online toasts: on the canvas of the screen shown.</summary>
public sealed class FriendOnlineToasts : IDrelFriendOnlineToasts
{
    public void showFriendOnline(string playerID, string nickname)
    {
        if (!VelkasApplication.exists || VelkasApplication.instance.getCanvas() is not { } canvas) return;
        UiSound.play(SoundEvents.POPUP_OPEN);
        FriendOnlineNotification.create(canvas.Transform, playerID, nickname);
    }
}
