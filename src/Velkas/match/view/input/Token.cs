/*
 * Moves one bid token between the tray, the finger and the table centre, and holds the bid it
 * stands for. TokenDragging tracks the drag in screen pixels and calls back at its start and end;
 * the callbacks set flyingToTable or returningToOrigin, and Update carries out the movement, with
 * a drag going before both. A flight ends in onPlaceBid, whose answer decides between hiding the
 * token and sliding it back to initialPosition. initialize creates draggingObject and can be
 * called repeatedly, since later calls fill in only what is missing.
 */
using System.Globalization;
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Match.Flow;
using Velkas.Rules;

namespace Velkas.Match.View;

/// <summary>
/// One bid token of the local player's tray. It is dragged by the finger, flies to the table centre when let go
/// outside the bidding area, and there either disappears (the bid was sent) or slides back to the tray.
/// </summary>
public class Token : Component
{
    public delegate bool PlaceBidFunc(PlayerBid bid);

    /// <summary>
    /// The share of the distance to the centre kept at each Update: 10 units become 8.55, then
    /// about 7.3.
    /// </summary>
    private const float FLIGHT_KEEP = 0.855f;
    private const float FLIGHT_SPEED_KEEP = 0.9f;
    private const float LANDING_DISTANCE_SQ = 1f;
    private const float LANDING_HEIGHT = 3f;
    private const float RETURN_SPEED = 4f;

    public PlaceBidFunc? onPlaceBid;
    public GameObject? targetMiddleTable;
    public TokenDragging? draggingObject;
    public WinningChance? chance;
    public PlayerBid bid = new(0, DieFace.INVALID);

    public bool flyingToTable, returningToOrigin;
    public Vector3 lastDragingPosition;
    public float returningTime;
    public Vector3 initialPosition;
    public Camera? cam;

    /// <summary>The amount on the token's face; the back amount is the one the next flip shows.</summary>
    public BidEntryUI? front;
    public string amountBackText = "";

    /// <summary>The face of the token, for its look.</summary>
    public DieFace face => bid.die;

    private TableContext? _table;

    private TableContext table => _table ??= TableContext.of(this);

    protected override void Start() => initialize();

    // the amount is drawn over the token: it shows and hides with it
    protected override void OnEnable() => front?.GameObject.SetActive(true);

    protected override void OnDisable()
    {
        // A reference that is not null may still point to a destroyed object, so it must be alive
        // before it is switched off.
        if (front is not null && IsAlive(front)) front.GameObject.SetActive(false);
    }

    public void initialize()
    {
        // A near-zero position counts as not yet recorded. Once another place is stored, later
        // calls leave it alone, even while the token is away from the tray.
        if (GameObject.ActiveSelf && initialPosition.LengthSquared() < 0.0000000001f)
            initialPosition = Transform.LocalPosition;
        if (draggingObject is null)
        {
            // The scale is read only here, so the lift above the finger stays fixed for this
            // object: 150 pixels at a scale of 1.5.
            draggingObject = new TokenDragging(table.scaleFactor)
            {
                onTokenInTable = OnTokenInTable,
                onReturnToOrigin = OnReturnToOrigin,
                onStartDragging = OnStartDragging,
            };
        }
        cam ??= TokensCamera.get();
        front ??= GameObject.GetComponentInChildren<BidEntryUI>(true);
    }

    /// <summary>The finger holds the token now.</summary>
    public bool dragging
    {
        get => draggingObject?.dragging ?? false;
        set
        {
            initialize();
            draggingObject!.dragging = value;
        }
    }

    public bool isMoving => (draggingObject?.dragging ?? false) || flyingToTable || returningToOrigin;

