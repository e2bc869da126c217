/*
 * Turns the canvas trees into one flat list of graphics in paint order, and routes pointer, wheel
 * and key input through that same list. Layout rebuilds the list, drawing walks it forwards and
 * hit testing walks it backwards, so what is painted last is hit first. Input is handled by
 * comparing the current state with what the previous ProcessInput call left behind, and it hits
 * the rectangles of the latest layout. Events climb from the hit object to the nearest ancestor
 * with an enabled handler, and the handlers found at press time are kept until release.
 */
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;

namespace Velkas.Engine.UI;

/// <summary>
/// One graphic as the last layout left it: a null Clip means unclipped, and Alpha and
/// BlocksRaycasts already include the groups above it.
/// </summary>
internal readonly record struct UIDrawItem(Graphic Graphic, Rect Rect, Rect? Clip, float Alpha, bool BlocksRaycasts);

/// <summary>Lays out the canvases, keeps their draw order, and sends pointer and key events to UI elements and 3D objects.</summary>
internal sealed class UISystem
{
    public readonly List<Canvas> Canvases = [];
    private List<UIDrawItem> items = [];
    private readonly List<ScrollView> pendingEnds = [];

    /// <summary>
    /// One instance serves all events and is changed in place, so a handler that needs a value
    /// later must copy it.
    /// </summary>
    private readonly PointerEventData pointer = new() { PointerId = 0 };
    private GameObject? hovered;
    private GameObject? pressTarget;
    /// <summary>
    /// Chosen at the press and held until the release, so that up and end-drag reach the component
    /// that got the press even when the pointer has left it.
    /// </summary>
    private Component? downHandler;
    private Component? clickHandler;
    private Component? dragHandler;
    private bool dragging;
    /// <summary>
    /// Straight-line pixels from the press point, not scaled by the canvas: a move of (6, 8) is
    /// exactly 10 and starts a drag.
    /// </summary>
    private const float DragThreshold = 10f;

    public InputField? Focused { get; private set; }
    public bool PointerOverUI { get; private set; }
    public IReadOnlyList<UIDrawItem> Items => items;

    // ---------------- layout (update side) ----------------

    public void Layout(IRenderer r, int width, int height)
    {
        var next = new List<UIDrawItem>(items.Count);
        pendingEnds.Clear();
        foreach (var canvas in Canvases.OrderBy(c => c.SortOrder))
        {
            var area = canvas.UseSafeArea ? Screen.SafeArea : new Rect(0, 0, width, height);
            // Example: a 1280x1080 window with reference 1280x720 gives 1.5 by height, then 1.0 by
            // width, and the smaller wins.
            canvas.ScaleFactor = canvas.ReferenceHeight > 0 ? height / canvas.ReferenceHeight : 1f;
            if (canvas.ReferenceHeight > 0 && canvas.ReferenceWidth > 0)
                canvas.ScaleFactor = MathF.Min(canvas.ScaleFactor, width / canvas.ReferenceWidth);
            canvas.Rect = area;
            LayoutNode(canvas.GameObject, area, null, 1f, true, canvas.ScaleFactor, r, next);
        }
        items = next;
        // Scrolling to the end needs content sizes that only this pass has produced, so the views
        // are moved now and everything is laid out again. ScrollToEnd sets PendingEnd itself;
        // unless it is cleared afterwards, the repeated layout would collect the view again and
        // recurse without end.
        if (pendingEnds.Count > 0)
        {
            foreach (var v in pendingEnds)
            {
                v.PendingEnd = false;
                v.ScrollToEnd();
                v.PendingEnd = false;
            }
            Layout(r, width, height);
        }
    }

    /// <summary>
    /// Parents are handled before children, since a child's rectangle is computed from its
    /// parent's. Clip, alpha and blocks are passed by value, so changes reach the subtree but not
    /// the siblings.
    /// </summary>
    private void LayoutNode(GameObject go, Rect parentRect, Rect? clip, float alpha, bool blocks, float scale, IRenderer r, List<UIDrawItem> output)
    {
        if (!go.ActiveInHierarchy) return;
        var rect = parentRect;
        var rt = go.GetComponent<RectTransform>();
        // A canvas object takes the given area and ignores its own anchors; an object without a
        // RectTransform hands its parent's rectangle on to its children.
        if (rt is not null && go.GetComponent<Canvas>() is null)
        {
            rect = rt.Compute(parentRect, scale);
            rt.Rect = rect;
        }
        else if (rt is not null) rt.Rect = rect;
        foreach (var g in go.GetComponents<CanvasGroup>())
        {
            if (!g.IsActiveAndEnabled) continue;
            // Nested groups multiply: 0.5 inside 0.5 gives 0.25. Once a group stops blocking
            // raycasts, no group below can turn it on again.
            alpha *= Math.Clamp(g.Alpha, 0f, 1f);
            blocks &= g.BlocksRaycasts;
        }
        foreach (var c in go.AllComponents)
        {
            if (c is not Graphic graphic || !graphic.IsActiveAndEnabled) continue;
            if (graphic is Label label) label.LayoutText(r, rect.Width, scale * go.Transform.LocalScale.X);
            output.Add(new UIDrawItem(graphic, rect, clip, alpha, blocks));
        }
        var view = go.GetComponent<ScrollView>();
        if (view is { IsActiveAndEnabled: true })
        {
            // Set after the view's own graphics were added, so they keep the outer clip and only
            // the children are cut to the view.
            clip = clip is { } outer ? outer.Intersect(rect) : rect;
            if (view.PendingEnd) pendingEnds.Add(view);
        }
        foreach (var child in go.Transform.Children) LayoutNode(child.GameObject, rect, clip, alpha, blocks, scale, r, output);
    }

