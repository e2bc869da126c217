using System.Globalization;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Net;
using Velkas.Rules;
using Velkas.UI;

namespace Velkas.Match.View;

/// <summary>What the connection bars read from the game-server client.</summary>
public interface ISignalSource
{
    /// <summary>A sent package waits for its answer.</summary>
    bool measuring { get; }

    /// <summary>The last measured latency, seconds.</summary>
    float latency { get; }

    bool disconnected { get; }

    /// <summary>The connection text for the status popup; none while the client is not ready.</summary>
    string? statusText(Func<string, string> text);
}

/// <summary>The application's game-server client as a signal source.</summary>
public sealed class GameServerSignal : ISignalSource
{
    public static readonly GameServerSignal instance = new();

    private static DrelTCPClient? client => Velkas.Lobby.OnlineClient.current;

    public bool measuring => client?.isCalculatingLatency ?? false;

    public float latency => client?.getLastPackageLatency() ?? 0f;

    public bool disconnected => client is not { } c || c.getStatus() == DrelTCPClient.Status.DISCONNECTED;

    public string? statusText(Func<string, string> text)
    {
        if (client is not { } c || !c.isReady()) return null;
        return string.Format(CultureInfo.InvariantCulture, text("generic.popup.connection_status_connected"), c.GetConnectionInfo(),
            (c.getLastPackageLatency() * 1000f).ToString("N0", CultureInfo.InvariantCulture),
            GameUtils.memoryFormat((long)c.GetBytesSent()), GameUtils.memoryFormat((long)c.GetBytesReceived()),
            c.GetTryToConnectCounter().ToString("N0", CultureInfo.InvariantCulture));
    }
}

/// <summary>
/// The connection-quality bars: five while a round trip is fresh, fewer the longer the last one took, and one bar
/// less every 0.75 s while an answer is awaited. A click shows the connection's details with a reset.
/// </summary>
public class SignalStrenghtControl : Component
{
    public const int MAX_BARS = 5;
    public const float FALL_SECONDS = 0.75f;
    public const int MAX_MILLISECONDS = 9999;

    public ISignalSource source = GameServerSignal.instance;
    public Label? latency;
    public Image[] bars = [];
    public Color lit = new(0.35f, 0.95f, 0.45f), dim = new(1f, 1f, 1f, 0.18f);

    public float time;
    public int state = MAX_BARS;
    public bool waiting_for_result;

    /// <summary>The running measurement has started the bars (they do not restart for it).</summary>
    public bool measurementSeen;
    public bool reset_animation = true;
    public bool confirmPopupOpen;
    public DateTime _lastPopupRefresh;

    /// <summary>The bars' drawn state (the animation's "state"); −1 for one frame restarts them.</summary>
    public int animatorState = MAX_BARS;

    /// <summary>The popups and texts of the status popup; none leaves the control without one.</summary>
    public IPopupInterface? popups;
    public Func<string, string> text = static k => k;
    public Action reset = static () => VelkasApplication.instance.ResetAllGameAndLoadFromScratch();

    /// <summary>The bars shown for a round trip of <paramref name="seconds"/>.</summary>
    public static int barsFor(float seconds) => seconds switch
    {
        < 0.5f => 5,
        < 1.0f => 4,
        < 1.5f => 3,
        < 2.0f => 2,
        < 2.5f => 1,
        _ => 0,
    };

    /// <summary>The millisecond text of a round trip, at most 9999.</summary>
    public static string millisecondsText(float seconds) =>
        Math.Min(MAX_MILLISECONDS, Math.Round(seconds * 1000.0, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);

    protected override void Start()
    {
        if (GameObject.GetComponentInParent<TableLink>()?.table is { } table)
        {
            popups = table.popups;
            text = table.text;
        }
        if (GameObject.GetComponent<Button>() is { } button) button.OnClick.AddListener(openPopup);
    }

    protected override void Update() => step(Time.DeltaTime);

    public void step(float dt)
    {
        if (source.measuring)
        {
            // a measurement given up when the bars reached none is not taken up again
            if (!measurementSeen)
            {
                measurementSeen = true;
                waiting_for_result = true;
                time = 0;
                setState(MAX_BARS);
            }
        }
        else
        {
            measurementSeen = false;
            if (waiting_for_result)
            {
                waiting_for_result = false;
                var seconds = source.latency;
                if (latency is not null) latency.Text = millisecondsText(seconds);
                setState(barsFor(seconds));
            }
        }
        if (source.disconnected) setState(0);
        else if (waiting_for_result)
        {
            time += dt;
            if (time > FALL_SECONDS)
            {
                time = 0;
                setState(Math.Max(0, state - 1));
                // an answer after the bars reached none is not shown
                waiting_for_result = state > 0;
            }
        }
        animate();
        refreshPopup();
    }

    private void setState(int bars)
    {
        state = bars;
        reset_animation = true;
    }

    private void animate()
    {
        if (animatorState != state)
        {
            if (reset_animation)
            {
                animatorState = -1;
                reset_animation = false;
            }
            else animatorState = state;
        }
        for (int i = 0; i < bars.Length; i++)
            if (bars[i] is { } bar) bar.Color = i < animatorState ? lit : dim;
    }

    private string content() => source.statusText(text) ?? text("generic.popup.connection_status_disconnected");

    public void openPopup()
    {
        if (popups is null) return;
        _lastPopupRefresh = DateTime.Now;
        confirmPopupOpen = true;
        popups.showConfirmPopup(text("generic.popup.connection_status_title"), content(),
            () =>
            {
                confirmPopupOpen = false;
                reset();
            },
            () => confirmPopupOpen = false, "generic.buttons.reset", "generic.buttons.cancel");
    }

    private void refreshPopup()
    {
        if (!confirmPopupOpen || popups is null || (DateTime.Now - _lastPopupRefresh).TotalSeconds < 1) return;
        if (popups.getCurrentPopup()?.GetComponent<PopUpConfirm>() is { confirm_description: { } description })
        {
            description.Text = content();
            _lastPopupRefresh = DateTime.Now;
        }
        else confirmPopupOpen = false;
    }
}
