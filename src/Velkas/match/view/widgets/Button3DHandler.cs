using Velkas.Engine.Core;
using Velkas.Engine.UI;

namespace Velkas.Match.View;

/// <summary>A 3D button of the bidding area: a tap on its collider runs its action.</summary>
public class Button3DHandler : Component, IPointerClickHandler
{
    public Action? onTap;

    public void OnPointerClick(PointerEventData e) => onTap?.Invoke();
}
