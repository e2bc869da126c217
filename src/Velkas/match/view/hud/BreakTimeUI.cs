using System.Globalization;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Net;

namespace Velkas.Match.View;

/// <summary>The break-time clock: a local countdown restarted by every new seconds value from the server.</summary>
public class BreakTimeUI : Component
{
    /// <summary>The last break-time status from the server at the current table, or none.</summary>
    public static DrelBreakTimeStatusDTO? dto
    {
        get => TableContext.current.breakTime;
        set => TableContext.current.breakTime = value;
    }

    /// <summary>The match graph's break-time task is running at the current table.</summary>
    public static bool showTimer
    {
        get => TableContext.current.showBreakTimer;
        set => TableContext.current.showBreakTimer = value;
    }

    private TableContext? _table;

    public Image? clock;
    public Label? seconds;
    public GameObject? container;
    public uint seconds_left;
    public uint seconds_counter;
    public float timer;
    public byte status;
    public Color green = new(129 / 255f, 1f, 147 / 255f, 1f);

    /// <summary>The match view's emotes button; while it shows, so does a finished clock.</summary>
    public GameObject? emotesButton;
    /// <summary>The match view's chat button, shown during a counted break.</summary>
    public GameObject? chatButton;

    private TableContext table => _table ??= TableContext.of(this);

    protected override void Update()
    {
        var t = table;
        var record = t.breakTime;
        if (record is null)
        {
            show(false);
            return;
        }
        if (record.seconds != seconds_counter)
        {
            seconds_left = seconds_counter = record.seconds;
            timer = 0;
        }
        status = record.status;
        if (!(seconds_left <= 30 || status == 1))
        {
            show(false);
            return;
        }
        show(t.showBreakTimer || emotesButton is { ActiveInHierarchy: true });
        timer += Time.DeltaTime;
        if (seconds_left > 0 && timer >= 1f)
        {
            seconds_left -= 1;
            timer -= 1f;
        }
        if (status == 1 && t.showBreakTimer)
        {
            if (clock is not null) clock.Color = Color.White;
            if (seconds is not null) seconds.Text = seconds_left.ToString(CultureInfo.InvariantCulture);
            chatButton?.SetActive(true);
        }
        else if (status == 1)
        {
            greenClock();
        }
        else if (seconds_left > 0)
        {
            show(false);
        }
        else
        {
            greenClock();
        }
    }

    private void greenClock()
    {
        if (clock is not null) clock.Color = green;
        if (seconds is not null) seconds.Text = "--";
    }

    private void show(bool visible) => container?.SetActive(visible);
}
