/*
 * Drives the set-up popup for a table with friends through its buttons and checks the price shown,
 * the yes-or-no answer, the coins check and the choices written to disk. The tests start from
 * open(), which passes the popup a callback that collects its answers. The base class supplies the
 * reset player, the counted friends notices and the lookup helpers, so the tests only set the
 * coins or saved choices they care about.
 */
using Velkas.App;
using Velkas.Tests.App;
using Velkas.UI;

namespace Velkas.Tests.UI;

[Collection(AppDataCollection.Name)]
public sealed class PrivateTableTests : RoomPopupHost
{
    private readonly List<bool> answers = [];

    private void open()
    {
        popups.showPlayWithFriendsPopup(answers.Add);
        host.Step();
        // Drops the sounds of opening, so an empty list later means the taps themselves were
        // silent.
        sounds.Clear();
    }

    [Fact]
    public void Create_keeps_the_choice_asks_for_the_friends_to_be_told_and_opens_the_table()
    {
        open();
        click("RulesButton");
        click("DiceButton");
        click("DiceButton");
        // Dice starts at 0, so two taps reach 2, the value expected in the saved file below.
        Assert.Equal("1,700", textOf("Cost"));

        click("CreateButton");
        Assert.Equal([true], answers);
        Assert.False(popups.isPopupOpen());
        Assert.Equal(1, friendNotices);
        Assert.Empty(sounds);
        var saved = File.ReadAllLines(PathOf("player.dat"));
        Assert.Contains("join_rules=1", saved);
        Assert.Contains("join_dice=2", saved);
    }

    [Fact]
    public void Too_few_coins_give_up_the_table_and_show_exactly_the_coins_missing()
    {
        // One tap on the rules prices the table at 3,500, so 3,000 coins fall 500 short.
        DataLoader.player.online.coins = 3000;
        open();
        click("RulesButton");
        Assert.Equal("3,500", textOf("Cost"));

        click("CreateButton");
        Assert.Equal([false], answers);
        Assert.Equal(0, friendNotices);
        Assert.NotNull(popup?.GetComponent<PopUpNotEnoughCoins>());
        host.Step();
        Assert.Equal("You need 500 more coins.", textOf("Description"));
    }

    [Fact]
    public void Back_answers_no_table_without_a_sound_and_a_second_tap_answers_nothing()
    {
        open();
        var pad = popupOf<PopUpWithFriends>();
        click("BackButton");
        // Calls the handler on the kept popup, because its button can no longer be found once the
        // popup has closed.
        pad.backButton();
        Assert.Equal([false], answers);
        Assert.False(popups.isPopupOpen());
        Assert.Empty(sounds);
    }

    [Theory]
    [InlineData(1, 4, "2,900")]
    [InlineData(0, 1, "110")]
    [InlineData(0, 0, "350")]
    public void The_set_up_opens_with_the_last_rules_and_dice_chosen(int savedRules, int savedDice, string cost)
    {
        (DataLoader.player.join_rules, DataLoader.player.join_dice) = (savedRules, savedDice);
        open();
        Assert.Equal(cost, textOf("Cost"));
    }

    [Fact]
    public void A_choice_made_on_the_set_up_comes_back_on_the_code_pad()
    {
        open();
        click("DiceButton");
        click("CreateButton");
        popups.showJoinRoomPopup(null);
        host.Step();
        // One tap from 0 makes dice 1, which costs 110 with rules 0.
        Assert.Equal("110", textOf("Cost"));
    }
}