    // ---------------- drawing (reads only) ----------------

    public void Draw(IRenderer r)
    {
        Rect? current = null;
        foreach (var item in items)
        {
            if (item.Graphic.IsDestroyed || !item.Graphic.IsActiveAndEnabled) continue;
            // Each Clip is already the intersection of its ancestors, so at most one is pushed
            // here at a time, and the old one is popped first.
            if (item.Clip != current)
            {
                if (current is not null) r.PopClip();
                if (item.Clip is { } c) r.PushClip(c);
                current = item.Clip;
            }
            item.Graphic.Draw(r, item);
        }
        if (current is not null) r.PopClip();
    }

    // ---------------- events ----------------

    /// <summary>The top-most UI element that catches the pointer at <paramref name="p"/>, or null.</summary>
    public GameObject? HitTest(Vector2 p)
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            var g = item.Graphic;
            if (!g.RaycastTarget || !item.BlocksRaycasts || g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            if (!item.Rect.Contains(p) || item.Clip is { } clip && !clip.Contains(p)) continue;
            return g.GameObject;
        }
        return null;
    }

    /// <summary>
    /// Cameras are tried from the highest depth down and the first with a hit ends the search: a
    /// hit at 50 in the upper camera beats one at 5 in a lower.
    /// </summary>
    private static GameObject? WorldPick(Vector2 p)
    {
        GameObject? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var cam in GameHost.Current.Render.Cameras.OrderByDescending(c => c.Depth))
        {
            if (!cam.ReceivesPointerEvents) continue;
            if (Physics.Raycast(cam.ScreenPointToRay(p), out var hit, cam.Far, cam.CullingMask) && hit.Distance < bestDistance)
            {
                best = hit.GameObject;
                bestDistance = hit.Distance;
            }
            if (best is not null) return best; // the upper camera layer wins
        }
        return best;
    }

    /// <summary>
    /// Focused changes before either field is told, so code run by SetFocused already sees the new
    /// value.
    /// </summary>
    public void Focus(InputField? field)
    {
        if (Focused == field) return;
        var old = Focused;
        Focused = field;
        old?.SetFocused(false);
        field?.SetFocused(true);
    }

    /// <summary>
    /// Hover comes first, then press, move or release, then wheel, then keys. Focus is read after
    /// the press, so text arriving in the same call goes to the newly focused field.
    /// </summary>
    public void ProcessInput(GameHost host)
    {
        var state = host.InputState;
        var (down, pos) = state.Pointers[0];
        var delta = pos - pointer.Position;
        pointer.Delta = delta;
        pointer.Position = pos;

        var uiHit = HitTest(pos);
        PointerOverUI = uiHit is not null;
        if (uiHit != hovered)
        {
            if (hovered is not null && EngineObject.IsAlive(hovered)) Send<IPointerExitHandler>(hovered, h => h.OnPointerExit(pointer));
            hovered = uiHit;
            if (hovered is not null) Send<IPointerEnterHandler>(hovered, h => h.OnPointerEnter(pointer));
        }

        if (down && !PrevPointerDown) PointerDown(uiHit, pos);
        else if (down && pressTarget is not null && delta != Vector2.Zero) PointerMove(pos);
        if (!down && PrevPointerDown) PointerUp(pos);
        // Must follow both edge tests above, which need the previous call's value.
        PrevPointerDown = down;

        if (state.Raw.Wheel != 0 && uiHit is not null)
            Send<IScrollHandler>(uiHit, h => h.OnScroll(pointer, state.Raw.Wheel));

        if (Focused is { } field)
        {
            if (!EngineObject.IsAlive(field) || !field.IsActiveAndEnabled) { Focus(null); return; }
            var backspace = state.Raw.Keys.Contains(Key.Backspace) && !state.PrevKeys.Contains(Key.Backspace);
            var submit = Pressed(state, Key.Enter) || Pressed(state, Key.KeypadEnter);
            if (state.Text.Length > 0 || backspace || submit) field.Type(state.Text, backspace, submit);
        }
    }

    private bool PrevPointerDown { get; set; }

    private static bool Pressed(InputState s, Key k) => s.Raw.Keys.Contains(k) && !s.PrevKeys.Contains(k);

    private void PointerDown(GameObject? uiHit, Vector2 pos)
    {
        var target = uiHit ?? WorldPick(pos);
        pressTarget = target;
        pointer.PressPosition = pos;
        pointer.PressTarget = target;
        pointer.IsWorld = uiHit is null && target is not null;
        pointer.Dragging = dragging = false;
        downHandler = clickHandler = dragHandler = null;
        var field = target?.GetComponentInParent<InputField>();
        // A press outside an input field, or on a non-interactable one, takes the focus away.
        if (field != Focused) Focus(field is { Interactable: true } ? field : null);
        if (target is null) return;
        downHandler = Send<IPointerDownHandler>(target, h => h.OnPointerDown(pointer));
        clickHandler = FindHandler<IPointerClickHandler>(target);
        dragHandler = FindHandler<IDragHandler>(target) ?? FindHandler<IBeginDragHandler>(target);
    }

    /// <summary>
    /// Begin-drag and the first drag go out in the same call. With two moves of 6 pixels in one
    /// direction, the second reaches 12 and starts the drag, yet Delta is 6: the distance covered
    /// before the threshold is not made up.
    /// </summary>
    private void PointerMove(Vector2 pos)
    {
        if (dragHandler is null || !EngineObject.IsAlive(dragHandler)) return;
        if (!dragging && Vector2.Distance(pos, pointer.PressPosition) >= DragThreshold)
        {
            dragging = pointer.Dragging = true;
            SendTo<IBeginDragHandler>(dragHandler.GameObject, h => h.OnBeginDrag(pointer));
            // a drag that starts on a button is not a click any more
            if (clickHandler is not null && clickHandler.GameObject != dragHandler.GameObject) clickHandler = null;
        }
        if (dragging) SendTo<IDragHandler>(dragHandler.GameObject, h => h.OnDrag(pointer));
    }

    private void PointerUp(Vector2 pos)
    {
        if (downHandler is not null && EngineObject.IsAlive(downHandler))
            SendTo<IPointerUpHandler>(downHandler.GameObject, h => h.OnPointerUp(pointer));
        if (dragging)
        {
            if (dragHandler is not null && EngineObject.IsAlive(dragHandler))
                SendTo<IEndDragHandler>(dragHandler.GameObject, h => h.OnEndDrag(pointer));
        }
        else if (clickHandler is not null && EngineObject.IsAlive(clickHandler))
        {
            // A click needs the release to resolve to the same handler component as the press, so
            // moving between two children of one button still clicks. The 3D world is tried only
            // if the press began there.
            var now = HitTest(pos) ?? (pointer.IsWorld ? WorldPick(pos) : null);
            if (now is not null && FindHandler<IPointerClickHandler>(now) == clickHandler)
                SendTo<IPointerClickHandler>(clickHandler.GameObject, h => h.OnPointerClick(pointer));
        }
        pressTarget = null;
        downHandler = clickHandler = dragHandler = null;
        dragging = pointer.Dragging = false;
    }

    private static Component? FindHandler<T>(GameObject start) where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
            foreach (var c in t.GameObject.AllComponents)
                if (c is T && c.IsActiveAndEnabled) return c;
        return null;
    }

    /// <summary>Calls the handlers on the first object up the tree that has any; returns one of them.</summary>
    private static Component? Send<T>(GameObject start, Action<T> call) where T : class
    {
        var first = FindHandler<T>(start);
        if (first is null) return null;
        SendTo(first.GameObject, call);
        return first;
    }

    private static void SendTo<T>(GameObject go, Action<T> call) where T : class
    {
        // Iterates over a copy because a handler may add or remove components; the enabled check
        // runs just before each call, so a component disabled by an earlier handler is skipped.
        foreach (var c in go.AllComponents.ToArray())
            if (c is T h && c.IsActiveAndEnabled) Component.Invoke(() => call(h));
    }
}

/// <summary>What the pointer is over and which field has the keyboard.</summary>
public static class EventSystem
{
    /// <summary>
    /// Holds the result of the last ProcessInput call, whereas ElementAt runs a new hit test.
    /// </summary>
    public static bool IsPointerOverUI => GameHost.Current.Ui.PointerOverUI;
    public static InputField? FocusedField => GameHost.Current.Ui.Focused;

    /// <summary>The top-most UI element catching the pointer at a screen point (after the last layout).</summary>
    public static GameObject? ElementAt(Vector2 screen) => GameHost.Current.Ui.HitTest(screen);
}
