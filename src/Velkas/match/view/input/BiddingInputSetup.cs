using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;

namespace Velkas.Match.View;

/// <summary>Puts the bidding input on a built table: the tray's pointer and key handlers, the buttons' ids, the landing point.</summary>
public static class BiddingInputSetup
{
    /// <summary>Where a dropped token flies, seen from the tokens camera: beyond the tray, toward the table.</summary>
    public static readonly Vector3 LANDING_FROM_TRAY = new(0, 3.5f, -13f);

    public static void attach(TableSceneObjects o)
    {
        ArgumentNullException.ThrowIfNull(o);
        var holder = o.tokensHolderObject;
        if (holder.GetComponent<BiddingAreaDragAndDrop>() is null)
        {
            var area = holder.AddComponent<BiddingAreaDragAndDrop>();
            area.tokensHolder = o.tokensHolder;
            area.cam = o.tokensCamera;
        }
        if (holder.GetComponent<BiddingAreaButtons3D>() is null)
        {
            var buttons = holder.AddComponent<BiddingAreaButtons3D>();
            buttons.cam = o.tokensCamera;
            buttons.buttons3D = [o.plusBidUIButton, o.minusBidUIButton, o.doubtUIButton, o.calzaUIButton, o.reversaUIButton,
                o.rerollUIButton, o.skipUIButton];
        }
        o.plusBidUIButton.id = Button3DHandler.ButtonID.Increase;
        o.minusBidUIButton.id = Button3DHandler.ButtonID.Decrease;
        o.doubtUIButton.id = Button3DHandler.ButtonID.Velka;
        o.calzaUIButton.id = Button3DHandler.ButtonID.Calza;
        o.reversaUIButton.id = Button3DHandler.ButtonID.Reversa;
        o.rerollUIButton.id = Button3DHandler.ButtonID.Reroll;
        o.skipUIButton.id = Button3DHandler.ButtonID.Skip;

        var landing = new GameObject("tokenLanding", o.bidAreaUI.Transform) { Layer = TokensCamera.TOKENS_LAYER };
        landing.Transform.LocalPosition = LANDING_FROM_TRAY;
        foreach (var t in o.biddingTokens)
        {
            t.targetMiddleTable = landing;
            t.cam = o.tokensCamera;
            if (t.GetComponent<BoxCollider>() is { } box) box.Size = new Vector3(2.2f, 0.8f, 2.2f);
            // the amount over a token shows only with the token
            t.front?.GameObject.SetActive(t.GameObject.ActiveInHierarchy);
        }
        var centre = o.flyingOpponentToken.Transform.Parent?.GameObject;
        o.flyingOpponentToken.targetMiddleTable = centre;
    }
}
