/*
 * Plays through the pad for joining a private table: typing a code, choosing dice and rules, then
 * joining or going back. The fourth digit puts a lookup packet into sent; no server answers, so a
 * test passes a record from lookedUp to refreshJoinRoomPopup and reads the status, cost and
 * buttons. The popup's result lands in answers, as the code joined or 0 for going back. Saved
 * choices, coins and a pushed code have to be set before open(), because the pad takes them up as
 * it opens.
 */
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Net;
using Velkas.Tests.App;
using Velkas.UI;

namespace Velkas.Tests.UI;

[Collection(AppDataCollection.Name)]
public sealed class JoinRoomPadTests : RoomPopupHost
{
    private readonly List<int> answers = [];

    /// <summary>
    /// Sounds are cleared after the first frame, so soundNames later holds what the player's own
    /// actions caused and not the opening sound.
    /// </summary>
    private PopUpJoinRoom open()
    {
        popups.showJoinRoomPopup(answers.Add);
        host.Step();
        sounds.Clear();
        return popupOf<PopUpJoinRoom>();
    }

    /// <summary>
    /// Takes digits alone, since each character names the key object that is clicked.
    /// </summary>
    private void type(string code)
    {
        foreach (var c in code) click("Key" + c);
    }

    /// <summary>
    /// A position not typed yet reads as "-", so a half-typed code looks like "73--".
    /// </summary>
    private string shownCode => string.Concat(Enumerable.Range(0, 4).Select(i => textOf("Digit" + i)));

    private string status => textOf("Status");

    /// <summary>
    /// The packet carries the code as a number while the pad shows the typed digits, so 0042 is
    /// sent as 42 but keeps its zeros on screen.
    /// </summary>
    [Theory]
    [InlineData("1234", 1234u)]
    [InlineData("0042", 42u)]
    [InlineData("9000", 9000u)]
    public void Four_digits_typed_on_the_pad_show_and_look_the_table_up(string digits, uint code)
    {
        open();
        type(digits[..3]);
        Assert.Equal(digits[..3] + "-", shownCode);
        // Three digits must send nothing; the lookup goes out with the fourth, without a click on
        // Join.
        Assert.Empty(sent);

        type(digits[3..]);
        Assert.Equal(digits, shownCode);
        Assert.Equal([PackageFormatter.make(RequestFactory.PACKAGE_TYPE_GET_ROOM_INFO, code)], sent);
        Assert.Equal("Looking up the table...", status);
        Assert.Equal(PrivateTableSettings.white, labelOf("Status").Color);
        Assert.Equal(["online-code", "online-code", "online-code", "online-code"], soundNames);
    }

    [Fact]
    public void A_fifth_digit_is_ignored_and_makes_no_sound()
    {
        open();
        type("12345");
        Assert.Equal("1234", shownCode);
        // A single packet shows that the extra key press does not repeat the lookup either.
        Assert.Single(sent);
        Assert.Equal(4, soundNames.Count(s => s == "online-code"));
    }

    [Fact]
    public void Digit_keys_type_once_per_press_however_long_they_are_held()
    {
        open();
        // Held for 20 frames, the key must still give one 7, so the pad has to act on the press
        // and not on the held state.
        host.Input.KeyDown(Key.D7);
        host.StepFrames(20);
        host.Input.KeyUp(Key.D7);
        host.Input.PressKey(Key.Keypad3);
        Assert.Equal("73--", shownCode);
    }

    [Fact]
    public void Code_0000_is_not_looked_up_and_joining_it_is_refused()
    {
        open();
        type("0000");
        // As a number this code is 0, the value the pad answers for going back, so it cannot stand
        // for a table.
        Assert.Empty(sent);
        click("JoinButton");
        Assert.Equal("The code must be higher than 0000.", status);
        Assert.Equal(PrivateTableSettings.red, labelOf("Status").Color);
        Assert.Empty(answers);
    }

    [Fact]
    public void Joining_with_a_position_still_empty_asks_for_all_four_digits()
    {
        open();
        type("12");
        click("JoinButton");
        Assert.Equal("Enter all four digits.", status);
        Assert.True(popups.isPopupOpen());
        Assert.Empty(answers);
    }

