using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.Rules;

namespace Velkas.Match.View;

/// <summary>
/// The flat bid picker at the table: while the local player may bid, a button opens the strip of amounts and the
/// row of faces; amounts the chosen face may not bid are greyed, and "Bid" places the chosen bid the way a token
/// dropped on the table does, so the turn checks and sends it like any other.
/// </summary>
public class BidPickerPanel : Component
{
    public GameObject? openButton, panel;
    public BidTilesUI? tiles;
    public DieFacesUI? faces;
    public Button? bidButton, closeButton;

    private TableContext table => TableContext.of(this);
    private int shownFace = -1;
    private int shownTotal = -1;

    protected override void Start()
    {
        openButton?.GetComponent<Button>()?.OnClick.AddListener(open);
        closeButton?.OnClick.AddListener(close);
        bidButton?.OnClick.AddListener(placeBid);
        panel?.SetActive(false);
    }

    protected override void Update()
    {
        var view = table.model.view;
        bool bidding = view.isBidAreaVisible() && view.biddingTokens.Length == 6;
        if (!bidding && panel is { ActiveSelf: true }) close();
        bool offered = bidding && panel is { ActiveSelf: false };
        if (openButton is not null && openButton.ActiveSelf != offered) openButton.SetActive(offered);
        if (panel is { ActiveSelf: true } && faces is not null && (faces.selected != shownFace || table.model.totalDice != shownTotal)) refreshTiles();
    }

    public void open()
    {
        if (panel is null) return;
        panel.SetActive(true);
        openButton?.SetActive(false);
        tiles?.setUp();
        refreshFaces();
        refreshTiles();
    }

    public void close()
    {
        panel?.SetActive(false);
        tiles?.resetCurrentTile();
    }

    /// <summary>Faces the bid may not name are greyed: the palifico face holds unless the local player has one die.</summary>
    public void refreshFaces()
    {
        if (faces is null) return;
        var tokens = table.model.view.biddingTokens;
        for (int i = 0; i < faces.diceUI.Length && i < tokens.Length; i++)
            faces.diceUI[i].Color = !tokens[i].GameObject.ActiveSelf ? DieFacesUI.DISBALED_COLOR
                : i == faces.selected ? DieFacesUI.SELECTED_COLOR : DieFacesUI.AVAILABLE_COLOR;
        if (faces.selected < faces.diceUI.Length && faces.diceUI[faces.selected].Color == DieFacesUI.DISBALED_COLOR)
            for (byte i = 0; i < faces.diceUI.Length; i++)
                if (faces.diceUI[i].Color != DieFacesUI.DISBALED_COLOR)
                {
                    faces.onDieTab(i);
                    break;
                }
    }

    /// <summary>Amounts below what the chosen face offers now, or above the dice on the table, are greyed.</summary>
    public void refreshTiles()
    {
        if (tiles is null || faces is null) return;
        var m = table.model;
        shownFace = faces.selected;
        shownTotal = m.totalDice;
        var tokens = m.view.biddingTokens;
        int least = shownFace < tokens.Length ? tokens[shownFace].bid.amount : 1;
        tiles.resetCurrentTile();
        tiles.currentTileIndex = -1;
        foreach (var tile in tiles.tiles)
            tile.setEnable(tile.amount < least || tile.amount > m.totalDice ? BidTileUI.States.STATE_DISBALED : BidTileUI.States.STATE_ENABLED);
    }

    /// <summary>The chosen bid, or none while no amount is highlighted.</summary>
    public PlayerBid? chosen =>
        tiles is { highlightedAmount: > 0 } t && faces is not null ? new PlayerBid(t.highlightedAmount, (DieFace)faces.selected) : null;

    public void placeBid()
    {
        if (chosen is not { } bid || faces is null) return;
        var tokens = table.model.view.biddingTokens;
        if (faces.selected >= tokens.Length || tokens[faces.selected].onPlaceBid is not { } place) return;
        bid.owner = BTPlayers.LocalPlayer;
        if (place(bid)) close();
    }
}
