/*
 * Drives the search popup through its field, buttons and keys, and records what its two callbacks
 * receive. open shows the popup with the previous search and clears the sounds made so far, so
 * each test sees only what its own input causes. A search is expected to call back once and close
 * the popup, while cancelling and the back button must not search.
 */
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.Tests.App;
using Velkas.UI;

namespace Velkas.Tests.UI;

[Collection(AppDataCollection.Name)]
public sealed class SearchPopupTests : UiHost
{
    private readonly List<string> searches = [];
    private int cancels;

    private PopUpSearch open(string previous)
    {
        popups.showSearchPopup(previous, searches.Add, () => cancels++);
        host.Step();
        sounds.Clear();
        return popupOf<PopUpSearch>();
    }

    private string fieldText => popup!.Transform.Find("Edge/Card/InputField")!.GameObject.GetComponent<InputField>()!.Text;

    [Fact]
    public void The_last_search_is_shown_and_what_is_typed_is_searched_for()
    {
        open("Lucía");
        Assert.Equal("Lucía", fieldText);
        click("InputField");
        // One backspace for each of the five letters of the name shown.
        for (var i = 0; i < 5; i++) host.Input.PressKey(Key.Backspace);
        host.Input.TypeText("Pablo");
        Assert.Equal("Pablo", fieldText);
        click("OkButton");

        Assert.Equal(["Pablo"], searches);
        Assert.False(popups.isPopupOpen());
        // Five deletions and five letters make ten edits, but six sounds are expected, so the
        // count is not one per edit.
        Assert.Equal(6, soundNames.Count(s => s == "online-code"));
        Assert.Equal("ui-popUpClose", soundNames[^1]);
    }

    /// <summary>
    /// The name shown is a display of the last search and not an answer: it does not reach the
    /// callback unless the user edits the field.
    /// </summary>
    [Fact]
    public void OK_without_typing_searches_for_nothing_even_with_the_last_search_shown()
    {
        open("Lucía");
        click("OkButton");
        Assert.Equal([""], searches);
    }

    [Fact]
    public void Enter_in_the_field_searches_once_however_long_it_is_held()
    {
        open("");
        click("InputField");
        host.Input.TypeText("Ana");
        host.Input.KeyDown(Key.Enter);
        // The key stays down for ten frames, so a repeated submit would show up as a second entry.
        host.StepFrames(10);
        host.Input.KeyUp(Key.Enter);
        Assert.Equal(["Ana"], searches);
        Assert.False(popups.isPopupOpen());
    }

    [Fact]
    public void Cancel_closes_with_its_sound_and_searches_nothing()
    {
        open("Lucía");
        click("CancelButton");
        Assert.Equal(1, cancels);
        Assert.Empty(searches);
        Assert.Equal(["ui-popUpClose"], soundNames);
    }

    [Fact]
    public void A_long_text_is_cut_at_the_fields_limit()
    {
        open("");
        click("InputField");
        host.Input.TypeText(new string('x', PopUpSearch.MAX_CHARACTERS + 10));
        click("OkButton");
        Assert.Equal([new string('x', PopUpSearch.MAX_CHARACTERS)], searches);
    }

    [Fact]
    public void The_back_button_closes_the_search_without_an_answer()
    {
        open("x");
        popups.dismissPopupAfterSystemBackButton();
        Assert.False(popups.isPopupOpen());
        Assert.Empty(searches);
        // The back button is not the same as Cancel: neither callback runs, so a caller is not
        // told that the popup has gone.
        Assert.Equal(0, cancels);
    }
}