    /// <summary>
    /// The pad starts at five dice and each click goes on from there as 1, 2, 3, 4, 5, so five
    /// clicks are back at 350. The prices fit 50 + 60 per die, times ten with all rules: three dice
    /// cost 230, or 2,300.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "350")]
    [InlineData(0, 1, "3,500")]
    [InlineData(1, 0, "110")]
    [InlineData(3, 1, "2,300")]
    [InlineData(5, 0, "350")]
    public void The_entry_cost_follows_the_dice_and_the_rules_chosen(int diceClicks, int rulesClicks, string cost)
    {
        open();
        for (var i = 0; i < diceClicks; i++) click("DiceButton");
        for (var i = 0; i < rulesClicks; i++) click("RulesButton");
        Assert.Equal(cost, textOf("Cost"));
    }

    [Fact]
    public void Chosen_dice_and_all_rules_are_lit_and_the_others_dimmed()
    {
        open();
        // From five dice the first click wraps to one and the second gives two, so dice 0 and 1
        // are lit.
        click("DiceButton");
        click("DiceButton");
        Assert.Equal([PrivateTableSettings.yellow, PrivateTableSettings.yellow, PrivateTableSettings.dark, PrivateTableSettings.dark, PrivateTableSettings.dark],
            Enumerable.Range(0, 5).Select(i => labelOf("DiceButton/Die" + i + "/Number").Color));
        Assert.Equal(PrivateTableSettings.dark, labelOf("RulesButton/Caption").Color);
        click("RulesButton");
        Assert.Equal(PrivateTableSettings.yellow, labelOf("RulesButton/Caption").Color);
        Assert.Equal(PrivateTableSettings.yellow, labelOf("BasicRules").Color);
    }

    [Fact]
    public void A_looked_up_table_with_players_imposes_its_rules_and_dice_and_locks_both_choices()
    {
        var pad = open();
        click("RulesButton");
        type("4321");
        // The tens digit of mode carries the dice count, so 32 brings three dice. The basic rules
        // replace the choice of all rules made above, and the price drops from 3,500 to 230.
        popups.refreshJoinRoomPopup(lookedUp(players: 2, mode: 32, buyin: 1));
        host.Step();

        // The status text uses the platform's line break, so the expected one is converted to
        // match.
        Assert.Equal("Table available!\nPlayers seated: 2".Replace("\n", Environment.NewLine), status);
        Assert.Equal(PrivateTableSettings.green, labelOf("Status").Color);
        Assert.Equal("230", textOf("Cost"));
        Assert.True(pad.available);
        Assert.False(buttonOf("RulesButton").Interactable);
        Assert.False(buttonOf("DiceButton").Interactable);
        // A click on the locked button must not count; four dice would show 290.
        click("DiceButton");
        Assert.Equal("230", textOf("Cost"));
    }

    [Fact]
    public void A_table_with_all_rules_shows_the_ten_times_price()
    {
        open();
        type("4321");
        // Mode 52 gives five dice and buyin 10 all the rules, hence 10 × 350.
        popups.refreshJoinRoomPopup(lookedUp(players: 1, mode: 52, buyin: 10));
        Assert.Equal("3,500", textOf("Cost"));
    }

    /// <summary>
    /// The tens of these modes give 25 and 0 dice. The pad keeps its own two dice then, and the
    /// table still counts as available.
    /// </summary>
    [Theory]
    [InlineData((byte)255)]
    [InlineData((byte)3)]
    public void A_dice_count_outside_one_to_five_from_the_server_is_not_taken(byte mode)
    {
        var pad = open();
        click("DiceButton");
        click("DiceButton");
        type("4321");
        popups.refreshJoinRoomPopup(lookedUp(players: 1, mode: mode));
        Assert.Equal(2, pad.dice);
        Assert.True(pad.available);
    }

