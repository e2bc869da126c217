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
        attach(o.tokensHolder, o.biddingTokens, [o.plusBidUIButton, o.minusBidUIButton, o.doubtUIButton, o.calzaUIButton,
            o.reversaUIButton, o.rerollUIButton, o.skipUIButton], o.bidAreaUI, o.tokensCamera, o.flyingOpponentToken);
    }

    /// <summary>The same from the references a match view holds; nothing for a view without a tray. Runs once per tray.</summary>
    public static void attach(GameView v)
    {
        ArgumentNullException.ThrowIfNull(v);
        if (v.tokensHolder is not { } tray || v.bidAreaUI is not { } area || v.plusBidUIButton is null || v.minusBidUIButton is null
            || v.doubtUIButton is null || v.calzaUIButton is null || v.reversaUIButton is null || v.rerollUIButton is null
            || v.skipUIButton is null) return;
        attach(tray, v.biddingTokens, [v.plusBidUIButton, v.minusBidUIButton, v.doubtUIButton, v.calzaUIButton, v.reversaUIButton,
            v.rerollUIButton, v.skipUIButton], area, TokensCamera.get(), v.flyingOpponentToken);
    }

    /// <param name="buttons">plus, minus, challenge, calza, reverse, re-roll, skip</param>
    private static void attach(TokensHolder tray, Token[] tokens, Button3DHandler[] buttons, GameObject bidAreaUI, Camera? tokensCamera,
        FlyingOpponentToken? flying)
    {
        var holder = tray.GameObject;
        if (holder.GetComponent<BiddingAreaDragAndDrop>() is not null) return;
        var area = holder.AddComponent<BiddingAreaDragAndDrop>();
        area.tokensHolder = tray;
        area.cam = tokensCamera;
        var pressed = holder.AddComponent<BiddingAreaButtons3D>();
        pressed.cam = tokensCamera;
        pressed.buttons3D = buttons;
        Button3DHandler.ButtonID[] ids =
        [
            Button3DHandler.ButtonID.Increase, Button3DHandler.ButtonID.Decrease, Button3DHandler.ButtonID.Velka,
            Button3DHandler.ButtonID.Calza, Button3DHandler.ButtonID.Reversa, Button3DHandler.ButtonID.Reroll,
            Button3DHandler.ButtonID.Skip,
        ];
        for (int i = 0; i < buttons.Length && i < ids.Length; i++) buttons[i].id = ids[i];

        var landing = new GameObject("tokenLanding", bidAreaUI.Transform) { Layer = TokensCamera.TOKENS_LAYER };
        landing.Transform.LocalPosition = LANDING_FROM_TRAY;
        foreach (var t in tokens)
        {
            t.targetMiddleTable = landing;
            t.cam = tokensCamera;
            if (t.GetComponent<BoxCollider>() is { } box) box.Size = new Vector3(2.2f, 0.8f, 2.2f);
            // the amount over a token shows only with the token
            t.front?.GameObject.SetActive(t.GameObject.ActiveInHierarchy);
        }
        if (flying is not null) flying.targetMiddleTable = flying.Transform.Parent?.GameObject;
    }
}
