using System.Globalization;
using Velkas.Engine.Core;
using Velkas.Engine.UI;

namespace Velkas.Match.View;

/// <summary>
/// A number label that counts from one value to another a step each frame (six a frame for up to 360, else a
/// sixtieth of the distance), ticking a coin sound whose pitch rises as it goes.
/// </summary>
public class Counting : Component
{
    public const string COIN = "endResult-coin", COIN_END = "endResult-coinEnd";

    public Label? text_ui;
    public string prefix = "", sufix = "";
    public int value, oldValue, newValue, diff, diffAbs, step, stepSpeed, _temp;
    public bool animating;

    /// <summary>The sound manager's count-up pitch, reset at every count.</summary>
    public float countUpPitch;

    /// <summary>Plays a sound at a pitch; the table's sound when the label sits at a table.</summary>
    public Action<string, float> play = static (_, _) => { };

    protected override void Start()
    {
        if (GameObject.GetComponentInParent<TableLink>()?.table is { } table) play = (name, pitch) => table.sound.play(name, pitch);
    }

    /// <summary>Starts counting from <paramref name="oldV"/> to <paramref name="newV"/>; false when nothing is to count.</summary>
    public bool startCounting(int oldV, int newV)
    {
        if (newV == value) return false;
        if (!GameObject.ActiveInHierarchy)
        {
            setValueInmediately(newV);
            return false;
        }
        oldValue = oldV;
        newValue = newV;
        diff = newV - oldV;
        diffAbs = Math.Abs(diff);
        value = 0;
        step = 0;
        stepSpeed = diffAbs <= 360 ? 6 : diffAbs / 60;
        countUpPitch = 0;
        play(COIN, countUpPitch);
        _temp = 0;
        animating = true;
        return true;
    }

    protected override void Update() => stepCount(Time.DeltaTime);

    public void stepCount(float dt)
    {
        if (!animating) return;
        step = Math.Min(diffAbs, step + stepSpeed);
        int before = value;
        if (step >= diffAbs)
        {
            value = newValue;
            animating = false;
            play(COIN_END, countUpPitch);
        }
        else
        {
            value = oldValue + (int)Math.Round((double)step / diffAbs * diff, MidpointRounding.ToEven);
            if (value != before && ++_temp % 4 == 0)
            {
                countUpPitch += dt * 25;
                play(COIN, countUpPitch);
            }
        }
        write();
    }

    public void setValueInmediately(int amount)
    {
        if (amount == value) return;
        value = amount;
        write();
    }

    public void reset()
    {
        value = 0;
        if (text_ui is not null) text_ui.Text = "";
    }

    private void write()
    {
        if (text_ui is not null) text_ui.Text = prefix + value.ToString(CultureInfo.InvariantCulture) + sufix;
    }
}
