/*
 * Animates a number on a label towards a target, paced by frames rather than elapsed time.
 * setAmount fixes the target and a signed step, Update applies that step on every fourth frame
 * until the target is reached, and forceAmount writes a value at once.
 */
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.Rules;
using Velkas.UI;

namespace Velkas.Match.View;

/// <summary>A label that counts to a new amount in ten steps, one step every fourth frame.</summary>
public class CounterText : Component
{
    public Label? field;
    public long _current_amount;
    public long _target_amount;
    public long _amountPerFrame;
    public long _temp;
    public bool animating;
    public bool _playCountUpLoop;

    protected override void Awake() => field ??= GetComponent<Label>();

    public void setAmount(long amount, bool playCountUpLoop)
    {
        // An amount equal to the current one stops a running count.
        animating = amount != _current_amount;
        if (!animating) return;
        _temp = 0;
        _playCountUpLoop = playCountUpLoop;
        if (playCountUpLoop)
        {
            UiSound.countupPitch = 0;
            UiSound.play("endResult-coin");
        }
        _target_amount = amount;
        var difference = amount - _current_amount;
        // A difference of 95 gives 9.5, rounded to 10; 14 gives 1, so that count takes fourteen
        // steps.
        _amountPerFrame = (long)Math.Round(difference / 10.0, MidpointRounding.ToEven);
        // Small differences move by one: 5 / 10 would round to 0 and the count would never end.
        if (Math.Abs(difference) <= 9) _amountPerFrame = difference > 0 ? 1 : -1;
    }

    public void forceAmount(long amount)
    {
        _current_amount = amount;
        write();
    }

    public bool isCountingAnimationInProgress() => animating;

    protected override void Update()
    {
        if (!animating) return;
        _temp += 1;
        if (_temp % 4 != 0) return;
        _current_amount += _amountPerFrame;
        // Clamping by direction lands exactly on the target, which the equality test below needs:
        // from 90, a step of 10 stops at 95.
        _current_amount = _amountPerFrame > 0 ? Math.Min(_current_amount, _target_amount) : Math.Max(_current_amount, _target_amount);
        write();
        if (_current_amount == _target_amount)
        {
            UiSound.play("endResult-coinEnd");
            animating = false;
        }
        else if (_playCountUpLoop)
        {
            UiSound.countupPitch += 25 * Time.DeltaTime;
            UiSound.play("endResult-coin");
        }
    }

    private void write()
    {
        if (field is not null) field.Text = GameUtils.formatThousands(_current_amount);
    }
}
