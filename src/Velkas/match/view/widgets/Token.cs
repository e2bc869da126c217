using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Rules;

namespace Velkas.Match.View;

/// <summary>One bid token of the local player's tray: the bid it offers, its face amount and its chance widget.</summary>
public class Token : Component
{
    public PlayerBid bid = new(0, DieFace.INVALID);
    public WinningChance? chance;
    public BidEntryUI? front;
    public bool enabled = true;
    public bool dragging, flying, returning;
    public bool capturesTouch;
    public Vector3 startPosition;

    /// <summary>Runs when the token is dropped on the table; cleared when the bid is applied.</summary>
    public Action<Token>? onDrop;

    public bool isMoving => dragging || flying || returning;

    protected override void Awake() => startPosition = Transform.LocalPosition;

    public void setEnabled(bool on) => enabled = on;

    public void resetDragging() => dragging = false;

    public void backToStart() => Transform.LocalPosition = startPosition;

    /// <summary>Takes <paramref name="newBid"/>; whether amount or face changed.</summary>
    public bool setBid(PlayerBid newBid, bool forceUpdate)
    {
        bool changed = bid.amount != newBid.amount || bid.die != newBid.die;
        bid = new PlayerBid(newBid.amount, newBid.die);
        if (forceUpdate) setFrontAmount();
        return changed;
    }

    public void setFrontAmount() => front?.setBid(bid);
}
