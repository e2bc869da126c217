/*
 * Checks the table chat popup against a TCP client that is never connected: line feeds chat
 * packets straight into it as if the server had sent them, and the popup picks them up from the
 * client's buffer. open gives the popup this client and a room with every seat filled, where the
 * local player sits in seat 1. The mute list and the half-typed message are static, so they are
 * cleared both before and after each test.
 */
using Velkas.App;
using Velkas.Net;
using Velkas.Tests.Net;
using Velkas.UI;

namespace Velkas.Tests.UI.Social;

public sealed class ChatPopupTests : UiHost
{
    private readonly DrelTCPClient tcp = new(ClientTestKit.FastSettings(), false);
    private readonly DrelVelkasRoomInfoDTO room;

    public ChatPopupTests()
    {
        // Seat i gets the id "idi" and the name "Player i", for example id4 and Player 4, which
        // the tests use to mute a writer and to expect names.
        var r = new RequestVelkasRoomInfo { mode = 52, playerSlot = 1 };
        for (int i = 0; i < r.slots.Length; i++)
        {
            r.slots[i].enabled = true;
            r.slots[i].id = "id" + i;
            r.slots[i].nickname = "Player " + i;
        }
        r.setTypeCode(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED);
        room = new DrelVelkasRoomInfoDTO(r);
        DataLoader.mute.Clear();
        PopUpChat.typing_message = "";
    }

    protected override void Finish()
    {
        DataLoader.mute.Clear();
        PopUpChat.typing_message = "";
        tcp.destroyClient(DrelTCPClient.DestroyClientReason.ConnectionError);
    }

    private void line(byte seat, string text) =>
        Packages.Receive(tcp, PackageFormatter.make(RequestFactory.PACKAGE_TYPE_SEND_TEXT, seat, text));

    private PopUpChat open()
    {
        // The casts and delegates come before setup, which fills the chat from the client and the
        // room they return.
        var chat = (PopUpChat)popups.open<IPopUpChat>(PopupIndex.CHAT, _ => { })!;
        chat.client = () => tcp;
        chat.room = () => room;
        chat.setup(null, null);
        host.Step();
        host.Step();
        return chat;
    }

    [Fact]
    public void The_table_chat_shows_every_buffered_line_with_its_writer_and_muted_writers_as_dashes()
    {
        line(1, "my own line");
        line(3, "hello <b>there</b>");
        line(4, "rude");
        // Muted before the chat opens: the line from seat 4 keeps its writer's name and only its
        // text is replaced.
        DataLoader.mute.Add("id4", false);
        var chat = open();

        Assert.Equal(["my own line", "hello <b>there</b>", PopUpChat.MUTED_TEXT], chat.messages.Select(m => m.playerMessage!.Text));
        Assert.Equal(["Player 1", "Player 3", "Player 4"], chat.messages.Select(m => m.playerName!.Text));
        Assert.Equal(RowChat.COLOR_BRIGHT, chat.messages[0].playerColor!.Color);
        Assert.Equal(RowChat.COLOR_OTHERS, chat.messages[1].playerColor!.Color);
        // a peer's markup is shown as typed, never as formatting
        Assert.False(chat.messages[1].playerMessage!.RichText);
    }

    [Fact]
    public void A_new_line_is_added_once_and_reopening_shows_the_lines_already_read()
    {
        line(2, "first");
        var chat = open();
        line(0, "second");
        // Two frames run after the line arrives, so a popup that read the same buffered line again
        // in the second would show it twice.
        host.Step();
        host.Step();
        Assert.Equal(["first", "second"], chat.messages.Select(m => m.playerMessage!.Text));
        Assert.Contains("online-code", soundNames);

        chat.closePopUp();
        var again = open();
        Assert.Equal(["first", "second"], again.messages.Select(m => m.playerMessage!.Text));
    }

    [Fact]
    public void Rows_grow_sixteen_a_line_and_the_list_is_at_least_its_view_high()
    {
        var chat = open();
        for (int i = 0; i < 10; i++) line(0, "short " + i);
        host.Step();
        host.Step();
        chat.layout();
        Assert.Equal(PopUpChat.LIST_HEIGHT, chat.scrollerContent!.SizeDelta.Y);
        // A one-line row takes 37, so the tenth starts at 9 × 37 = 333. The ten rows fill 370,
        // which does not exceed the view, so the list keeps LIST_HEIGHT.
        Assert.Equal(9 * 37f, chat.messages[^1].container!.AnchoredPosition.Y);

        // Two extra lines add 2 × 16 to the one-line height of 32, giving 64. With the gap of 5
        // between rows the next one starts at 69 instead of 37.
        chat.messages[0].setLines(3);
        chat.layout();
        Assert.Equal(64f, chat.messages[0].linesHeight);
        Assert.Equal(69f, chat.messages[1].container!.AnchoredPosition.Y);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("Type here...")]
    public void Neither_an_empty_line_nor_the_hint_is_sent(string typed)
    {
        var chat = open();
        chat.inputField!.Text = typed;
        chat.sendText();
        // The input keeps its text, the sign that sendText stopped before sending.
        Assert.Equal(typed, chat.inputField.Text);
    }

    [Fact]
    public void Without_a_connection_sending_only_sounds_the_refusal_and_keeps_the_text()
    {
        var chat = open();
        chat.inputField!.Text = "hello";
        chat.sendText();
        Assert.Equal("hello", chat.inputField.Text);
        Assert.Contains(PopUpChat.SOUND_REFUSED, soundNames);
    }
}
