/*
 * Feeds pointer drags and digit keys into the TokenDragging of one token, kept in the shared field
 * token. OnPointerDown picks the token by a ray and startAtToken records its slot, after which the
 * drag handlers begin, move and end the drag. For keys, pressDigit makes the same start and begin
 * calls and releaseDigit ends the drag, with k holding the digit's index or −1.
 */
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;

namespace Velkas.Match.View;

/// <summary>
/// The drop area of the bid tokens: a drag that begins on a token moves it; let go outside the area the token
/// flies to the table, inside it slides back. Digit keys 1..6 lift a token and, held 0.2 s or more, place it.
/// </summary>
public class BiddingAreaDragAndDrop : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The scale of the canvas above the current table's bidding area; read once.</summary>
    public static float scaleFactor
    {
        get => TableContext.current.scaleFactor;
        set => TableContext.current.scaleFactor = value;
    }

    private const float KEY_LIFT = 100f;
    private const float AREA_MARGIN = 70f;

    public Token? token;

    /// <summary>The area in screen pixels; empty until first needed, then taken around the tray.</summary>
    public Rect mainRect;

    public Camera? cam;
    public sbyte k = -1;
    public double _pressDownDT;
    public TokensHolder? tokensHolder;

    private TableContext? _table;

    private TableContext table => _table ??= TableContext.of(this);

    protected override void Start()
    {
        cam ??= TokensCamera.get();
        tokensHolder ??= GameObject.GetComponentInChildren<TokensHolder>(true) ?? GameObject.GetComponentInParent<TokensHolder>();
    }

    private static bool multiTouch => Input.TouchCount > 1;

    public void OnPointerDown(PointerEventData e)
    {
        if (multiTouch) return;
        cam ??= TokensCamera.get();
        // Dropped before the ray is cast, so after a miss the drag events find no token and do
        // nothing.
        token = null;
        if (cam is null) return;
        if (!Physics.Raycast(cam.ScreenPointToRay(e.Position), out var hit, cam.Far, cam.CullingMask)) return;
        token = hit.GameObject.GetComponentInParent<Token>();
        if (token is null) return;
        startAtToken(token);
    }

    private void startAtToken(Token t)
    {
        // Creates draggingObject if it is still missing, which the non-null access below and in
        // pressDigit relies on.
        t.initialize();
        var c = cam ?? TokensCamera.get();
        if (c is null) return;
        var screen = c.WorldToScreenPoint(t.Transform.Position);
        t.draggingObject!.startAt(new Vector2(screen.X, screen.Y), screen.Z);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (multiTouch || token?.draggingObject is not { } d) return;
        beginDrag(d, e.Position);
    }

    private void beginDrag(TokenDragging d, Vector2 target)
    {
        table.sound.play("turn-tileLift");
        // With the animator off, flipTokens skips the animation and swaps the amounts at once.
        tokensHolder?.toggleAnimatorOnAndOff(false);
        d.OnBeginDrag(target);
    }

    public void OnDrag(PointerEventData e)
    {
        if (multiTouch) return;
        token?.draggingObject?.OnDrag(e.Position);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (multiTouch) return;
        if (mainRect.Width <= 0 || mainRect.Height <= 0) mainRect = areaAroundTokens();
        bool inside = mainRect.Contains(e.Position);
        token?.draggingObject?.OnEndDrag(inside);
        // Forgets a held digit too, so its later release does not end this token's drag a second
        // time.
        k = -1;
    }

    /// <summary>The screen rectangle around the tray's tokens, with a margin; the whole lower band of the screen.</summary>
    public Rect areaAroundTokens()
    {
        var c = cam ?? TokensCamera.get();
        var tokens = GameObject.GetComponentsInChildren<Token>(true).ToArray();
        if (c is null || tokens.Length == 0) return new Rect(0, Screen.Height * 0.72f, Screen.Width, Screen.Height * 0.28f);
        float top = float.MaxValue;
        foreach (var t in tokens)
        {
            var parent = t.Transform.Parent;
            // Uses the resting place, turned from tray to world space, so a token dragged or in
            // flight does not shift the edge of the area.
            var rest = parent is null ? t.initialPosition : Vector3.Transform(t.initialPosition, parent.LocalToWorldMatrix);
            top = MathF.Min(top, c.WorldToScreenPoint(rest).Y);
        }
        // Screen y grows downwards, so top is the highest token. With it at 800 and a scale of
        // 1.5, the edge is 800 − 105 = 695.
        top = MathF.Max(0, top - AREA_MARGIN * table.scaleFactor);
        return new Rect(0, top, Screen.Width, Screen.Height - top);
    }

    protected override void Update()
    {
        releaseDigit();
        pressDigit();
        // Runs each frame so the token keeps easing toward a resting finger; a key lift gets no
        // OnDrag calls and moves only through this.
        token?.draggingObject?.processAnimation();
    }

    private void releaseDigit()
    {
        if (k < 0) return;
        int up = BiddingKeys.digitUp();
        if (up < 0) return;
        // Only the digit that lifted the token can place it: with 3 held, releasing 5 first sends
        // the token back, however long the hold was.
        bool place = up == k && Time.RealtimeSinceStartup - _pressDownDT >= BiddingKeys.HOLD_SECONDS;
        token?.draggingObject?.OnEndDrag(!place);
        k = -1;
    }

    private void pressDigit()
    {
        if (k >= 0 || table.popups.isPopupOpen()) return;
        int index = BiddingKeys.digitDown();
        if (index < 0) return;
        var tokens = VelkasTokens();
        if (index >= tokens.Length || tokens[index] is not { } t || !t.GameObject.ActiveInHierarchy) return;
        token = t;
        k = (sbyte)index;
        startAtToken(t);
        var d = t.draggingObject!;
        // The target is 100 pixels above the slot. At scale 1, TokenDragging's own offset adds up
        // to 100 more, so the token settles about 200 pixels up.
        beginDrag(d, d.slotPos - new Vector2(0, KEY_LIFT));
        _pressDownDT = Time.RealtimeSinceStartup;
    }

    private Token[] VelkasTokens()
    {
        // The order of this array decides which digit lifts which token: index 0 answers to key 1.
        var fromView = table.view.biddingTokens;
        return fromView.Length > 0 ? fromView : GameObject.GetComponentsInChildren<Token>(true).ToArray();
    }
}
