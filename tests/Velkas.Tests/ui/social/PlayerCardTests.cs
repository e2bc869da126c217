/*
 * Opens the player card on profiles built in the test and checks its texts, its buttons and the
 * packets they send. open replaces the card's send delegate with one that records into sent and
 * sets the own id before setup, which decides whether the card is the player's own. The card's
 * actions also change static lists in DataLoader, so the constructor empties them to keep tests
 * apart.
 */
using Velkas.App;
using Velkas.Net;
using Velkas.UI;

namespace Velkas.Tests.UI.Social;

public sealed class PlayerCardTests : UiHost
{
    private readonly List<byte[]> sent = [];

    public PlayerCardTests()
    {
        DataLoader.mute.Clear();
        DataLoader.blocked.Clear();
        DataLoader.following.Clear();
        DataLoader.likes.Clear();
    }

    protected override void Finish()
    {
        DataLoader.mute.Clear();
        DataLoader.blocked.Clear();
        DataLoader.likes.Clear();
    }

    private static DrelPublicPlayerProfileDTO profile(string id, bool active = true, uint dice = 0)
    {
        // The nickname carries markup on purpose, so the card can be checked for showing it as
        // plain text.
        var r = new RequestPublicPlayerProfile
        {
            id = id, nickname = "Nick<b>" + id + "</b>", active = active, games_played = 1200, games_completed = 1000, games_won = 300,
            dice_collected = dice, likes = 4, total_followers = 2, total_following = 3, total_friends = 1, locale_code = "es", score = 12345,
        };
        r.setTypeCode(RequestFactory.PACKAGE_TYPE_GET_PLAYER_INFO);
        return new DrelPublicPlayerProfileDTO(r);
    }

    private PopupPlayerInfo open(DrelPublicPlayerProfileDTO dto, string own = "me")
    {
        var card = (PopupPlayerInfo)popups.open<IPopupPlayerInfo>(PopupIndex.PLAYER_INFO, _ => { })!;
        card.send = sent.Add;
        card.ownId = () => own;
        card.setup(dto);
        host.Step();
        return card;
    }

    [Fact]
    public void The_own_card_disables_every_action_and_its_chat_does_nothing()
    {
        var card = open(profile("me"));
        Assert.All([card.buttonLike, card.buttonFollow, card.buttonMute, card.buttonBlock], b => Assert.False(b!.Interactable));
        // The handlers are called directly, past the disabled buttons, so they must refuse the own
        // card themselves.
        card.showChatPopup();
        card.onMute();
        card.onBlock();
        Assert.Empty(sent);
        Assert.Empty(DataLoader.mute.list);
    }

    [Fact]
    public void A_private_profile_covers_twelve_fields_with_dashes()
    {
        var card = open(profile("x", active: false));
        Assert.True(card.hiddenPanel!.ActiveSelf);
        var fields = new[] { card.gamesCompleted, card.gamesWon, card.diceCollected, card.experience, card.opponentsKnockedOut, card.likes,
            card.followers, card.following, card.friends, card.locale, card.joined_date, card.lastUpdate };
        Assert.All(fields, f => Assert.Equal(PopupPlayerInfo.NONE, f!.Text));
    }

    /// <summary>
    /// 119 / 60 is 1.98 and gives 2. The two halves go to the even neighbour: 150 / 60 = 2.5 gives
    /// 2 and 210 / 60 = 3.5 gives 4.
    /// </summary>
    [Theory]
    [InlineData(119u, "2")]
    [InlineData(150u, "2")]
    [InlineData(210u, "4")]
    public void Dice_collected_show_in_sixties_rounded_half_to_even(uint dice, string shown)
    {
        var card = open(profile("x", dice: dice));
        Assert.Equal(shown, card.diceCollected!.Text);
        Assert.Equal("1,000 / 1,200", card.gamesCompleted!.Text);
        Assert.False(card.nickname!.RichText);
    }

    [Fact]
    public void Like_and_follow_go_once_and_block_tells_the_server_the_state_wanted()
    {
        var card = open(profile("p7"));
        card.onLike();
        card.onLike();
        card.onFollow();
        card.onFollow();
        // The byte at index 4 of a packet is its type. Each action was called twice but must
        // appear once.
        Assert.Equal([RequestFactory.PACKAGE_TYPE_POKE_PLAYER, RequestFactory.PACKAGE_TYPE_FOLLOW_PLAYER], sent.Select(p => p[4]));
        Assert.True(DataLoader.likes.Exists("p7"));

        // Unlike a like, blocking toggles: the first call sends 1 and adds the id, the second
        // sends 0 and removes it.
        card.onBlock();
        Assert.True(DataLoader.blocked.Exists("p7"));
        Assert.Equal(ClientPackages.MUTE_PLAYER(1, "p7"), sent[^1]);
        card.onBlock();
        Assert.False(DataLoader.blocked.Exists("p7"));
        Assert.Equal(ClientPackages.MUTE_PLAYER(0, "p7"), sent[^1]);
    }

    [Fact]
    public void Mute_follows_what_the_card_shows_even_when_the_list_changed_behind_it()
    {
        var card = open(profile("p8"));
        Assert.False(card.muteCheck!.ActiveSelf);
        // the list gained the id elsewhere; the card still shows unmuted, so its button mutes
        DataLoader.mute.Add("p8", false);
        card.onMute();
        Assert.True(DataLoader.mute.Exists("p8"));
        Assert.True(card.muteCheck.ActiveSelf);
        // The card now shows muted, so this call unmutes and takes the id off the list.
        card.onMute();
        Assert.False(DataLoader.mute.Exists("p8"));
        // Muting plays the opening sound and unmuting the error sound. The filter ignores other
        // sounds, and TakeLast leaves out an earlier match, such as one from opening the card.
        Assert.Equal(["ui-popUpOpenLong", "ui-popError"], soundNames.Where(s => s is "ui-popUpOpenLong" or "ui-popError").TakeLast(2));
    }

    /// <summary>
    /// The limit counts characters as a reader sees them: the thumb with its skin tone is four
    /// UTF-16 units but one character, and so is e with its combining accent. In the last case the
    /// NUL is dropped while the line break becomes a space.
    /// </summary>
    [Theory]
    [InlineData("abc", 5, "abc")]
    [InlineData("abcdef", 5, "abcde...")]
    [InlineData("ab👍🏽cdef", 3, "ab👍🏽...")]
    [InlineData("e\u0301tude", 2, "e\u0301t...")]
    [InlineData("a\u0000b\nc", 10, "ab c")]
    public void Peer_texts_are_cut_at_whole_characters_and_lose_control_characters(string text, int max, string shown) =>
        Assert.Equal(shown, PeerText.cut(text, max));
}
