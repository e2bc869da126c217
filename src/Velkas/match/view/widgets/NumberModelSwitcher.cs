using System.Globalization;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.UI;

namespace Velkas.Match.View;

/// <summary>
/// One digit of a bid: either ten child objects named "n0" to "n9" of which the one shown is active, or, for an
/// object without children, its own text set to the digit.
/// </summary>
public class NumberModelSwitcher : Component
{
    private static readonly string[] Digits = [.. Enumerable.Range(0, 10).Select(d => d.ToString(CultureInfo.InvariantCulture))];

    public GameObject?[] childDigits = [];
    public Label? digitText;
    public int _num = -1;
    public bool initialized;

    private void initialize()
    {
        if (initialized) return;
        initialized = true;
        if (GameObject.Transform.ChildCount == 0)
        {
            digitText ??= GameObject.GetComponent<Label>();
            return;
        }
        childDigits = new GameObject?[10];
        for (int d = 0; d < 10; d++)
        {
            childDigits[d] = GameObject.Transform.Find(string.Format(CultureInfo.InvariantCulture, "n{0}", d))?.GameObject;
            if (childDigits[d] is null) Log.Error(string.Format(CultureInfo.InvariantCulture, "Error fiding digit {0} in object {1}", d, GameObject.Name));
        }
    }

    /// <summary>Shows digit <paramref name="num"/> (0 to 9); true when it differs from the digit shown before.</summary>
    public bool setModelNum(int num)
    {
        if (num is < 0 or > 9) return false;
        initialize();
        if (childDigits.Length > 0)
            for (int d = 0; d < childDigits.Length; d++) childDigits[d]?.SetActive(d == num);
        else if (digitText is not null) digitText.Text = Digits[num];
        bool changed = _num != num;
        _num = num;
        return changed;
    }

    /// <summary>Forgets the digit shown.</summary>
    public void clear() => _num = -1;
}