    public bool setBid(PlayerBid b, bool forceUpdate)
    {
        ArgumentNullException.ThrowIfNull(b);
        // The chance is refreshed even when the bid itself is turned down below.
        chance?.setVisibility(true);
        chance?.calculateChance(b);
        // A moving token keeps its bid, so the one that lands is the one the player picked up,
        // unless forceUpdate is set.
        if (!forceUpdate && (isMoving || b == bid)) return false;
        bid = new PlayerBid(b.amount, b.die, b.owner);
        amountBackText = b.amount.ToString(CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>The amount shown on the token's face.</summary>
    public string frontAmount { get; private set; } = "";

    public void setFrontAmount()
    {
        // TokensHolder calls this when a flip ends; until then the face shows the old amount
        // although bid is already new.
        frontAmount = amountBackText;
        front?.setBid(bid);
    }

    public void backToStart() => moveToStartingPosition();

    public void moveToStartingPosition()
    {
        // Clearing both flags below stops Update from moving the token away again. A running drag
        // is not ended here; resetDragging does that.
        Transform.LocalPosition = initialPosition;
        flyingToTable = false;
        returningToOrigin = false;
    }

    public void setEnabled(bool active)
    {
        initialize();
        var m = table.model;
        // Without captureTouch, TokenDragging ignores the begin, move and end of a drag, so the
        // token stays put.
        draggingObject!.captureTouch = active && !(m.tutorialMode && m.tutorialCounter == 5);
    }

    public bool capturesTouch
    {
        get => draggingObject?.captureTouch ?? false;
        set
        {
            initialize();
            draggingObject!.captureTouch = value;
        }
    }

    public void resetDragging()
    {
        // Only a running drag is undone; a token in flight or sliding back is left to finish. stop
        // raises no callback, so no return slide starts.
        if (draggingObject is not { dragging: true } d) return;
        d.stop();
        Transform.LocalPosition = initialPosition;
        returningToOrigin = false;
    }

    public void removeFinger()
    {
        table.fingerTimer = 0;
        GameView.show(table.view.finger, false);
    }

    private void OnTokenInTable()
    {
        table.sound.play("turn-success");
        flyingToTable = true;
        returningToOrigin = false;
    }

    private void OnReturnToOrigin()
    {
        table.sound.play("turn-tileReplace");
        // The slide starts from wherever the token is now, in the same local space as
        // initialPosition.
        lastDragingPosition = Transform.LocalPosition;
        returningTime = 0;
        returningToOrigin = true;
        flyingToTable = false;
        table.model.lastTouchIteration = (float)Time.ElapsedTime;
    }

    private void OnStartDragging() => table.closeOpenCard?.Invoke();

    protected override void Update()
    {
        var d = draggingObject;
        if (d is null) return;
        if (d.dragging)
        {
            removeFinger();
            // Picking up a token that is flying or sliding back cancels that movement.
            flyingToTable = returningToOrigin = false;
            cam ??= TokensCamera.get();
            // the token follows the finger at the depth it was picked up; the lift above the finger is on screen
            if (cam is not null) Transform.Position = cam.ScreenToWorldPoint(d.currentDraggingPos, d.cameraDistance);
            table.model.lastTouchIteration = (float)Time.ElapsedTime;
            return;
        }
        if (flyingToTable)
        {
            fly(d);
            return;
        }
        if (returningToOrigin)
        {
            returningTime += Time.DeltaTime * RETURN_SPEED;
            // At speed 4 the slide lasts 0.25 s. The cap at 1 makes the last step land exactly on
            // initialPosition; a quarter of the time covers about 0.16 of the way.
            float t = MathF.Min(1, returningTime);
            float h = t * t * (3 - 2 * t);
            Transform.LocalPosition = Vector3.Lerp(lastDragingPosition, initialPosition, h);
            if (returningTime >= 1) returningToOrigin = false;
        }
    }

    private void fly(TokenDragging d)
    {
        // Without a target the token flies to a point above the world origin.
        var centre = (targetMiddleTable?.Transform.Position ?? Vector3.Zero) + new Vector3(0, LANDING_HEIGHT, 0);
        var p = Transform.Position;
        float distSq = (p - centre).LengthSquared();
        float s = d.currentDraggingSpeed;
        // The last drag movement carries on as a push, with screen y turned into world z. A finger
        // 50 pixels ahead gives a speed of 0.25; the most is 1.
        Transform.Position = centre + FLIGHT_KEEP * (p - centre) +
                             new Vector3(d.speedDirection.X * s, 0, d.speedDirection.Y * s);
        d.currentDraggingSpeed = s * FLIGHT_SPEED_KEEP;
        // The distance was measured before this step, so landing is noticed on the Update after
        // the token comes within 1 unit.
        if (distSq > LANDING_DISTANCE_SQ) return;
        // Cleared before the callback, so code run by it no longer sees the token as moving.
        flyingToTable = false;
        // A missing handler counts as a refusal, and the token slides back.
        if (onPlaceBid is { } place && place(bid))
        {
            GameObject.SetActive(false);
            return;
        }
        OnReturnToOrigin();
    }
}