    /// <summary>
    /// Five seated players make the table full even at status 1. Statuses 2 and 9 both count as
    /// started, so a value the pad does not know is refused too.
    /// </summary>
    [Theory]
    [InlineData(5, 1, "The game is full.")]
    [InlineData(2, 2, "The game has already started.")]
    [InlineData(1, 9, "The game has already started.")]
    public void A_full_or_running_table_cannot_be_joined(int players, int roomStatus, string text)
    {
        var pad = open();
        type("4321");
        popups.refreshJoinRoomPopup(lookedUp(players: (byte)players, status: (byte)roomStatus));
        Assert.Equal(text, status);
        Assert.Equal(PrivateTableSettings.red, labelOf("Status").Color);
        Assert.False(pad.available);
        // A refused table imposes nothing, so the rules stay open to choice.
        Assert.True(buttonOf("RulesButton").Interactable);

        click("JoinButton");
        // The click replaces the specific reason with a general refusal, and the callback is not
        // run.
        Assert.Equal("This game is not available.", status);
        Assert.Empty(answers);
    }

    [Fact]
    public void A_free_code_is_a_new_table_the_player_opens_and_the_friends_hear_of_it()
    {
        // The notice needs both a social account and a table with nobody seated; this test
        // supplies both.
        socialAccount = true;
        open();
        click("DiceButton");
        click("DiceButton");
        click("DiceButton");
        type("0042");
        popups.refreshJoinRoomPopup(lookedUp(players: 0));
        Assert.Equal("Table available!\nPlayers seated: 0".Replace("\n", Environment.NewLine), status);
        sounds.Clear();

        click("JoinButton");
        Assert.Equal([42], answers);
        Assert.False(popups.isPopupOpen());
        Assert.Equal(["ui-popUpClose"], soundNames);
        Assert.Equal(1, friendNotices);
        // Reading the file back shows that joining wrote the choices to disk and did not just set
        // them in memory.
        var saved = File.ReadAllLines(PathOf("player.dat"));
        Assert.Contains("join_code=42", saved);
        Assert.Equal(42, DataLoader.player.join_code);
        Assert.Contains("join_rules=0", saved);
        Assert.Contains("join_dice=3", saved);
    }

    /// <summary>
    /// The row with true and 2 shows that players already seated are enough to stop the notice,
    /// even for a social account.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void Friends_hear_of_a_table_only_when_it_is_new_and_the_account_is_a_social_one(bool social, int seated)
    {
        socialAccount = social;
        open();
        type("1234");
        popups.refreshJoinRoomPopup(lookedUp(players: (byte)seated));
        click("JoinButton");
        Assert.Equal([1234], answers);
        Assert.Equal(0, friendNotices);
    }

    /// <summary>
    /// Five dice with basic rules cost 350, so 349 coins leave 1 missing and 0 coins leave all 350.
    /// The check comes with the click on Join, after the table was found available.
    /// </summary>
    [Theory]
    [InlineData(349ul, "Not enough coins: 1 more needed.")]
    [InlineData(0ul, "Not enough coins: 350 more needed.")]
    public void Too_few_coins_say_how_many_are_missing_and_keep_the_pad_open(ulong coins, string text)
    {
        DataLoader.player.online.coins = coins;
        open();
        type("1234");
        popups.refreshJoinRoomPopup(lookedUp(players: 0));
        click("JoinButton");
        Assert.Equal(text, status);
        Assert.Equal(PrivateTableSettings.red, labelOf("Status").Color);
        Assert.True(popups.isPopupOpen());
        Assert.Empty(answers);
    }

    [Fact]
    public void Coins_equal_to_the_cost_are_enough_and_Enter_joins_once_on_its_press()
    {
        // Exactly the price, the lowest amount that must pass. Enter is then held for ten frames,
        // and a pad that read the held state could answer more than once.
        DataLoader.player.online.coins = 350;
        open();
        type("1234");
        popups.refreshJoinRoomPopup(lookedUp(players: 0));
        host.Input.KeyDown(Key.Enter);
        host.StepFrames(10);
        host.Input.KeyUp(Key.Enter);
        Assert.Equal([1234], answers);
    }

    [Fact]
    public void Back_closes_the_pad_and_answers_no_code()
    {
        open();
        type("12");
        sounds.Clear();
        click("BackButton");
        // The half-typed 12 is dropped; 0 tells the caller that no table was chosen.
        Assert.Equal([0], answers);
        Assert.False(popups.isPopupOpen());
        Assert.Equal(["ui-popUpClose"], soundNames);
    }

