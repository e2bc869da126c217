/*
 * Turns pointer events and key presses on the 3D buttons into OnDown, OnUp and onTapTrigger calls
 * on a Button3DHandler. The pointer path keeps the button hit by the last press in currentButton3D
 * until the click. The key path, run from Update, keeps the held button's ID in k and its press
 * time in _pressDownDT. BiddingInputSetup fills in cam and buttons3D; left empty, both are looked
 * up when needed.
 */
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;

namespace Velkas.Match.View;

/// <summary>
/// Presses and taps of the 3D buttons of the bidding area, by pointer (a ray from the tokens camera) and by key.
/// Keys fire on release; calza and the challenge only after a hold of more than 0.2 s.
/// </summary>
public class BiddingAreaButtons3D : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public Button3DHandler[] buttons3D = [];
    public Button3DHandler? currentButton3D;
    public Camera? cam;
    public Button3DHandler.ButtonID k = Button3DHandler.ButtonID.None;
    public double _pressDownDT = Time.RealtimeSinceStartup;

    private TableContext? _table;

    private TableContext table => _table ??= TableContext.of(this);

    protected override void Start()
    {
        cam ??= TokensCamera.get();
        if (buttons3D.Length == 0) buttons3D = GameObject.GetComponentsInChildren<Button3DHandler>(true).ToArray();
    }

    private Button3DHandler[] buttons
    {
        get
        {
            // While the array is empty, each read searches the children again, inactive ones
            // included, so buttons added later are still found.
            if (buttons3D.Length == 0) buttons3D = GameObject.GetComponentsInChildren<Button3DHandler>(true).ToArray();
            return buttons3D;
        }
    }

    private Transform? hitTransform(PointerEventData e)
    {
        cam ??= TokensCamera.get();
        if (cam is null) return null;
        return Physics.Raycast(cam.ScreenPointToRay(e.Position), out var hit, cam.Far, cam.CullingMask) ? hit.Transform : null;
    }

    public void OnPointerDown(PointerEventData e)
    {
        // Cleared first, so a press that misses leaves no button for the release and click to act
        // on.
        currentButton3D = null;
        var hit = hitTransform(e);
        if (hit is null) return;
        foreach (var b in buttons)
        {
            if (b is null || b.Transform != hit) continue;
            currentButton3D = b;
            b.OnDown();
        }
    }

    /// <summary>
    /// currentButton3D stays set here because OnPointerClick still reads it.
    /// </summary>
    public void OnPointerUp(PointerEventData e) => currentButton3D?.OnUp();

    public void OnPointerClick(PointerEventData e)
    {
        var b = currentButton3D;
        // The ray is cast again at the click position, so sliding off the button before letting go
        // cancels the tap.
        if (b is not null && hitTransform(e) == b.Transform) b.onTapTrigger?.Invoke();
        currentButton3D = null;
    }

    protected override void Update()
    {
        // Release goes first: it frees k, so another key pressed in the same frame can still
        // start.
        releaseKey();
        pressKey();
    }

    private void releaseKey()
    {
        if (k == Button3DHandler.ButtonID.None || !BiddingKeys.anyUp(BiddingKeys.of(k))) return;
        var held = k;
        k = Button3DHandler.ButtonID.None;
        var b = find(held);
        if (b is null) return;
        b.OnUp();
        bool quick = held is Button3DHandler.ButtonID.Increase or Button3DHandler.ButtonID.Decrease or Button3DHandler.ButtonID.Reversa;
        // Calza held for 0.15 s only shakes the button, while Increase held for 0.15 s fires.
        if (quick || Time.RealtimeSinceStartup - _pressDownDT > BiddingKeys.HOLD_SECONDS) b.onTapTrigger?.Invoke();
        else b.shake();
    }

    private void pressKey()
    {
        // A popup blocks new presses only; a key already held is still released, so its button
        // comes back up.
        if (k != Button3DHandler.ButtonID.None || table.popups.isPopupOpen()) return;
        var id = Button3DHandler.ButtonID.None;
        if (BiddingKeys.anyDown(BiddingKeys.increase)) id = Button3DHandler.ButtonID.Increase;
        else if (BiddingKeys.anyDown(BiddingKeys.decrease)) id = Button3DHandler.ButtonID.Decrease;
        else if (BiddingKeys.anyDown(BiddingKeys.calza)) id = Button3DHandler.ButtonID.Calza;
        else if (BiddingKeys.anyDown(BiddingKeys.reversa)) id = Button3DHandler.ButtonID.Reversa;
        else if (BiddingKeys.anyDown(BiddingKeys.velka)) id = Button3DHandler.ButtonID.Velka;
        if (id == Button3DHandler.ButtonID.None) return;
        var b = find(id);
        if (b is null) return;
        k = id;
        b.OnDown();
        _pressDownDT = Time.RealtimeSinceStartup;
    }

    private Button3DHandler? find(Button3DHandler.ButtonID id) => buttons.FirstOrDefault(b => b is not null && b.id == id);
}
