using System.Globalization;
using Velkas.Engine.Core;
using Velkas.Engine.UI;

namespace Velkas.Match.View;

/// <summary>The win-streak crown of a seat: shown for a streak, with the number from two wins on.</summary>
public class CrownWinStreak : Component
{
    public void SetWinStreak(byte streak)
    {
        if (streak != 0 && GameObject.GetComponentInChildren<Label>(true) is { } count)
        {
            count.Text = streak.ToString(CultureInfo.InvariantCulture);
            count.GameObject.SetActive(streak > 1);
        }
        GameObject.SetActive(streak != 0);
    }
}
