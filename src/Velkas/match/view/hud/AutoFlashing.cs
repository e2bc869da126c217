/*
 * Blinks a label, and an optional extra object in step with it, from one timer that Show resets
 * and Update advances only while the parent's animator is enabled.
 */
using Velkas.Engine.Animation;
using Velkas.Engine.Core;
using Velkas.Engine.UI;

namespace Velkas.Match.View;

/// <summary>A label that blinks 0.25 s on, 0.25 s off while its parent's controller is enabled (the auto-play notice).</summary>
public class AutoFlashing : Component
{
    public Label? field;
    public Animator? anim;
    public GameObject? extra;
    public float _timer;

    protected override void Awake()
    {
        field ??= GetComponent<Label>();
        anim ??= Transform.Parent?.GameObject.GetComponent<Animator>();
    }

    protected override void Update()
    {
        if (field is null || anim is null || !anim.Enabled) return;
        _timer += Time.DeltaTime;
        // The longer limit is tested first because 0.6 passes both; between 0.25 and 0.5 Hide runs
        // each frame, then Show restarts the cycle.
        if (_timer > 0.5f) Show();
        else if (_timer > 0.25f) Hide();
    }

    public void Show()
    {
        _timer = 0;
        if (field is not null) field.Enabled = anim?.Enabled ?? false;
        extra?.SetActive(field?.Enabled ?? false);
    }

    public void Hide()
    {
        if (field is not null) field.Enabled = false;
        extra?.SetActive(false);
    }
}
