using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;

namespace Velkas.Match.View;

/// <summary>One 3D button of the bidding area: it sinks while pressed and runs its tap action.</summary>
public class Button3DHandler : Component
{
    public enum ButtonID
    {
        None = 0,
        Increase = 1,
        Decrease = 2,
        Calza = 3,
        Reversa = 4,
        Velka = 5,
        Reroll = 6,
        Skip = 7,
    }

    public delegate void OnTapFunc();

    private const float PRESS_DEPTH = 0.28f;

    public ButtonID id;
    public OnTapFunc? onTapTrigger;

    /// <summary>The tap action as a plain delegate (the same slot as <see cref="onTapTrigger"/>).</summary>
    public Action? onTap
    {
        get => onTapTrigger is { } f ? () => f() : null;
        set => onTapTrigger = value is null ? null : () => value();
    }
    public Vector3 positionUp, positionDown;
    private bool recorded;

    protected override void Start() => record();

    private TableContext? _table;

    private TableContext table => _table ??= TableContext.of(this);

    private void record()
    {
        if (recorded) return;
        recorded = true;
        positionUp = Transform.LocalPosition;
        positionDown = positionUp + Vector3.UnitY * -PRESS_DEPTH;
    }

    public void OnDown()
    {
        record();
        table.sound.play("turn-buttonDown");
        Transform.LocalPosition = positionDown;
    }

    public void OnUp()
    {
        record();
        table.sound.play("turn-buttonUp");
        Transform.LocalPosition = positionUp;
    }

    public void OnTap() => onTapTrigger?.Invoke();

    public const float SHAKE_SECONDS = 0.35f;

    /// <summary>Seconds left of the shake that answers a press released before it counted.</summary>
    public float shakeLeft { get; private set; }

    /// <summary>Shakes the button sideways: the press was seen but too short to count.</summary>
    public void shake()
    {
        record();
        shakeLeft = SHAKE_SECONDS;
    }

    protected override void Update()
    {
        if (shakeLeft <= 0) return;
        shakeLeft = MathF.Max(0, shakeLeft - Time.DeltaTime);
        float x = shakeLeft <= 0 ? 0 : 0.18f * MathF.Sin(shakeLeft * 60f) * (shakeLeft / SHAKE_SECONDS);
        Transform.LocalPosition = positionUp + Vector3.UnitX * x;
    }
}
