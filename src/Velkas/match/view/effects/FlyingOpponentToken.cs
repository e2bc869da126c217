/*
 * Flies an opponent's bid token from behind and above the table centre to the centre itself. A
 * call to flyFromSlot sets the start point, fills in the bid and activates the object; Update then
 * moves it frame by frame until the time is up, hides it and plays the ring particles. The
 * object's active flag doubles as the flight state that isMoving reports.
 */
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Rules;

namespace Velkas.Match.View;

/// <summary>The token that flies from an opponent's seat to the table centre before its bid is shown.</summary>
public class FlyingOpponentToken : Component
{
    public const float FLIGHT_SECONDS = 0.55f;
    private const float START_BACK = 10f;

    public GameObject? targetMiddleTable;
    public PlayerDecision? decision;
    public Vector3 initPos = new(0, 5, 0);
    public Vector3 fromPos;
    public float t;
    public Vector3 p;

    /// <summary>The bid drawn on the token while it flies, and the heads-up object that carries it.</summary>
    public BidEntryUI? entry;

    public GameObject? label;

    /// <summary>The face of the bid, as its number.</summary>
    public Velkas.Engine.UI.Label? faceText;

    private bool started;

    private TableContext? _table;

    private TableContext table => _table ??= TableContext.of(this);

    protected override void Start()
    {
        // Hides the token at scene start, unless flyFromSlot has already run; otherwise a late
        // Start would end that flight.
        if (started) return;
        started = true;
        GameObject.SetActive(false);
    }

    public bool isMoving() => GameObject.ActiveSelf;

    private Vector3 centre => targetMiddleTable?.Transform.Position ?? Vector3.Zero;

    public void flyFromSlot(PlayerDecision d)
    {
        ArgumentNullException.ThrowIfNull(d);
        started = true;
        decision = d;
        t = 0;
        if (d.owner is >= BTPlayers.Bot1 and <= BTPlayers.Bot4)
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (int)d.owner * 72f * MathF.PI / 180f);
        // Must follow the rotation above, because Forward decides from which side the token comes:
        // 10 units back and 5 up from the centre.
        fromPos = centre + initPos - START_BACK * Transform.Forward;
        Transform.Position = fromPos;
        entry?.setBid(d.bid);
        if (faceText is not null) faceText.Text = d.bid is { } b ? Dice.dieFaceToNum(b.die).ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        label?.SetActive(true);
        GameObject.SetActive(true);
        table.sound.play("turn-success");
    }

    protected override void Update()
    {
        var c = centre;
        float a = t / FLIGHT_SECONDS;
        // Horizontal travel eases out while the drop accelerates: halfway through the time the
        // token has covered 87.5% of the way across but only 25% of its fall.
        float outCubic = (a - 1) * (a - 1) * (a - 1) + 1;
        p = new Vector3(outCubic * (c.X - fromPos.X), a * a * (c.Y - fromPos.Y), outCubic * (c.Z - fromPos.Z));
        Transform.Position = fromPos + p;
        t += Time.DeltaTime;
        if (t < FLIGHT_SECONDS) return;
        label?.SetActive(false);
        GameObject.SetActive(false);
        table.view.ringParticles?.Play();
    }
}