    [Fact]
    public void The_system_back_button_does_not_close_the_pad()
    {
        open();
        // Unlike a question, the pad ignores this call; its own BackButton is what answers 0.
        popups.dismissPopupAfterSystemBackButton();
        Assert.True(popups.isPopupOpen());
        Assert.Empty(answers);
    }

    [Fact]
    public void Clear_empties_the_code_unlocks_the_choices_and_a_late_answer_is_not_shown()
    {
        var pad = open();
        type("4321");
        popups.refreshJoinRoomPopup(lookedUp(players: 2));
        click("ClearButton");
        Assert.Equal("----", shownCode);
        Assert.Equal("- - - -", status);
        Assert.Equal(PrivateTableSettings.white, labelOf("Status").Color);
        Assert.True(buttonOf("RulesButton").Interactable);
        Assert.False(pad.available);

        // This reply belongs to a code that is no longer on the pad. Taking it would mark an empty
        // pad as available to join.
        popups.refreshJoinRoomPopup(lookedUp(players: 0));
        Assert.Equal("- - - -", status);
        Assert.False(pad.available);
        type("5");
        Assert.Equal("5---", shownCode);
    }

    [Fact]
    public void No_answer_to_the_lookup_is_said_after_the_wait_and_the_way_back_stays()
    {
        open();
        type("4321");
        // Stops one second before the limit, and the next advance passes it by half a second, so
        // both sides of the timeout are checked.
        host.Advance(RoomPopupLink.REPLY_TIMEOUT_SECONDS - 1);
        Assert.Equal("Looking up the table...", status);
        host.Advance(1.5f);
        Assert.Equal("No answer from the server. Clear the code and try again.", status);
        Assert.Equal(PrivateTableSettings.red, labelOf("Status").Color);
        click("BackButton");
        Assert.Equal([0], answers);
    }

    /// <summary>
    /// The saved code is a plain number, so 42 has to be padded to four digits for display. The
    /// lookup goes out on opening, with no key pressed.
    /// </summary>
    [Theory]
    [InlineData(42, "0042", 42u)]
    [InlineData(123, "0123", 123u)]
    [InlineData(9999, "9999", 9999u)]
    public void A_saved_code_comes_back_with_its_leading_zeros_and_is_looked_up(int saved, string shown, uint code)
    {
        DataLoader.player.join_code = saved;
        open();
        Assert.Equal(shown, shownCode);
        Assert.Equal([PackageFormatter.make(RequestFactory.PACKAGE_TYPE_GET_ROOM_INFO, code)], sent);
        Assert.DoesNotContain("online-code", soundNames);
    }

    [Fact]
    public void A_pushed_table_code_wins_over_the_saved_one_and_is_used_once()
    {
        DataLoader.player.join_code = 42;
        App.table_from_notification = 7;
        open();
        Assert.Equal("0007", shownCode);
        // Taking the pushed code sets it back to 0, so the next opening does not use it again. The
        // saved 42 is neither shown nor looked up.
        Assert.Equal(0u, App.table_from_notification);
        Assert.Equal([PackageFormatter.make(RequestFactory.PACKAGE_TYPE_GET_ROOM_INFO, 7u)], sent);
    }

    [Theory]
    [InlineData(12345u)]
    [InlineData(uint.MaxValue)]
    public void A_pushed_code_of_more_than_four_digits_is_refused(uint pushed)
    {
        App.table_from_notification = pushed;
        open();
        Assert.Equal("----", shownCode);
        Assert.Empty(sent);
        // A refused code is cleared as well, so it does not come back at the next opening.
        Assert.Equal(0u, App.table_from_notification);
    }

    /// <summary>
    /// Saved rules of 1 and 3 both bring all rules, so two dice cost 10 × 170 = 1,700. A dice count
    /// outside one to five, such as 9 or -1, falls back to five dice.
    /// </summary>
    [Theory]
    [InlineData(1, 2, "1,700")]
    [InlineData(0, 4, "290")]
    [InlineData(3, 9, "3,500")]
    [InlineData(0, -1, "350")]
    public void The_last_rules_and_dice_chosen_come_back(int savedRules, int savedDice, string cost)
    {
        (DataLoader.player.join_rules, DataLoader.player.join_dice) = (savedRules, savedDice);
        open();
        Assert.Equal(cost, textOf("Cost"));
    }
}
