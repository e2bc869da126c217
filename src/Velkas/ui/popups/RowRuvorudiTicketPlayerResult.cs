using System.Globalization;
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;

namespace Velkas.UI;

/// <summary>
/// One player in a list: avatar, nickname, flag and a date. The local player's row has its own colour; a tap asks
/// for the player's card.
/// </summary>
public class RowRuvorudiTicketPlayerResult : Component
{
    public static readonly Color COLOR_OTHER_PLAYER = Color.FromBytes(55, 81, 107);
    public static readonly Color COLOR_MY_PLAYER = Color.FromBytes(58, 123, 188);

    public const float WIDTH = 620;

    public RectTransform? container;
    public Image? playerColor;
    public Label? playerNickname;
    public Label? playerMessage;
    public Image? flag;
    public PopupPlayerSlot? picture;
    public float linesHeight = 64;
    public string id = "";

    /// <summary>A row named <paramref name="name"/> under <paramref name="parent"/>, not yet placed.</summary>
    public static RowRuvorudiTicketPlayerResult build(Transform parent, string name)
    {
        var go = UiKit.Node(name, parent);
        var row = go.AddComponent<RowRuvorudiTicketPlayerResult>();
        row.container = UiKit.Rect(go);
        row.container.Place(Vector2.Zero, Vector2.Zero, new Vector2(WIDTH, row.linesHeight), Vector2.Zero);
        row.playerColor = go.AddComponent(new Image { Color = COLOR_OTHER_PLAYER });
        go.AddComponent<Button>().OnClick.AddListener(row.ShowPlayerInfo);
        var left = new Vector2(0, 0.5f);
        row.picture = PopupPlayerSlot.build(go.Transform, "Picture", left, new Vector2(8, 0), 50);
        row.playerNickname = UiKit.Node("Nickname", go.Transform).AddComponent(new Label
        {
            FontSize = 24, Bold = true, Alignment = TextAlign.Left, WordWrap = false, RichText = false, Color = UiKit.Text,
        });
        row.playerNickname.RectTransform.Place(new Vector2(0, 0), new Vector2(70, 4), new Vector2(380, 30));
        row.flag = UiKit.Node("Flag", go.Transform).AddComponent(new Image { Color = Color.White });
        row.flag.RectTransform.Place(new Vector2(1, 0), new Vector2(-12, 8), new Vector2(33, 22));
        row.playerMessage = UiKit.Node("Message", go.Transform).AddComponent(new Label
        {
            FontSize = 18, Alignment = TextAlign.Left, WordWrap = false, RichText = false, Color = UiKit.Muted,
        });
        row.playerMessage.RectTransform.Place(new Vector2(0, 1), new Vector2(70, -4), new Vector2(530, 26));
        return row;
    }

    /// <summary>The player of this row; their own row stands out for the local player.</summary>
    public void SetPlayer(string playerId, string country_code, string nickname)
    {
        id = playerId ?? "";
        // ids match as a whole: one id that begins with another is another player
        if (playerColor is not null)
            playerColor.Color = string.Equals(id, UiPlatform.playerId(), StringComparison.Ordinal) ? COLOR_MY_PLAYER : COLOR_OTHER_PLAYER;
        UiKit.setText(playerNickname, nickname ?? "");
        var picture = RoomPopupLink.countryFlag(country_code ?? "");
        if (flag is not null)
        {
            flag.Texture = picture;
            flag.GameObject.SetActive(picture is not null);
        }
        if (this.picture is { } slot)
        {
            slot.clear();
            slot.id = id;
            slot.country_code = country_code ?? "";
            slot.setNickname(nickname ?? "");
            slot.loadAvatar(false);
        }
    }

    /// <summary>A moment shown in full inside the text of <paramref name="key"/>; none clears the text.</summary>
    public void SetDate(DateTime? when, string key)
    {
        if (when is not { } t)
        {
            UiKit.setText(playerMessage, "");
            return;
        }
        // some cultures put a narrow no-break space before AM and PM, which the fonts lack
        var date = t.ToString("F", CultureInfo.CurrentCulture).Replace('\u202F', ' ');
        UiKit.setText(playerMessage, UiText.get(key, date));
    }

    public void ShowPlayerInfo()
    {
        if (id.Length == 0) return;
        Log.Info("loading player info: " + id);
        RoomPopupLink.requestPlayerInfo(id);
    }
}
