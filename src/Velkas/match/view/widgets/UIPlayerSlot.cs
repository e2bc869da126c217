using System.Globalization;
using Velkas.Engine.Core;
using Velkas.Engine.UI;

namespace Velkas.Match.View;

/// <summary>A seat's avatar slot on the heads-up display: nickname, country, turn countdown and counters.</summary>
public class UIPlayerSlot : Component
{
    public string id = "";
    public string country_code = "";
    public string nickname = "";
    public int localSlot = -1;
    public Label? nicknameText;
    public Label? timerText;
    public GameObject? timer;
    public GameObject? autoPlayMarker;
    public Label? countersText;
    public int tapAnimation;
    public byte skipCounter, rerollCounter, winStreak;
    public bool personalityDirty;
    public int notificationFlashes;

    public void clear()
    {
        id = "";
        country_code = "";
        setNickname("");
        hideTimer();
    }

    public void setNickname(string text)
    {
        nickname = text ?? "";
        if (nicknameText is not null) nicknameText.Text = nickname;
    }

    public void loadAvatarPicture(bool force)
    {
    }

    public void setTapAnimation(int animation) => tapAnimation = animation;

    public void refreshPersonality() => personalityDirty = true;

    public void SetSkipCounter(byte counter)
    {
        skipCounter = counter;
        drawCounters();
    }

    public void SetRerollCounter(byte counter)
    {
        rerollCounter = counter;
        drawCounters();
    }

    public void SetWinStreak(byte streak) => winStreak = streak;

    public void showAutoPlay(bool on) => autoPlayMarker?.SetActive(on);

    public void showTimer(int secs)
    {
        timer?.SetActive(true);
        if (timerText is not null) timerText.Text = secs.ToString(CultureInfo.InvariantCulture);
    }

    public void hideTimer() => timer?.SetActive(false);

    public bool isTimerShown => timer is { ActiveSelf: true };

    public void flashNotification() => notificationFlashes++;

    private void drawCounters()
    {
        if (countersText is null) return;
        countersText.Text = countersLine(rerollCounter, skipCounter, Velkas.App.LocalizationManager.instance.GetLocalizedValue);
    }

    /// <summary>The rerolls and skips left, in words of the table's language (the font has no arrow symbols).</summary>
    public static string countersLine(byte rerolls, byte skips, Func<string, string> text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parts = new List<string>(2);
        if (rerolls > 0) parts.Add(string.Format(CultureInfo.InvariantCulture, text("table.counters.rerolls"), rerolls));
        if (skips > 0) parts.Add(string.Format(CultureInfo.InvariantCulture, text("table.counters.skips"), skips));
        return string.Join("  ", parts);
    }
}
